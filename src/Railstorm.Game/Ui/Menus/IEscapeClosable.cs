using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A screen that Esc closes through its own close control, and that may stop the run while it covers it.</summary>
public interface IEscapeClosable
{
    GameObject GameObject { get; }

    /// <summary>Up on screen and not on its way out.</summary>
    bool IsOpen { get; }

    /// <summary>Whether the run stands still while this screen covers it.</summary>
    bool PausesRun { get; }

    /// <summary>Does what the screen's close control does; false when that control is not offered yet.</summary>
    bool RequestClose();
}
