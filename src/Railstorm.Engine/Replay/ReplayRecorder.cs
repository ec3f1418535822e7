using System.Globalization;
using System.Text;
using Railstorm.Engine.Sdk;

namespace Railstorm.Engine.Replay;

/// <summary>
/// Records what the game read each frame: the clock, the window's size and focus, the device state after the input
/// poll (keys, buttons, presses shorter than a frame, pointer, wheel, gamepad, text, touches, buttons and axes driven
/// by code), the network's answers, and a checksum of the state after the frame.
///
/// Unbounded, it keeps the whole session (--record). As a ring it has one buffer, allocated once, and keeps the
/// session from its start while that fits. A replay can only start where the whole state is known: at the session's
/// start, or, less surely (objects kept across loads start afresh in the replay), at a scene load. So when the buffer
/// is full the ring drops the oldest stretch between scene loads, and a single stretch that outgrows the buffer loses
/// its start: the ring then waits for the next load.
/// </summary>
public sealed class ReplayRecorder : EngineSystem, IInputTape, INetworkTape
{
    /// <summary>First of the frame, so the clock leads the frame's items; last to close it is not needed, only the same place as the player's.</summary>
    public const int TapeOrder = -3000;

    private sealed record Segment(
        int Offset, long FrameIndex, string Scene, bool MidSession, ReplayTimeState Time, KeyValuePair<string, string>[] Settings,
        KeyValuePair<string, object>[] Store, long AnalyticsIndex, long RunLineIndex, uint FirstCheck, float StartedAt);

    private readonly ReplayBuffer _frames;
    private readonly ReplayBuffer _frame = new(4096, growable: true);
    private readonly List<Segment> _segments = new();
    private readonly bool[] _held = new bool[RawInput.KeyCount];
    private readonly List<(NetworkHeadRequest Request, uint Number)> _checks = new();
    private readonly List<string> _analytics = new();
    private readonly List<string> _runLines = new();
    private readonly object _analyticsLock = new();
    private long _analyticsBase, _runLineBase;
    private long _committed;
    private uint _checksSent, _checkBase;
    private bool _recording;
    private bool _fresh = true;
    private double _clock;
    private int _mouseMask;
    private float _mouseX, _mouseY;
    private GamepadState _gamepad;
    private int _screenWidth, _screenHeight;
    private bool _fullScreen, _focused;
    private (string Scene, KeyValuePair<string, string>[] Settings, KeyValuePair<string, object>[] Store, long Analytics, long RunLines, uint FirstCheck)? _pendingLoad;
    private int _autoplayLevels = -1;
    private bool _windowed;
    private ReplayChecksum _checksum = null!;

    /// <summary>A recorder of the whole session.</summary>
    public ReplayRecorder() => _frames = new ReplayBuffer(1 << 16, growable: true);

    /// <summary>A ring of <paramref name="bufferBytes"/>.</summary>
    public ReplayRecorder(int bufferBytes) => _frames = new ReplayBuffer(bufferBytes, growable: false);

    public override int Order => TapeOrder;

    public bool IsRing => !_frames.Growable;

    /// <summary>Bytes of frames kept now, and the buffer's size.</summary>
    public int KeptBytes => _frames.Length;
    public int BufferBytes => _frames.Capacity;

    /// <summary>Frames kept now (from the first kept start).</summary>
    public long KeptFrames => _segments.Count == 0 ? 0 : _committed - _segments[0].FrameIndex;

    /// <summary>Real time the kept frames span, in seconds.</summary>
    public float KeptSeconds => _segments.Count == 0 ? 0f : Runtime.Time.UnscaledTime - _segments[0].StartedAt;

    /// <summary>The kept frames start at the session's start (a sure replay), not at a later scene load.</summary>
    public bool KeepsSessionStart => _segments.Count > 0 && !_segments[0].MidSession;

    // The systems it taps are made where a player makes them, so both runtimes order their systems alike.
    protected override void OnAttached()
    {
        _checksum = Runtime.GetSystem<ReplayChecksum>();
        Runtime.GetSystem<InputSystem>().Tape = this;
        Runtime.GetSystem<NetworkSystem>().Tape = this;
        Runtime.GetSystem<AnalyticsSdk>().EventLogged += OnAnalytics;
    }

