using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// The audio facility of a runtime: the voices of all sources, the audio clock, the listener, global mute, pause
/// and volume, and the software mixer that turns voices into interleaved stereo for a device backend.
/// Everything runs on the main thread; the backend is driven once a frame at the end of the frame.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Voices beyond this steal the oldest one-shot, so a burst of sounds cannot pile up without bound.</summary>
    public const int MaxVoices = 64;

    /// <summary>
    /// Kept in starting order: StartVoice appends and removal preserves the order, which is how
    /// StealVoice finds the oldest. Restart leaves a voice in its old place.
    /// </summary>
    private readonly List<AudioVoice> _voices = new();
    private readonly Stack<AudioVoice> _pool = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _volume = 1f;

    public override int Order => 100;

    /// <summary>Seconds of sound played since start: the clock of <see cref="AudioSource.PlayScheduled"/>.</summary>
    public double DspTime { get; private set; }

    public bool Muted { get; set; }

    /// <summary>Holds every source that does not ignore listener pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Overall output volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        // Math.Clamp lets NaN through, and a NaN volume would turn every mixed sample into NaN.
        set => _volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the mix goes; replacing it disposes the old one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Without this check, assigning the current backend again would dispose the one still
            // in use.
            if (ReferenceEquals(value, _backend)) return;
            var old = _backend;
            _backend = value;
            old.Dispose();
        }
    }

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Hears every mixed block and each voice's level; null (the default) costs nothing. A tap that is replaced
    /// first hears the levels of the voices still sounding, so a looping clip is reported too.
    /// </summary>
    public IAudioTap? Tap
    {
        get => _tap;
        set
        {
            if (ReferenceEquals(value, _tap)) return;
            if (_tap is { } old)
            {
                foreach (var voice in _voices)
                {
                    if (voice.MeterSamples > 0) old.VoiceEnded(LevelOf(voice));
                    voice.MeterPeak = 0f;
                    voice.MeterSumSquares = 0;
                    voice.MeterSamples = 0;
                    voice.MeterStart = -1;
                }
            }
            _tap = value;
        }
    }

    private IAudioTap? _tap;

    /// <summary>
    /// The last entry hears; when it is disabled, the one enabled before it takes over. Null when
    /// the list is empty.
    /// </summary>
    public AudioListener? Listener => _listeners.Count == 0 ? null : _listeners[^1];

    internal void AddListener(AudioListener listener)
    {
        // Removing first keeps a listener in the list once and moves it to the end, where it
        // becomes the current one.
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    // ---- voices -------------------------------------------------------------------------------

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double? dspTime)
    {
        // Makes room before adding, so the list never grows past MaxVoices.
        if (_voices.Count >= MaxVoices) StealVoice();
        var voice = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        voice.Source = source;
        voice.Clip = clip;
        voice.OneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voice.StartDsp = dspTime ?? DspTime;
        voice.Position = 0;
        _voices.Add(voice);
        // Balanced by the decrement in Finish; the source's IsPlaying depends on this count.
        if (oneShot) source.OneShotCount++;
        return voice;
    }

    /// <summary>
    /// Rewinds in place, so the source keeps its voice. Clearing HasGains makes the next block
    /// start at its target gains instead of ramping from those of the interrupted playback.
    /// </summary>
    internal void Restart(AudioVoice voice, double? dspTime)
    {
        voice.Position = 0;
        voice.StartDsp = dspTime ?? DspTime;
        voice.HasGains = false;
    }

    private void StealVoice()
    {
        int victim = _voices.FindIndex(v => v.OneShot);
        // With no one-shot to take, the oldest voice goes, even if it is a source's main clip.
        if (victim < 0) victim = 0;
        Finish(_voices[victim]);
        Release(victim);
    }

    internal void StopVoice(AudioVoice voice)
    {
        int index = _voices.IndexOf(voice);
        // A voice that is no longer in the list has already been released, so there is nothing to
        // stop.
        if (index < 0) return;
        Finish(voice);
        Release(index);
    }

    internal void StopSource(AudioSource source)
    {
        // Runs backwards because Release removes the entry at i, which shifts only entries already
        // visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_voices[i].Source, source)) continue;
            Finish(_voices[i]);
            Release(i);
        }
    }

    /// <summary>
    /// Leaves the list alone, so it can be called while looping over it. The Finished check keeps a
    /// second call from lowering OneShotCount twice, and the reference check clears MainVoice only
    /// if it still points to this voice.
    /// </summary>
    private static void Finish(AudioVoice voice)
    {
        if (voice.Finished) return;
        voice.Finished = true;
        var source = voice.Source;
        if (source is null) return;
        if (voice.OneShot) source.OneShotCount--;
        else if (ReferenceEquals(source.MainVoice, voice)) source.MainVoice = null;
    }

    private void Release(int index)
    {
        var voice = _voices[index];
        _voices.RemoveAt(index);
        if (Tap is { } tap && voice.MeterSamples > 0) tap.VoiceEnded(LevelOf(voice));
        voice.Reset();
        _pool.Push(voice);
    }

    private void ReleaseFinished()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Finished) Release(i);
        }
    }

    /// <summary>
    /// Also has a side effect: a voice whose source was destroyed is finished here and reported as
    /// held, so the caller skips it and ReleaseFinished collects it afterwards.
    /// </summary>
    private bool IsHeld(AudioVoice voice)
    {
        var source = voice.Source;
        if (source is null) return Paused;
        if (source.IsDestroyed)
        {
            Finish(voice);
            return true;
        }
        return source.Paused || (Paused && !source.IgnoreListenerPause);
    }

    private AudioVoiceLevel LevelOf(AudioVoice voice)
    {
        float rms = (float)Math.Sqrt(voice.MeterSumSquares / voice.MeterSamples);
        return new AudioVoiceLevel(voice.Clip.Name, voice.MeterSource, voice.MeterStart, DspTime, voice.MeterPeak, rms);
    }

    // ---- the clock ---------------------------------------------------------------------------

    protected override void OnEndOfFrame()
    {
        try
        {
            _backend.Update(this, Runtime.Time.UnscaledDeltaTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failing device must not stop the game: carry on silently.
            Log.Warning($"Audio output failed ({e.Message}); continuing without sound.");
            _backend = new SilentAudioBackend();
        }
    }

    /// <summary>Moves the audio clock and every voice on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        // Written as a negation so that NaN is rejected along with zero and negative values.
        if (!(seconds > 0)) return;
        double end = DspTime + seconds;
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (IsHeld(voice) || voice.Finished) continue;
            // Counts only the time after a scheduled start: with the clock at 10, an advance of
            // 0.5 and a start at 10.2, the voice moves by 0.3 seconds.
            double from = Math.Max(voice.StartDsp, DspTime);
            if (from >= end) continue;
            voice.Position += (end - from) * voice.Clip.SampleRate * voice.Pitch;
            WrapOrFinish(voice);
        }
        DspTime = end;
        ReleaseFinished();
    }

    private static void WrapOrFinish(AudioVoice voice)
    {
        int frames = voice.Clip.Frames;
        if (voice.Position < frames) return;
        // The remainder keeps the overshoot, so a loop stays in time: position 1003.5 in a
        // 1000-frame clip becomes 3.5. An empty clip finishes even when looping, since a remainder
        // by zero would give NaN.
        if (voice.Loop && frames > 0) voice.Position %= frames;
        else Finish(voice);
    }

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> frames of interleaved stereo at <paramref name="sampleRate"/> into
    /// <paramref name="output"/> (overwriting it) and moves the audio clock on by as much.
    /// </summary>
    public void Render(Span<float> output, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The output needs a positive sample rate.");
        if (output.Length % 2 != 0) throw new ArgumentException("Stereo output needs an even number of samples.", nameof(output));
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;

        var listener = Listener;
        bool hasListener = listener.IsAlive() && listener.IsActiveAndEnabled;
        Vector3 listenerPosition = hasListener ? listener!.Transform.Position : Vector3.Zero;
        Vector3 listenerRight = hasListener ? listener!.Transform.Right : Vector3.UnitX;
        float master = Muted ? 0f : _volume;

        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (IsHeld(voice) || voice.Finished) continue;
            int startFrame = 0;
            if (voice.StartDsp > DspTime)
            {
                double wait = (voice.StartDsp - DspTime) * sampleRate;
                if (wait >= frames) continue;
                startFrame = (int)wait;
            }
            var (left, right) = TargetGains(voice, master, hasListener, listenerPosition, listenerRight);
            if (Tap is null) MixVoice(voice, output, startFrame, frames, sampleRate, left, right);
            else MixMetered(voice, output, startFrame, frames, sampleRate, left, right);
        }
        DspTime += (double)frames / sampleRate;
        Limit(output, sampleRate);
        int over = SoftClip(output);
        Tap?.Mixed(output, sampleRate, over);
        ReleaseFinished();
    }

    private static (float Left, float Right) TargetGains(AudioVoice voice, float master, bool hasListener, Vector3 listenerPosition, Vector3 listenerRight)
    {
        var source = voice.Source;
        if (source is null) return (master * voice.VolumeScale, master * voice.VolumeScale);
        float gain = source.Mute ? 0f : master * source.Volume * voice.VolumeScale;
        if (source.OutputGroup is { } group) gain *= group.EffectiveGain;
        float pan = 0f;
        // Without a listener, positional sources play flat: no distance attenuation and no pan.
        if (hasListener && source.SpatialBlend > 0f)
        {
            var (spatialGain, spatialPan) = AudioSpatializer.Evaluate(source.Position, listenerPosition, listenerRight,
                source.SpatialBlend, source.MinDistance, source.MaxDistance);
            gain *= spatialGain;
            pan = spatialPan;
        }
        return AudioSpatializer.ChannelGains(gain, pan);
    }

    /// <returns>The frame after the last one the voice sounded in.</returns>
    private static int MixVoice(AudioVoice voice, Span<float> output, int startFrame, int frames, int sampleRate, float targetLeft, float targetRight)
    {
        var clip = voice.Clip;
        var data = clip.Data;
        int clipFrames = clip.Frames;
        int channels = clip.Channels;
        bool loop = voice.Loop;
        double step = (double)clip.SampleRate / sampleRate * voice.Pitch;
        float gainLeft = voice.HasGains ? voice.LastGainLeft : targetLeft;
        float gainRight = voice.HasGains ? voice.LastGainRight : targetRight;
        int span = frames - startFrame;
        float rampLeft = (targetLeft - gainLeft) / span;
        float rampRight = (targetRight - gainRight) / span;
        double position = voice.Position;

        int f = startFrame;
        for (; f < frames; f++)
        {
            if (position >= clipFrames)
            {
                if (!loop || clipFrames == 0)
                {
                    Finish(voice);
                    break;
                }
                position %= clipFrames;
            }
            int index = (int)position;
            float frac = (float)(position - index);
            int next = index + 1;
            if (next >= clipFrames) next = loop ? 0 : index;
            float l, r;
            if (channels == 1)
            {
                float a = data[index];
                l = r = a + (data[next] - a) * frac;
            }
            else
            {
                float al = data[index * 2], ar = data[index * 2 + 1];
                l = al + (data[next * 2] - al) * frac;
                r = ar + (data[next * 2 + 1] - ar) * frac;
            }
            output[f * 2] += l * gainLeft;
            output[f * 2 + 1] += r * gainRight;
            gainLeft += rampLeft;
            gainRight += rampRight;
            position += step;
        }
        voice.Position = position;
        voice.LastGainLeft = targetLeft;
        voice.LastGainRight = targetRight;
        voice.HasGains = true;
        if (!voice.Finished) WrapOrFinish(voice);
        return f;
    }

    // The voice's own contribution is what it adds to a scratch block: mixed alone, measured, then added in.
    private float[] _meterBlock = [];

    private void MixMetered(AudioVoice voice, Span<float> output, int startFrame, int frames, int sampleRate, float left, float right)
    {
        if (_meterBlock.Length < output.Length) _meterBlock = new float[output.Length];
        var alone = _meterBlock.AsSpan(0, output.Length);
        alone.Clear();
        double startDsp = DspTime + (double)startFrame / sampleRate;
        int end = MixVoice(voice, alone, startFrame, frames, sampleRate, left, right);
        float peak = voice.MeterPeak;
        double sum = 0;
        for (int i = startFrame * 2; i < end * 2; i++)
        {
            float x = alone[i];
            output[i] += x;
            float a = MathF.Abs(x);
            if (a > peak) peak = a;
            sum += x * x;
        }
        if (voice.MeterStart < 0)
        {
            voice.MeterStart = startDsp;
            voice.MeterSource = voice.Source is { IsDestroyed: false } source ? source.GameObject.Name : "";
        }
        voice.MeterPeak = peak;
        voice.MeterSumSquares += sum;
        voice.MeterSamples += (end - startFrame) * 2;
    }

    // The bus limiter: when a crowd of sounds stacks up, the whole mix is turned down smoothly and comes back over
    // a fifth of a second, instead of every peak being squashed by the clipper below.
    // It acts at once on a peak (nothing gets through) and lets go slowly (no pumping, no clicks).
    private const float LimitThreshold = 0.7f;
    private const float LimitReleaseSeconds = 0.2f;
    private float _limitGain = 1f;

    private void Limit(Span<float> output, int sampleRate)
    {
        float release = 1f - MathF.Exp(-1f / (LimitReleaseSeconds * sampleRate));
        float gain = _limitGain;
        for (int i = 0; i + 1 < output.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(output[i]), MathF.Abs(output[i + 1]));
            float target = peak > LimitThreshold ? LimitThreshold / peak : 1f;
            gain = target < gain ? target : gain + (target - gain) * release;
            output[i] *= gain;
            output[i + 1] *= gain;
        }
        _limitGain = gain;
    }

    /// <summary>Leaves quiet mixes untouched and bends peaks smoothly under full scale instead of clipping them.</summary>
    /// <returns>How many samples were above full scale before they were bent.</returns>
    private static int SoftClip(Span<float> output)
    {
        const float knee = 0.75f;
        const float room = 1f - knee;
        int over = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float a = MathF.Abs(x);
            if (a <= knee) continue;
            if (a > 1f) over++;
            output[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
        }
        return over;
    }

    protected override void OnShutdown()
    {
        // Finishing each voice clears the counts and MainVoice references its source holds before
        // the backend goes.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Finish(_voices[i]);
            Release(i);
        }
        _backend.Dispose();
    }
}
