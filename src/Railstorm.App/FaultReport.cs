using System.Globalization;
using System.Text.Json;
using Railstorm.App.Window;
using Railstorm.Engine;
using Railstorm.Engine.Replay;

namespace Railstorm.App;

/// <summary>
/// F9: one folder in the data folder with what it takes to show a fault again: the replay ring as a replay, the
/// log, the settings in effect and a screenshot of the frame. Its path is printed and logged.
/// </summary>
internal static class FaultReport
{
    public const string ReplayName = "replay.rsreplay";

    /// <summary>Writes the report; the screenshot is taken of what is drawn now, so call it after drawing the frame.</summary>
    public static string? Write(Runtime runtime, ReplayRecorder? recorder, string dataDir, TextWriter stdout, bool screenshot)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string folder = Path.Combine(dataDir, "fault-reports", $"railstorm-{stamp}");
        try
        {
            Directory.CreateDirectory(folder);
            var notes = new List<string> { $"Railstorm fault report, build {ReplayRecording.CurrentBuild}, frame {runtime.Time.FrameCount}." };
            string why = "recording is off (replay.ring=false)";
            var recording = recorder?.Snapshot(out why);
            if (recording is not null)
            {
                recording.Save(Path.Combine(folder, ReplayName));
                notes.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{ReplayName}: {recording.FrameCount} frames; play it with: railstorm --replay {ReplayName} --headless"));
            }
            else
            {
                notes.Add($"No replay: {why}.");
            }
            CopyLog(dataDir, folder, notes);
            WriteSettings(runtime.Settings, Path.Combine(folder, "settings.json"));
            if (screenshot && !GameWindow.SaveScreenshot(Path.Combine(folder, "screenshot.png"))) notes.Add("The screenshot could not be saved.");
            File.WriteAllLines(Path.Combine(folder, "README.txt"), notes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The fault report '{folder}' could not be written: {e.Message}");
            stdout.WriteLine($"fault report: could not be written to {folder}: {e.Message}");
            return null;
        }
        Log.Info($"Fault report written to '{folder}'.");
        stdout.WriteLine($"fault report: {folder}");
        return folder;
    }

    private static void CopyLog(string dataDir, string folder, List<string> notes)
    {
        string log = Path.Combine(dataDir, "railstorm.log");
        if (!File.Exists(log))
        {
            notes.Add("No log file was written.");
            return;
        }
        // The game's own sink holds the file open for writing.
        using var source = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var target = File.Create(Path.Combine(folder, "railstorm.log"));
        source.CopyTo(target);
    }

    private static void WriteSettings(Settings settings, string path)
    {
        using var file = File.Create(path);
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var key in settings.Keys.Order(StringComparer.Ordinal)) json.WriteString(key, ReplayRecorder.IsSecret(key) ? "(hidden)" : settings[key]);
        json.WriteEndObject();
    }
}
