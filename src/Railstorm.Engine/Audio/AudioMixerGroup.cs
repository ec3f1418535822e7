namespace Railstorm.Engine;

/// <summary>A bus of an <see cref="AudioMixer"/>: its volume in decibels applies to every source routed to it and to its sub-groups.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, AudioMixerGroup? parent, string name)
    {
        Mixer = mixer;
        Parent = parent;
        Name = name;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the mixer's root down, joined by '/': "Master/SFX/Impact".</summary>
    public string Path { get; }

    /// <summary>Attenuation in decibels, from <see cref="AudioMixer.SilenceDb"/> (silent) up to <see cref="AudioMixer.MaxDb"/>.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = AudioMixer.ClampDb(value);
    }

    public bool Mute { get; set; }

    /// <summary>Linear gain of this group and all groups above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                gain *= AudioMixer.DbToGain(g._volumeDb);
            }
            return gain;
        }
    }
}