    /// <summary>Starts recording; call once the content is installed and just before the start scene is built.</summary>
    public void Begin(string startScene, int autoplayLevels, bool windowed)
    {
        if (_recording) throw new InvalidOperationException("The recorder has begun already.");
        _recording = true;
        _autoplayLevels = autoplayLevels;
        _windowed = windowed;
        if (IsRing) Runtime.Scenes.SceneBuilding += OnSceneBuilding;
        _segments.Add(new Segment(0, _committed, startScene, false, ReplayTimeState.Of(Runtime), SettingsSnapshot(), StoreSnapshot(), 0, 0, 0, Runtime.Time.UnscaledTime));
    }

    // Taken again at every load the ring may start from: the player may have changed a setting since the session began.
    private KeyValuePair<string, string>[] SettingsSnapshot()
    {
        var settings = Runtime.Settings;
        // Keys without a value are read with the code's own default, which the replay's build has too.
        return settings.Keys.Where(k => !IsSecret(k) && settings[k] is not null).Order(StringComparer.Ordinal)
            .Select(k => new KeyValuePair<string, string>(k, settings[k]!)).ToArray();
    }

    /// <summary>Settings that hold a key or a password: never written into a recording (the replay uses its own).</summary>
    public static bool IsSecret(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.EndsWith("key", StringComparison.OrdinalIgnoreCase) || key.Contains("secret", StringComparison.OrdinalIgnoreCase)
            || key.Contains("password", StringComparison.OrdinalIgnoreCase) || key.Contains("token", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A run line as the bot printed it, kept so the replay can print and compare it.</summary>
    public void NoteRunLine(string line)
    {
        if (_recording) _runLines.Add(line);
    }

    /// <summary>What is kept, as a recording that ends now; null (with the reason) when it has no start to play from.</summary>
    public ReplayRecording? Snapshot(out string why)
    {
        why = "";
        if (_segments.Count == 0)
        {
            why = _recording ? "the current stretch of play outgrew the replay ring; it keeps frames again from the next scene load" : "nothing was recorded";
            return null;
        }
        var first = _segments[0];
        string[] analytics;
        lock (_analyticsLock) analytics = _analytics.Skip((int)(first.AnalyticsIndex - _analyticsBase)).ToArray();
        return new ReplayRecording
        {
            Seed = first.Time.Seed,
            StartScene = first.Scene,
            AutoplayLevels = _autoplayLevels,
            Windowed = _windowed,
            MidSession = first.MidSession,
            Settings = first.Settings,
            StartStore = first.Store,
            StartTime = first.Time,
            FirstCheck = first.FirstCheck,
            FrameCount = (int)(_committed - first.FrameIndex),
            Frames = _frames.Span[first.Offset..].ToArray(),
            EndStore = StoreSnapshot(),
            Analytics = analytics,
            RunLines = _runLines.Skip((int)(first.RunLineIndex - _runLineBase)).ToArray(),
        };
    }

    private KeyValuePair<string, object>[] StoreSnapshot() => (Runtime.Prefs as MemoryKeyValueStore)?.ReadAll() ?? [];

    private void OnAnalytics(AnalyticsEvent e)
    {
        if (!_recording) return;
        string line = Describe(e);
        lock (_analyticsLock) _analytics.Add(line);
    }

    /// <summary>An analytics event as replays compare them: source, name and parameters, without the wall-clock time.</summary>
    public static string Describe(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var text = new StringBuilder(e.Source).Append(' ').Append(e.Name);
        foreach (var p in e.Parameters) text.Append(' ').Append(p.Name).Append('=').Append(Convert.ToString(p.Value, CultureInfo.InvariantCulture));
        return text.ToString();
    }

    private void OnSceneBuilding(Scene scene)
    {
        long analytics;
        lock (_analyticsLock) analytics = _analyticsBase + _analytics.Count;
        _pendingLoad = (scene.Name, SettingsSnapshot(), StoreSnapshot(), analytics, _runLineBase + _runLines.Count, _checksSent);
    }

    // ---- the frame ---------------------------------------------------------------------------

    protected override void OnFrameStart()
    {
        if (!_recording) return;
        _frame.Clear();
        double now = Runtime.FrameClock;
        double step = now - _clock;
        if (!_fresh && _clock + (float)step == now)
        {
            _frame.WriteByte((byte)ReplayTag.ClockStep);
            _frame.WriteSingle((float)step);
        }
        else
        {
            _frame.WriteByte((byte)ReplayTag.Clock);
            _frame.WriteDouble(now);
        }
        _clock = now;

        var screen = Runtime.Screen;
        if (_fresh || screen.Width != _screenWidth || screen.Height != _screenHeight || screen.FullScreen != _fullScreen)
        {
            (_screenWidth, _screenHeight, _fullScreen) = (screen.Width, screen.Height, screen.FullScreen);
            _frame.WriteByte((byte)ReplayTag.Screen);
            _frame.WriteInt32(_screenWidth);
            _frame.WriteInt32(_screenHeight);
            _frame.WriteByte(_fullScreen ? (byte)1 : (byte)0);
        }
        bool focused = Runtime.Application.IsFocused;
        if (_fresh || focused != _focused)
        {
            _focused = focused;
            _frame.WriteByte((byte)ReplayTag.Focus);
            _frame.WriteByte(focused ? (byte)1 : (byte)0);
        }

        // A check's answer arrives on another thread at any moment; the game sees it at the first frame start after.
        int running = 0;
        for (int i = 0; i < _checks.Count; i++)
        {
            var (check, number) = _checks[i];
            if (!check.Latch())
            {
                _checks[running++] = _checks[i];
                continue;
            }
            // A request from before the last load belongs to a routine that died with its scene: a replay from the load never makes it.
            if (number < _checkBase) continue;
            _frame.WriteByte((byte)ReplayTag.CheckDone);
            _frame.WriteUInt32(number);
            _frame.WriteByte(check.Succeeded ? (byte)1 : (byte)0);
            _frame.WriteInt32(check.StatusCode);
            _frame.WriteShortString(check.Error ?? "");
        }
        _checks.RemoveRange(running, _checks.Count - running);
    }

    bool IInputTape.Fill(RawInput input) => false;

    void IInputTape.Polled(RawInput input)
    {
        if (!_recording) return;
        var f = _frame;
        var mouse = input.MousePosition;
        if (_fresh || mouse.X != _mouseX || mouse.Y != _mouseY)
        {
            (_mouseX, _mouseY) = (mouse.X, mouse.Y);
            f.WriteByte((byte)ReplayTag.Mouse);
            f.WriteSingle(mouse.X);
            f.WriteSingle(mouse.Y);
        }
        int mask = (input.MouseButtons[0] ? 1 : 0) | (input.MouseButtons[1] ? 2 : 0) | (input.MouseButtons[2] ? 4 : 0);
        bool changed = _fresh || mask != _mouseMask;
        int held = 0;
        var keys = input.Keys;
        for (int k = 0; k < keys.Length; k++)
        {
            if (keys[k]) held++;
            if (keys[k] != _held[k]) changed = true;
        }
        if (changed)
        {
            _mouseMask = mask;
            f.WriteByte((byte)ReplayTag.Held);
            f.WriteByte((byte)Math.Min(held, 255));
            int written = 0;
            for (int k = 0; k < keys.Length; k++)
            {
                _held[k] = keys[k];
                if (keys[k] && written++ < 255) f.WriteUInt16((ushort)k);
            }
            f.WriteByte((byte)mask);
        }
        if (_fresh || input.Gamepad != _gamepad)
        {
            var pad = _gamepad = input.Gamepad;
            f.WriteByte((byte)ReplayTag.Gamepad);
            f.WriteByte(pad.Connected ? (byte)1 : (byte)0);
            f.WriteUInt32(pad.Buttons);
            f.WriteSingle(pad.LeftStick.X);
            f.WriteSingle(pad.LeftStick.Y);
            f.WriteSingle(pad.RightStick.X);
            f.WriteSingle(pad.RightStick.Y);
            f.WriteSingle(pad.LeftTrigger);
            f.WriteSingle(pad.RightTrigger);
        }
        foreach (var e in input.Events)
        {
            f.WriteByte((byte)ReplayTag.ButtonEvent);
            f.WriteByte((byte)((e.IsMouse ? 1 : 0) | (e.Down ? 2 : 0)));
            f.WriteUInt16((ushort)e.Code);
            if (!e.IsMouse) continue;
            f.WriteSingle(e.Position.X);
            f.WriteSingle(e.Position.Y);
        }
        if (input.Wheel != 0f)
        {
            f.WriteByte((byte)ReplayTag.Wheel);
            f.WriteSingle(input.Wheel);
        }
        var text = input.Text;
        for (int i = 0; i < text.Length; i++)
        {
            f.WriteByte((byte)ReplayTag.Text);
            f.WriteUInt16(text[i]);
        }
        foreach (var (id, position) in input.Touches)
        {
            f.WriteByte((byte)ReplayTag.Touch);
            f.WriteInt32(id);
            f.WriteSingle(position.X);
            f.WriteSingle(position.Y);
        }
        foreach (var name in input.Buttons)
        {
            f.WriteByte((byte)ReplayTag.NamedButton);
            f.WriteShortString(name);
        }
        foreach (var (name, value) in input.Axes)
        {
            f.WriteByte((byte)ReplayTag.NamedAxis);
            f.WriteShortString(name);
            f.WriteSingle(value);
        }
    }

    NetworkReachability INetworkTape.Reachability(NetworkSystem network)
    {
        var answer = network.Probe();
        if (_recording)
        {
            _frame.WriteByte((byte)ReplayTag.Reachability);
            _frame.WriteByte((byte)answer);
        }
        return answer;
    }

    NetworkHeadRequest INetworkTape.SendCheck(NetworkSystem network, TimeSpan timeout)
    {
        var request = NetworkCheck.SendHead(network.CheckUrl, timeout);
        request.Hold();
        _checks.Add((request, _checksSent++));
        return request;
    }

    protected override void OnEndOfFrame()
    {
        if (!_recording) return;
        _frame.WriteByte((byte)ReplayTag.End);
        _frame.WriteUInt32(_checksum.Compute());
        _fresh = false;
        Commit();
        _committed++;
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            StartSegment(load.Scene, load.Settings, load.Store, load.Analytics, load.RunLines, load.FirstCheck);
        }
    }

    private void Commit()
    {
        if (_segments.Count == 0) return;
        if (IsRing && !_frames.Fits(_frame.Length))
        {
            while (_segments.Count > 1 && !_frames.Fits(_frame.Length)) DropOldestSegment();
            if (!_frames.Fits(_frame.Length))
            {
                // One stretch between loads outgrew the buffer: its start is gone, and with it any replay of it.
                Log.Warning($"The replay ring ({_frames.Capacity / 1024} KiB) is full within one scene; it records again from the next scene load.");
                _segments.Clear();
                _frames.Clear();
                return;
            }
        }
        _frames.Append(_frame.Span);
    }

    private void StartSegment(
        string scene, KeyValuePair<string, string>[] settings, KeyValuePair<string, object>[] store, long analytics, long runLines, uint firstCheck)
    {
        _checkBase = firstCheck;
        _fresh = true;
        if (_segments.Count == 0)
        {
            // After a lost start nothing older is kept.
            lock (_analyticsLock)
            {
                _analytics.RemoveRange(0, (int)(analytics - _analyticsBase));
                _analyticsBase = analytics;
            }
            _runLines.RemoveRange(0, (int)(runLines - _runLineBase));
            _runLineBase = runLines;
        }
        _segments.Add(new Segment(_frames.Length, _committed, scene, true, ReplayTimeState.Of(Runtime), settings, store, analytics, runLines, firstCheck, Runtime.Time.UnscaledTime));
    }

    private void DropOldestSegment()
    {
        var next = _segments[1];
        int bytes = next.Offset;
        _frames.DropFront(bytes);
        _segments.RemoveAt(0);
        for (int i = 0; i < _segments.Count; i++) _segments[i] = _segments[i] with { Offset = _segments[i].Offset - bytes };
        lock (_analyticsLock)
        {
            int drop = (int)(next.AnalyticsIndex - _analyticsBase);
            _analytics.RemoveRange(0, drop);
            _analyticsBase += drop;
        }
        int lines = (int)(next.RunLineIndex - _runLineBase);
        _runLines.RemoveRange(0, lines);
        _runLineBase += lines;
    }

    protected override void OnShutdown()
    {
        Runtime.FindSystem<AnalyticsSdk>()?.EventLogged -= OnAnalytics;
        Runtime.Scenes.SceneBuilding -= OnSceneBuilding;
    }
}
