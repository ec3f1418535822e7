/*
 * Feeds a recorded session back into the runtime one frame at a time. NextFrame must run before
 * each runtime frame: it decodes items up to the End tag into fields, which the frame then uses
 * up. OnFrameStart hands out network answers, Fill copies the input, Reachability takes queued
 * answers, and OnEndOfFrame checks the state against the checksum read with the frame. Pointer,
 * held keys and gamepad carry over between frames, while the other input lasts one frame.
 */
using System.Numerics;
using System.Text;
using Railstorm.Engine.Sdk;

namespace Railstorm.Engine.Replay;

/// <summary>
/// Plays a recording back: before each step <see cref="NextFrame"/> sets the clock, the window's size and focus as
/// they were; the input system then takes the recorded device state instead of the devices', the network check
/// gets the recorded answers, and after the frame the game state's checksum is compared with the recorded one.
/// The first frame that differs is kept; the replay plays on to the end so the outcome can be compared too.
/// Nothing is allocated per frame beyond the first sight of a named button or axis.
/// </summary>
public sealed class ReplayPlayer : EngineSystem, IInputTape, INetworkTape
{
    private readonly ReplayRecording _recording;
    private readonly TapeClock _clock;
    /// <summary>
    /// Not readonly on purpose: the reader is a mutable struct, and calls through a readonly field
    /// would advance a copy, so the position would never move.
    /// </summary>
    private ReplayReader _reader;
    /// <summary>
    /// Held keys, mouse mask, pointer and gamepad are recorded only when they change, so they keep
    /// their last value and NextFrame must not clear them.
    /// </summary>
    private readonly bool[] _held = new bool[RawInput.KeyCount];
    private int _mouseMask;
    private Vector2 _mouse;
    private GamepadState _gamepad;
    private readonly List<RawInput.ButtonEvent> _events = new();
    private float _wheel;
    private readonly List<char> _text = new();
    private readonly List<(int Id, Vector2 Position)> _touches = new();
    private readonly List<string> _buttons = new();
    private readonly List<(string Name, float Value)> _axes = new();
    /// <summary>
    /// Answers are given in the order the game asked for them within the frame.
    /// </summary>
    private readonly Queue<NetworkReachability> _reachability = new();
    private readonly List<(uint Number, bool Ok, int Status, string Error)> _answers = new();
    /// <summary>
    /// A request's place in this list is its number counted from the recording's FirstCheck, so
    /// entries must not be removed or reordered.
    /// </summary>
    private readonly List<NetworkHeadRequest> _checks = new();
    private readonly List<(byte[] Utf8, string Text)> _names = new();
    private readonly List<string> _analytics = new();
    /// <summary>
    /// The recorded checksum of the frame last read, compared once that frame has ended.
    /// </summary>
    private uint _expected;
    private ReplayChecksum _checksum = null!;

    public ReplayPlayer(ReplayRecording recording, TapeClock clock)
    {
        _recording = recording ?? throw new ArgumentNullException(nameof(recording));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _reader = new ReplayReader(recording.Frames);
    }

    public override int Order => ReplayRecorder.TapeOrder;

    public ReplayRecording Recording => _recording;
    public int FramesPlayed { get; private set; }

    /// <summary>The first frame (by the runtime's frame count) whose state differed from the recording's, if any.</summary>
    public int? FirstDifferentFrame { get; private set; }

    /// <summary>The replay's side of the first difference, in words.</summary>
    public string DifferenceDetail { get; private set; } = "";

    /// <summary>Analytics events the replay logged, described as the recording keeps them.</summary>
    public IReadOnlyList<string> Analytics => _analytics;

    // The same systems, made in the same order, as the recorder makes them.
    protected override void OnAttached()
    {
        _checksum = Runtime.GetSystem<ReplayChecksum>();
        Runtime.GetSystem<InputSystem>().Tape = this;
        Runtime.GetSystem<NetworkSystem>().Tape = this;
        Runtime.GetSystem<AnalyticsSdk>().EventLogged += OnAnalytics;
    }

