using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The scene's audio mixers, asked for groups by name.</summary>
public class AudioManager : Behaviour
{
    public AudioMixer[] AudioMixers = [];

    /// <summary>The groups of the first mixer that has any whose path contains <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        foreach (var mixer in AudioMixers)
        {
            if (mixer is null) continue;
            var groups = mixer.FindMatchingGroups(subPath);
            if (groups.Length > 0) return groups;
        }
        return [];
    }

    public void SetFloat(string name, float value)
    {
        foreach (var mixer in AudioMixers) mixer?.SetFloat(name, value);
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        return AudioMixers.Length > 0 && AudioMixers[0] is not null && AudioMixers[0].GetFloat(name, out value);
    }
}
