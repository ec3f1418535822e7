namespace Railstorm.Engine;

/// <summary>Size of the window (or the virtual screen headless) and resolution requests for the app to apply.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }
    public int RefreshRate { get; set; } = 60;

    /// <summary>Set by <see cref="Screen.SetResolution"/>; the window backend applies and clears it.</summary>
    public (int Width, int Height, bool FullScreen, int RefreshRate)? RequestedResolution { get; set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}

public static class Screen
{
    private static ScreenState State => Runtime.Current.Screen;

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static bool FullScreen => State.FullScreen;

    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 60) =>
        State.RequestedResolution = (width, height, fullScreen, refreshRate);
}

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

    public void SetFocus(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        FocusChanged?.Invoke(focused);
    }
}

public static class Application
{
    /// <summary>True while a runtime is current and running (play mode).</summary>
    public static bool IsPlaying => Runtime.CurrentOrNull?.IsRunning ?? false;

    public static string PersistentDataPath => Runtime.Current.DataPath;

    public static int TargetFrameRate
    {
        get => Runtime.Current.Application.TargetFrameRate;
        set => Runtime.Current.Application.TargetFrameRate = value;
    }

    public static void Quit() => Runtime.Current.Application.Quit();
}