    private void OnAnalytics(AnalyticsEvent e)
    {
        string line = ReplayRecorder.Describe(e);
        lock (_analytics) _analytics.Add(line);
    }

    /// <summary>Reads the next recorded frame and sets the clock and the screen for it; false once all are played.</summary>
    public bool NextFrame()
    {
        // Running out of bytes between frames is a plain end; running out inside a frame makes the
        // reader throw ReplayFormatException.
        if (FramesPlayed >= _recording.FrameCount || _reader.AtEnd) return false;
        _events.Clear();
        _text.Clear();
        _touches.Clear();
        _buttons.Clear();
        _axes.Clear();
        _reachability.Clear();
        _answers.Clear();
        _wheel = 0f;
        var screen = Runtime.Screen;
        while (true)
        {
            var tag = (ReplayTag)_reader.ReadByte();
            switch (tag)
            {
                case ReplayTag.Clock:
                    _clock.Now = _reader.ReadDouble();
                    break;
                case ReplayTag.ClockStep:
                    // The recorder writes a float step only when adding it to the previous clock
                    // gives the exact new double, so summing steps builds up no drift.
                    _clock.Now += _reader.ReadSingle();
                    break;
                case ReplayTag.Screen:
                    int width = _reader.ReadInt32(), height = _reader.ReadInt32();
                    bool full = _reader.ReadByte() != 0;
                    (screen.Width, screen.Height, screen.FullScreen) = (width, height, full);
                    break;
                case ReplayTag.Focus:
                    Runtime.Application.SetFocus(_reader.ReadByte() != 0);
                    break;
                case ReplayTag.Mouse:
                    // Arguments are evaluated left to right, so the reads follow the order in
                    // which the recorder wrote X and Y. The gamepad values below rely on this too.
                    _mouse = new Vector2(_reader.ReadSingle(), _reader.ReadSingle());
                    break;
                case ReplayTag.Held:
                    // The item lists the whole set of held keys, not the changes, so the old set
                    // is cleared first.
                    Array.Clear(_held);
                    int count = _reader.ReadByte();
                    for (int i = 0; i < count; i++)
                    {
                        int key = _reader.ReadUInt16();
                        // A key code beyond the array is still read, which keeps the reader in
                        // step with the items after it, but is dropped.
                        if (key < _held.Length) _held[key] = true;
                    }
                    _mouseMask = _reader.ReadByte();
                    break;
                case ReplayTag.Gamepad:
                    bool connected = _reader.ReadByte() != 0;
                    uint buttons = _reader.ReadUInt32();
                    var leftStick = new Vector2(_reader.ReadSingle(), _reader.ReadSingle());
                    var rightStick = new Vector2(_reader.ReadSingle(), _reader.ReadSingle());
                    _gamepad = new GamepadState(connected, buttons, leftStick, rightStick, _reader.ReadSingle(), _reader.ReadSingle());
                    break;
                case ReplayTag.ButtonEvent:
                    int flags = _reader.ReadByte();
                    int code = _reader.ReadUInt16();
                    // Bit 1 marks the mouse and bit 2 a press: 3 is a mouse button going down, 2 a
                    // key going down, 0 a key going up. Only mouse events carry a position in the
                    // bytes.
                    bool mouse = (flags & 1) != 0;
                    var at = mouse ? new Vector2(_reader.ReadSingle(), _reader.ReadSingle()) : default;
                    _events.Add(new RawInput.ButtonEvent(mouse, code, (flags & 2) != 0, at));
                    break;
                case ReplayTag.Wheel:
                    _wheel += _reader.ReadSingle();
                    break;
                case ReplayTag.Text:
                    _text.Add((char)_reader.ReadUInt16());
                    break;
                case ReplayTag.Touch:
                    _touches.Add((_reader.ReadInt32(), new Vector2(_reader.ReadSingle(), _reader.ReadSingle())));
                    break;
                case ReplayTag.NamedButton:
                    _buttons.Add(Name(_reader.ReadShortStringBytes()));
                    break;
                case ReplayTag.NamedAxis:
                    var axis = Name(_reader.ReadShortStringBytes());
                    _axes.Add((axis, _reader.ReadSingle()));
                    break;
                case ReplayTag.Reachability:
                    _reachability.Enqueue((NetworkReachability)_reader.ReadByte());
                    break;
                case ReplayTag.CheckDone:
                    uint number = _reader.ReadUInt32();
                    bool ok = _reader.ReadByte() != 0;
                    int status = _reader.ReadInt32();
                    _answers.Add((number, ok, status, _reader.ReadShortString()));
                    break;
                case ReplayTag.End:
                    _expected = _reader.ReadUInt32();
                    return true;
                default:
                    // Items carry no length, so an unknown tag cannot be skipped. The frame number
                    // in the message counts from 1.
                    throw new ReplayFormatException($"frame {FramesPlayed + 1} of the replay holds an unknown item ({(int)tag}).");
            }
        }
    }

