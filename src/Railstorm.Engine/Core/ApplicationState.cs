namespace Railstorm.Engine;

/// <summary>Application-wide state of a runtime: frame rate target, focus, quitting.</summary>
public sealed class ApplicationState
{
    private bool _focused = true;

    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    public bool IsFocused => _focused;

    /// <summary>Raised with false when the window loses focus (the desktop's pause) and true when it regains it.</summary>
    public event Action<bool>? FocusChanged;

    public void Quit() => QuitRequested = true;

    /// <summary>The game may end itself (a desktop window); a phone port leaves that to the system.</summary>
    public bool CanQuit { get; set; } = true;

    public void SetFocus(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        FocusChanged?.Invoke(focused);
    }
}
