using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The run HUD's weapon panel.</summary>
public class GameplayPanel : Behaviour
{
    /// <summary>Whether both weapon slots hold a weapon.</summary>
    public bool lastState;

    /// <summary>Refreshes both slot buttons, marking slot <paramref name="index"/> as selected.</summary>
    public virtual void ReloadUI(int index) { }
}
