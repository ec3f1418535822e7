using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Replay;

namespace Railstorm.App;

/// <summary>
/// The command line's side of recording and replaying: the ring that records every session by default (or the
/// whole session with --record), and --replay, which plays a recording in a fresh data folder and says how it
/// came out.
/// </summary>
internal static class ReplaySession
{
    public const string RingKey = "replay.ring";
    public const string RingMinutesKey = "replay.ringMinutes";

    /// <summary>A generous size for one frame of play by hand: the buffer is allocated once from it.</summary>
    private const int RingBytesPerFrame = 48;

    /// <summary>The recorder for this session: whole with --record, else the ring unless the setting turns it off.</summary>
    public static ReplayRecorder? CreateRecorder(CommandLineOptions options, Settings settings, int frameRate)
    {
        if (options.Record is not null) return new ReplayRecorder();
        if (options.AuditScreens is not null || options.BenchRender || !settings.GetBool(RingKey, true)) return null;
        float minutes = settings.GetFloat(RingMinutesKey, 20f);
        if (!(minutes >= 0.1f) || minutes > 600f)
        {
            Log.Warning($"Setting '{RingMinutesKey}' = {minutes} is outside 0.1..600; using 20.");
            minutes = 20f;
        }
        long bytes = (long)(minutes * 60f * Math.Max(frameRate, 60) * RingBytesPerFrame);
        return new ReplayRecorder((int)Math.Min(bytes, 256L << 20));
    }

    /// <summary>What the ring holds at the end of the session, for the log.</summary>
    public static string DescribeRing(ReplayRecorder ring) => string.Create(CultureInfo.InvariantCulture,
        $"Replay ring: {ring.KeptBytes / 1024} of {ring.BufferBytes / 1024} KiB kept, {ring.KeptFrames} frames over {ring.KeptSeconds:0} s, {(ring.KeptFrames == 0 ? "nothing to replay" : ring.KeepsSessionStart ? "from the session's start" : "from a scene load after it")}.");

    /// <summary>Reads the recording; null, with the reason on the error stream, when it cannot be played.</summary>
    public static ReplayRecording? Load(string path, TextWriter stderr)
    {
        try
        {
            return ReplayRecording.Load(path);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"railstorm: cannot play the replay '{path}': {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"railstorm: cannot read the replay '{path}': {e.Message}");
        }
        return null;
    }

    /// <summary>The replay's data folder: the one given when it holds no progress, else a new one. Never the player's own.</summary>
    public static string? DataFolder(string? given, out string error)
    {
        error = "";
        if (given is not null)
        {
            string full = Path.GetFullPath(given);
            if (Directory.Exists(full) && Directory.EnumerateFileSystemEntries(full).Any())
            {
                error = $"--replay needs an empty --data-dir (or none): '{given}' is not empty, and a replay never writes over stored progress";
                return null;
            }
            return full;
        }
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return Path.Combine(Path.GetTempPath(), $"railstorm-replay-{stamp}-{Environment.ProcessId}");
    }

    /// <summary>The recording's settings, as the session saw them, for the replay's runtime.</summary>
    public static Settings SettingsOf(ReplayRecording recording)
    {
        var settings = new Settings();
        foreach (var (key, value) in recording.Settings) settings.Override(key, value);
        return settings;
    }

    public static void RestoreStore(IKeyValueStore store, ReplayRecording recording)
    {
        store.DeleteAll();
        foreach (var (key, value) in recording.StartStore)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                default: store.SetString(key, value.ToString() ?? ""); break;
            }
        }
    }

    public static void Announce(ReplayRecording recording, string path, string dataDir, TextWriter stdout)
    {
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: {path}: {recording.FrameCount} frames from scene {recording.StartScene}, seed {recording.Seed}, {(recording.AutoplayLevels >= 0 ? "played by the bot" : "played by a person")}{(recording.Windowed ? " in the window" : " headless")}; data folder {dataDir}"));
        if (recording.RecordedBy != ReplayRecording.CurrentBuild)
            stdout.WriteLine($"replay: recorded by build {recording.RecordedBy}; this is build {ReplayRecording.CurrentBuild}, which may play it differently");
        if (recording.MidSession)
            stdout.WriteLine($"replay: it starts at a scene load after frame {recording.StartTime.FrameCount}; what outlives scene loads (advertising, counters) starts afresh here, so it may differ");
    }

    /// <summary>Prints how the replay came out; the exit code says it too.</summary>
    public static int Report(ReplayPlayer player, Runtime runtime, IReadOnlyList<string> runLines, TextWriter stdout)
    {
        var store = (runtime.Prefs as MemoryKeyValueStore)?.ReadAll() ?? [];
        var outcome = ReplayOutcome.Of(player, store, runLines);
        if (outcome.Identical)
        {
            stdout.WriteLine($"replay: {outcome.Summary}");
            Log.Info($"replay: {outcome.Summary}");
            return ExitCodes.Ok;
        }
        foreach (var difference in outcome.Differences)
        {
            stdout.WriteLine($"replay: {difference}");
            Log.Warning($"replay: {difference}");
        }
        return ExitCodes.ReplayDiffers;
    }

    /// <summary>Saves what the recorder holds (--record at the end of the session); false, logged, when it cannot.</summary>
    public static bool Save(ReplayRecorder recorder, string path)
    {
        var recording = recorder.Snapshot(out string why);
        if (recording is null)
        {
            Log.Error($"Nothing to save into '{path}': {why}.");
            return false;
        }
        try
        {
            recording.Save(path);
            Log.Info($"Recorded {recording.FrameCount} frames into '{path}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The recording could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
