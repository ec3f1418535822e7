namespace Railstorm.Engine;

/// <summary>
/// A tree of groups under one root ("Master"), with named parameters exposed for game code to drive
/// (for instance "MasterVolume" bound to the root's volume, in decibels).
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilenceDb = -80f;

    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposedVolumes = new(StringComparer.Ordinal);

    public AudioMixer(string name, string rootGroup = "Master")
    {
        if (string.IsNullOrWhiteSpace(rootGroup) || rootGroup.Contains('/', StringComparison.Ordinal))
            throw new ArgumentException($"'{rootGroup}' is not a group name.", nameof(rootGroup));
        Name = name;
        Master = new AudioMixerGroup(this, null, rootGroup);
        _groups.Add(Master);
        _byPath[Master.Path] = Master;
    }

    public AudioMixerGroup Master { get; }

    /// <summary>All groups, the root first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds the group at <paramref name="path"/> ("Master/SFX/Impact"), creating missing groups on the way; returns the existing one if there is.</summary>
    public AudioMixerGroup AddGroup(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var parts = path.Split('/');
        if (parts[0] != Master.Name) parts = [Master.Name, .. parts];
        var group = Master;
        for (int i = 1; i < parts.Length; i++)
        {
            var name = parts[i];
            if (name.Length == 0) throw new ArgumentException($"The group path '{path}' has an empty part.", nameof(path));
            var childPath = group.Path + "/" + name;
            if (!_byPath.TryGetValue(childPath, out var child))
            {
                child = new AudioMixerGroup(this, group, name);
                _groups.Add(child);
                _byPath[childPath] = child;
            }
            group = child;
        }
        return group;
    }

    public AudioMixerGroup? GetGroup(string path) => _byPath.GetValueOrDefault(path);

    /// <summary>Groups whose path contains <paramref name="subPath"/>, in the order they were added; empty when none does.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
        {
            if (g.Path.Contains(subPath, StringComparison.Ordinal)) found.Add(g);
        }
        return found.ToArray();
    }

    /// <summary>Makes <paramref name="group"/>'s volume settable as the parameter <paramref name="name"/>.</summary>
    public void ExposeVolume(string name, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException($"The group '{group.Path}' belongs to another mixer.", nameof(group));
        _exposedVolumes[name] = group;
    }

    public IEnumerable<string> ExposedParameters => _exposedVolumes.Keys;

    /// <summary>Sets an exposed parameter (decibels for volumes); false when no parameter has that name or the value is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposedVolumes.TryGetValue(name, out var group) || float.IsNaN(value)) return false;
        group.VolumeDb = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (_exposedVolumes.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    public static float ClampDb(float db) => float.IsNaN(db) ? SilenceDb : Math.Clamp(db, SilenceDb, MaxDb);

    public static float DbToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Decibels for a linear gain; silence for zero or less.</summary>
    public static float GainToDb(float gain) => gain <= 0f || float.IsNaN(gain) ? SilenceDb : ClampDb(20f * MathF.Log10(gain));
}
