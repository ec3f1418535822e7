using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Railstorm.Engine;

namespace Railstorm.App.Window;

/// <summary>
/// The Raylib window: opening, frame pacing, screen state in both directions, the desktop hotkeys and screenshots.
/// Frames are ended by hand (swap, then poll) rather than by EndDrawing, which would also run Raylib's own
/// F12 capture into the working folder. A termination signal (SIGTERM, Ctrl+C) closes it as the close button does,
/// so the game ends its frame, saves and exits cleanly.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private readonly List<PosixSignalRegistration> _signals = new();
    private volatile bool _signalled;
    private double _nextFrameDue;
    private bool _open;

    private GameWindow()
    {
        _open = true;
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _signalled = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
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

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => _signalled || Raylib.WindowShouldClose();

    /// <summary>Before the runtime's frame: apply its requests, then tell it the window's size and focus.</summary>
    public void Sync(Runtime runtime)
    {
        var screen = runtime.Screen;
        if (screen.RequestedResolution is { } request)
        {
            screen.RequestedResolution = null;
            if (request.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            if (!request.FullScreen && request.Width > 0 && request.Height > 0) Raylib.SetWindowSize(request.Width, request.Height);
        }
        // Last frame's input: a press of F11 shorter than a frame is seen there, never in Raylib's own state.
        if (runtime.GetSystem<InputSystem>().GetKeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();

        screen.Width = Math.Max(Raylib.GetScreenWidth(), 1);
        screen.Height = Math.Max(Raylib.GetScreenHeight(), 1);
        screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        runtime.Application.SetFocus(Raylib.IsWindowFocused());
    }

    /// <summary>True in the frame F12 went down (read after the runtime's step).</summary>
    public static bool ScreenshotKeyPressed(Runtime runtime) => runtime.GetSystem<InputSystem>().GetKeyDown(KeyCode.F12);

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
        foreach (var registration in _signals) registration.Dispose();
        _signals.Clear();
        WindowEvents.Uninstall();
        Raylib.CloseWindow();
    }
}
