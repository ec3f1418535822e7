using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Plays clips from a point in the world: one main clip (play, scheduled play, loop, pause, seek) plus any number of
/// fire-and-forget one-shots. <see cref="SpatialBlend"/> 0 is flat 2D; 1 is fully positional, attenuated between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/> and panned around the listener.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    internal AudioVoice? MainVoice;
    internal int OneShotCount;
    internal bool Paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip replaces what is playing, as a tape would.
            if (MainVoice is not null) System?.StopVoice(MainVoice);
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is the clip's own, 0 holds it. At most 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }

    /// <summary>Keeps playing while the listener is paused (interface sounds over a pause screen).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>0 = flat 2D, 1 = fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Within this distance a positional sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = float.IsNaN(value) ? 1f : MathF.Max(value, AudioSpatializer.SmallestDistance);
            if (_maxDistance < _minDistance) _maxDistance = _minDistance;
        }
    }

    /// <summary>Beyond this distance a positional sound gets no quieter.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? _minDistance : MathF.Max(value, _minDistance);
    }

    /// <summary>The mixer group the source plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>The main clip or a one-shot is playing (or scheduled and waiting for its time).</summary>
    public bool IsPlaying => !Paused && (MainVoice is not null || OneShotCount > 0);

    /// <summary>Position of the main clip in seconds; 0 when it is not playing.</summary>
    public float Time
    {
        get => MainVoice is null ? 0f : (float)(MainVoice.Position / MainVoice.Clip.SampleRate);
        set
        {
            if (MainVoice is null) return;
            double frames = Math.Clamp((double)(float.IsNaN(value) ? 0f : value) * MainVoice.Clip.SampleRate, 0, MainVoice.Clip.Frames);
            MainVoice.Position = frames;
        }
    }

    /// <summary>The world position sounds come from.</summary>
    public Vector3 Position => Transform.Position;

    private AudioSystem? System => IsDestroyed ? null : GameObject.Runtime.GetSystem<AudioSystem>();

    /// <summary>Plays <see cref="Clip"/> from the start now (restarting it if it was playing, resuming a pause).</summary>
    public void Play() => PlayAt(null);

    /// <summary>Plays <see cref="Clip"/> when the audio clock (<see cref="AudioSettings.DspTime"/>) reaches <paramref name="dspTime"/>.</summary>
    public void PlayScheduled(double dspTime) => PlayAt(dspTime);

    /// <summary>Plays <see cref="Clip"/> after <paramref name="delay"/> seconds of audio time.</summary>
    public void PlayDelayed(float delay)
    {
        var system = System;
        if (system is null) return;
        PlayAt(system.DspTime + Math.Max(0f, delay));
    }

    private void PlayAt(double? dspTime)
    {
        if (_clip is null || !CanPlay()) return;
        var system = System!;
        Paused = false;
        if (MainVoice is null) MainVoice = system.StartVoice(this, _clip, oneShot: false, 1f, dspTime);
        else system.Restart(MainVoice, dspTime);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of anything else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }
        if (!CanPlay()) return;
        System!.StartVoice(this, clip, oneShot: true, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale), null);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => System?.StopSource(this);

    /// <summary>Holds the main clip and the one-shots where they are until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause() => Paused = true;

    public void UnPause() => Paused = false;

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Cannot play the disabled audio source '{Name}'.");
        return false;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();
}
