using System.IO.Compression;
using System.Reflection;
using System.Text;

namespace Railstorm.Engine.Replay;

/// <summary>
/// A recorded stretch of play as a file: where it started (seed, effective settings, stored progress, time), every
/// frame's input and platform answers with a checksum of the game state, and how it ended (stored progress,
/// analytics events, run lines). The format version and the build stand uncompressed at the front, so any build can
/// say which build wrote a file it cannot play.
/// </summary>
public sealed class ReplayRecording
{
    public const int FormatVersion = 2;
    private static readonly byte[] s_magic = "RSREPLAY"u8.ToArray();

    /// <summary>The build that is running, as recordings name it.</summary>
    public static string CurrentBuild { get; } =
        typeof(ReplayRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public string RecordedBy { get; init; } = CurrentBuild;
    public int Seed { get; init; }
    public string StartScene { get; init; } = "";

    /// <summary>Runs the bot was asked to play, or -1 when a person played (the bot plays again in the replay).</summary>
    public int AutoplayLevels { get; init; } = -1;

    public bool Windowed { get; init; }

    /// <summary>Starts at a scene load after the session began: objects kept across loads start afresh in the replay.</summary>
    public bool MidSession { get; init; }

    public KeyValuePair<string, string>[] Settings { get; init; } = [];
    public KeyValuePair<string, object>[] StartStore { get; init; } = [];
    public ReplayTimeState StartTime { get; init; }

    /// <summary>The session's number of the first network check made within the recording (checks are numbered from the session's start).</summary>
    public uint FirstCheck { get; init; }
    public int FrameCount { get; init; }
    public ReadOnlyMemory<byte> Frames { get; init; }
    public KeyValuePair<string, object>[] EndStore { get; init; } = [];
    public string[] Analytics { get; init; } = [];
    public string[] RunLines { get; init; } = [];

    public void Save(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        // Written beside and moved into place: a stopped game never leaves half a file under the name.
        string partial = path + ".partial";
        using (var file = File.Create(partial)) Write(file);
        File.Move(partial, path, overwrite: true);
    }

    public void Write(Stream stream)
    {
        using (var head = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            head.Write(s_magic);
            head.Write((ushort)FormatVersion);
            head.Write(RecordedBy);
        }
        using var zip = new ZLibStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        using var w = new BinaryWriter(zip, Encoding.UTF8);
        w.Write(Seed);
        w.Write(StartScene);
        w.Write(AutoplayLevels);
        w.Write(Windowed);
        w.Write(MidSession);
        w.Write(Settings.Length);
        foreach (var (key, value) in Settings)
        {
            w.Write(key);
            w.Write(value);
        }
        WriteStore(w, StartStore);
        var t = StartTime;
        w.Write(t.FrameCount);
        w.Write(t.Clock);
        w.Write(t.Time);
        w.Write(t.UnscaledTime);
        w.Write(t.FixedTime);
        w.Write(t.TimeScale);
        w.Write(t.FixedAccumulator);
        w.Write(t.Seed);
        w.Write(t.RandomDraws);
        w.Write(FirstCheck);
        w.Write(FrameCount);
        w.Write(Frames.Length);
        w.Write(Frames.Span);
        WriteStore(w, EndStore);
        WriteLines(w, Analytics);
        WriteLines(w, RunLines);
    }

    /// <summary>Reads a recording; a file this build cannot play throws <see cref="ReplayFormatException"/> saying why.</summary>
    public static ReplayRecording Load(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }

    public static ReplayRecording Read(Stream stream)
    {
        using var head = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            var magic = head.ReadBytes(s_magic.Length);
            if (!magic.AsSpan().SequenceEqual(s_magic)) throw new ReplayFormatException("it is not a Railstorm replay");
            int format = head.ReadUInt16();
            string build = head.ReadString();
            if (format != FormatVersion)
            {
                throw new ReplayFormatException(
                    $"it was recorded by build {build} in replay format {format}; this build ({CurrentBuild}) plays format {FormatVersion} only, so it cannot be played here");
            }
            using var zip = new ZLibStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            int seed = r.ReadInt32();
            string scene = r.ReadString();
            int levels = r.ReadInt32();
            bool windowed = r.ReadBoolean();
            bool midSession = r.ReadBoolean();
            var settings = new KeyValuePair<string, string>[Count(r.ReadInt32())];
            for (int i = 0; i < settings.Length; i++) settings[i] = new(r.ReadString(), r.ReadString());
            var startStore = ReadStore(r);
            var time = new ReplayTimeState(r.ReadInt32(), r.ReadDouble(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt64());
            uint firstCheck = r.ReadUInt32();
            int frameCount = r.ReadInt32();
            int length = Count(r.ReadInt32());
            var frames = r.ReadBytes(length);
            if (frames.Length != length) throw new EndOfStreamException();
            return new ReplayRecording
            {
                RecordedBy = build,
                Seed = seed,
                StartScene = scene,
                AutoplayLevels = levels,
                Windowed = windowed,
                MidSession = midSession,
                Settings = settings,
                StartStore = startStore,
                StartTime = time,
                FirstCheck = firstCheck,
                FrameCount = frameCount,
                Frames = frames,
                EndStore = ReadStore(r),
                Analytics = ReadLines(r),
                RunLines = ReadLines(r),
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException)
        {
            throw new ReplayFormatException($"it is damaged or cut short ({e.Message})");
        }
    }

    private static int Count(int value) =>
        value is >= 0 and <= 1 << 30 ? value : throw new InvalidDataException($"a count of {value} is no count");

    private static void WriteStore(BinaryWriter w, KeyValuePair<string, object>[] store)
    {
        w.Write(store.Length);
        foreach (var (key, value) in store)
        {
            w.Write(key);
            switch (value)
            {
                case int i:
                    w.Write((byte)0);
                    w.Write(i);
                    break;
                case float f:
                    w.Write((byte)1);
                    w.Write(f);
                    break;
                default:
                    w.Write((byte)2);
                    w.Write(value.ToString() ?? "");
                    break;
            }
        }
    }

    private static KeyValuePair<string, object>[] ReadStore(BinaryReader r)
    {
        var store = new KeyValuePair<string, object>[Count(r.ReadInt32())];
        for (int i = 0; i < store.Length; i++)
        {
            string key = r.ReadString();
            object value = r.ReadByte() switch
            {
                0 => r.ReadInt32(),
                1 => r.ReadSingle(),
                2 => r.ReadString(),
                var kind => throw new InvalidDataException($"a stored value of kind {kind}"),
            };
            store[i] = new(key, value);
        }
        return store;
    }

    private static void WriteLines(BinaryWriter w, string[] lines)
    {
        w.Write(lines.Length);
        foreach (var line in lines) w.Write(line);
    }

    private static string[] ReadLines(BinaryReader r)
    {
        var lines = new string[Count(r.ReadInt32())];
        for (int i = 0; i < lines.Length; i++) lines[i] = r.ReadString();
        return lines;
    }
}
