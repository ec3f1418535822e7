using System.Text.Json;
using Railstorm.App.Rendering;
using Railstorm.App.Ui;
using Railstorm.App.Window;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.App.Audit;

/// <summary>
/// --audit-screens DIR: the audit driver plays through every screen; at each one the frame is saved as
/// DIR/NN-name.png (windowed), the live interface as DIR/NN-name.json, and every fault the checks find is printed as
/// "screen: element: what". Ends with "audit: screens=N violations=V" and fails when V &gt; 0.
/// </summary>
internal static class ScreenAudit
{
    // Half an hour of game time: far more than the visit needs, so only a stuck visit reaches it.
    private const long MaxFrames = 60L * 60 * 30;

    // Between captures the window shows one frame in this many; the game itself steps every frame.
    private const int DrawEvery = 4;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    public static int Run(Runtime runtime, ManualClock clock, GameWindow? window, string folder, TextWriter stdout)
    {
        string dir;
        try
        {
            dir = Path.GetFullPath(folder);
            Directory.CreateDirectory(dir);
            // Captures of an earlier audit would mix with this one's numbering.
            foreach (var old in Directory.EnumerateFiles(dir, "??-*.*"))
            {
                if (old.EndsWith(".png", StringComparison.Ordinal) || old.EndsWith(".json", StringComparison.Ordinal)) File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stdout.WriteLine($"audit: cannot use the folder '{folder}': {e.Message}");
            return ExitCodes.BadArguments;
        }

        var autoplay = runtime.GetSystem<AutoplaySystem>();
        autoplay.Factory = () => new ScreenAuditDriver();
        var driver = (ScreenAuditDriver)autoplay.Start(new AutoplayRequest(0, stdout))!;
        var ui = runtime.GetSystem<UiSystem>();
        using var renderer = window is null ? null : new SceneRenderer();

        int screens = 0, violations = 0;
        long frames = 0;
        while (!driver.Finished && frames < MaxFrames && !runtime.Application.QuitRequested && window?.CloseRequested != true)
        {
            window?.Sync(runtime);
            clock.Advance(RailstormApp.HeadlessFrameTime);
            runtime.Step();
            frames++;

            string? name = driver.PendingCapture;
            bool draw = window is not null && (name is not null || frames % DrawEvery == 0);
            if (draw)
            {
                GameWindow.BeginFrame();
                renderer!.Render(runtime);
                UiRenderer.Draw(runtime);
            }
            if (name is not null)
            {
                screens++;
                string stem = Path.Combine(dir, $"{screens:00}-{name}");
                if (window is not null && !GameWindow.SaveScreenshot(stem + ".png"))
                {
                    stdout.WriteLine($"{name}: -: the frame could not be saved");
                    violations++;
                }
                var snapshot = UiSnapshot.Capture(ui, driver.Popups());
                var found = UiChecks.Run(snapshot);
                found.AddRange(driver.GameChecks());
                foreach (var v in found) stdout.WriteLine($"{name}: {v.Element}: {v.What}");
                violations += found.Count;
                File.WriteAllText(stem + ".json", JsonSerializer.Serialize(new
                {
                    screen = name,
                    window = new { width = snapshot.WindowWidth, height = snapshot.WindowHeight },
                    violations = found.Select(v => v.ToString()),
                    popups = snapshot.LivePopups.Select(p => p.Name),
                    elements = snapshot.Elements,
                }, s_json));
                driver.Captured();
            }
            if (draw) window!.EndFrame(0);
        }

        violations += driver.Missed.Count;
        if (!driver.Finished)
        {
            stdout.WriteLine($"audit: -: the visit stopped after {frames} frames before it was done");
            violations++;
        }
        if (runtime.UnhandledExceptionCount > 0)
        {
            stdout.WriteLine($"audit: -: {runtime.UnhandledExceptionCount} unhandled exception(s) during the visit; see the log");
            violations++;
        }
        stdout.WriteLine($"audit: screens={screens} violations={violations}");
        return violations > 0 ? ExitCodes.Failed : ExitCodes.Ok;
    }
}