    /// <summary>
    /// Compares raw bytes with the names already seen, so a string is made only for a new name. The
    /// search is linear, which suits a small set of names.
    /// </summary>
    private string Name(ReadOnlySpan<byte> utf8)
    {
        foreach (var (bytes, text) in _names)
        {
            if (utf8.SequenceEqual(bytes)) return text;
        }
        string name = Encoding.UTF8.GetString(utf8);
        _names.Add((utf8.ToArray(), name));
        return name;
    }

    protected override void OnFrameStart()
    {
        foreach (var (number, ok, status, error) in _answers)
        {
            // Numbered from the session's start; the replay's first request is the recording's first kept one.
            long index = (long)number - _recording.FirstCheck;
            // The recorder writes a missing error as empty text, which is turned back into null
            // here.
            if (index >= 0 && index < _checks.Count) _checks[(int)index].Answer(ok, status, error.Length == 0 ? null : error);
            else NoteDifference("the recording answers a network check the replay did not make");
        }
    }

    bool IInputTape.Fill(RawInput input)
    {
        for (int k = 0; k < _held.Length; k++)
        {
            // Only true is written, so a released key reads as up only if Keys was cleared before
            // this call. Mouse buttons are set both ways: a mask of 5 holds buttons 0 and 2.
            if (_held[k]) input.Keys[k] = true;
        }
        for (int b = 0; b < 3; b++) input.MouseButtons[b] = (_mouseMask & (1 << b)) != 0;
        input.MousePosition = _mouse;
        input.Gamepad = _gamepad;
        input.Events.AddRange(_events);
        input.Wheel = _wheel;
        foreach (var c in _text) input.AddText(c);
        input.Touches.AddRange(_touches);
        foreach (var name in _buttons) input.SetButton(name, true);
        foreach (var (name, value) in _axes) input.AddAxis(name, value);
        return true;
    }

    void IInputTape.Polled(RawInput input) { }

    NetworkReachability INetworkTape.Reachability(NetworkSystem network)
    {
        if (_reachability.Count > 0) return _reachability.Dequeue();
        // With no recorded answer left the game is told it is offline, and the frame is noted as
        // different.
        NoteDifference("the game asked for the network's reachability where the recording did not");
        return NetworkReachability.NotReachable;
    }

    NetworkHeadRequest INetworkTape.SendCheck(NetworkSystem network, TimeSpan timeout)
    {
        var request = new NetworkHeadRequest(network.CheckUrl, timeout);
        _checks.Add(request);
        // The caller gets the same object that stays in the list, so a later Answer from
        // OnFrameStart reaches it.
        return request;
    }

    protected override void OnEndOfFrame()
    {
        FramesPlayed++;
        // Once a difference is known, the checksum is no longer computed.
        if (FirstDifferentFrame is null && _checksum.Compute() != _expected) NoteDifference(_checksum.Describe());
    }

    private void NoteDifference(string detail)
    {
        // The first note wins, whether it comes from the checksum or from a network mismatch,
        // because later differences may just follow from it.
        if (FirstDifferentFrame is not null) return;
        FirstDifferentFrame = Runtime.Time.FrameCount;
        DifferenceDetail = detail;
    }

    protected override void OnShutdown()
    {
        Runtime.FindSystem<AnalyticsSdk>()?.EventLogged -= OnAnalytics;
    }
}
