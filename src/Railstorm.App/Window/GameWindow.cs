using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Railstorm.Engine;

namespace Railstorm.App.Window;

/// <summary>
/// The Raylib window: opening, frame pacing, screen state in both directions, the desktop hotkeys and screenshots.
/// Frames are ended by hand (swap, then poll) rather than by EndDrawing, which would also run Raylib's own
/// F12 capture into the working folder. Termination signals are the program's (<see cref="StopSignals"/>): the main
/// loop ends the frame, saves and exits cleanly, as with the close button.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private double _nextFrameDue;
    private bool _open;

    private GameWindow()
    {
        _open = true;
    }

    /// <summary>Opens the window, or returns null with a reason (no display, no OpenGL).</summary>
    public static GameWindow? TryOpen(int width, int height, string title, out string error)
    {
        error = "";
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display is available (DISPLAY is not set)";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(width, 1), Math.Max(height, 1), title);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be created (no display or no OpenGL 3.3)";
            return null;
        }
        // Esc pauses the game; only the close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        return new GameWindow();
    }

    // The last windowed size and position: what full screen returns to, and what is saved.
    private int _windowedWidth, _windowedHeight, _windowedX, _windowedY;

    /// <summary>Puts the window where it was left: size, position (kept on a monitor) and full screen.</summary>
    public void Restore(WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        // A monitor unplugged since: the window must not open out of sight.
        bool onScreen = monitorWidth <= 0 || (placement.X > -placement.Width / 2 && placement.X < monitorWidth - 40 && placement.Y >= 0 && placement.Y < monitorHeight - 40);
        if (onScreen) Raylib.SetWindowPosition(placement.X, placement.Y);
        RememberWindowed();
        // Full screen once the window is on the desktop: toggled before its first frames, it is lost.
        _fullScreenInFrames = placement.FullScreen ? 3 : 0;
    }

    private int _fullScreenInFrames;

    /// <summary>How the window is now, with the windowed size and position it had before going full screen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (!full) RememberWindowed();
            return new WindowPlacement(_windowedWidth, _windowedHeight, _windowedX, _windowedY, full);
        }
    }

    private void RememberWindowed()
    {
        var position = Raylib.GetWindowPosition();
        (_windowedWidth, _windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        (_windowedX, _windowedY) = ((int)position.X, (int)position.Y);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Before the runtime's frame: apply its requests, then tell it the window's size and focus.</summary>
    /// <param name="focus">False while a replay sets the focus as it was recorded.</param>
    public void Sync(Runtime runtime, bool focus = true)
    {
        var screen = runtime.Screen;
        if (screen.RequestedResolution is { } request)
        {
            screen.RequestedResolution = null;
            if (request.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            if (!request.FullScreen && request.Width > 0 && request.Height > 0) Raylib.SetWindowSize(request.Width, request.Height);
        }
        // Last frame's input: a press of F11 shorter than a frame is seen there, never in Raylib's own state.
        if (runtime.GetSystem<InputSystem>().GetButtonDown("FullScreen")) Raylib.ToggleBorderlessWindowed();

        if (_fullScreenInFrames > 0 && --_fullScreenInFrames == 0 && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) RememberWindowed();
        screen.Width = Math.Max(Raylib.GetScreenWidth(), 1);
        screen.Height = Math.Max(Raylib.GetScreenHeight(), 1);
        screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (focus) runtime.Application.SetFocus(Raylib.IsWindowFocused());
    }

    /// <summary>A replay: the window takes the recorded size (the game already has it).</summary>
    public void Follow(ScreenState screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (screen.FullScreen != full) Raylib.ToggleBorderlessWindowed();
        else if (!full && (Raylib.GetScreenWidth() != screen.Width || Raylib.GetScreenHeight() != screen.Height)) Raylib.SetWindowSize(screen.Width, screen.Height);
    }

    /// <summary>True in the frame the screenshot key (F12 unless rebound) went down (read after the runtime's step).</summary>
    public static bool ScreenshotKeyPressed(Runtime runtime) => runtime.GetSystem<InputSystem>().GetButtonDown("Screenshot");

    public static void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Saves what has been drawn so far this frame as a PNG; false (with the reason logged) when it could not be written.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the folder of the screenshot '{path}': {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            if (ok) Log.Info($"Screenshot saved to '{path}'.");
            else Log.Error($"The screenshot '{path}' could not be written.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Shows the frame, reads the devices for the next one and waits out the rest of the frame budget.</summary>
    public void EndFrame(int targetFrameRate)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
        Pace(targetFrameRate);
    }

    private void Pace(int targetFrameRate)
    {
        double now = _pace.Elapsed.TotalSeconds;
        if (targetFrameRate <= 0)
        {
            _nextFrameDue = now;
            return;
        }
        double period = 1.0 / targetFrameRate;
        // After a long stall, start counting again instead of racing to catch up.
        if (_nextFrameDue < now - period) _nextFrameDue = now;
        _nextFrameDue += period;
        double wait = _nextFrameDue - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (_pace.Elapsed.TotalSeconds < _nextFrameDue) Thread.SpinWait(64);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        WindowEvents.Uninstall();
        Raylib.CloseWindow();
    }
}
