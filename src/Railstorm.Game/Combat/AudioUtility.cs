/*
 * Plays one-shot clips on reused OneShotSound objects and converts the master volume between a
 * linear value and decibels. CreateSFX takes a free sound or creates one, sets up its source and
 * routes it through GetAudioGroup, which searches the mixers by the enum member's name. The
 * scene's AudioManager is held in a static field and looked up again once it is no longer alive.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>One-shot sounds at a position through the named mixer groups, and the master volume.</summary>
public static class AudioUtility
{
    public const string MasterVolumeParameter = "MasterVolume";

    private static AudioManager? s_AudioManager;
    /// <summary>
    /// One slot per group, indexed by enum value: 10 + 1 = 11 slots. A member numbered above
    /// EnemyAttack would still be searched for, but not cached.
    /// </summary>
    private static readonly AudioMixerGroup?[] s_GroupCache = new AudioMixerGroup?[(int)AudioGroups.EnemyAttack + 1];
    private static AudioManager? s_GroupCacheOwner;

    /// <summary>
    /// The member names are the search text for mixer groups, so renaming one changes which group
    /// it finds.
    /// </summary>
    public enum AudioGroups
    {
        DamageTick = 0,
        Impact = 1,
        EnemyDetection = 2,
        Pickup = 3,
        WeaponShoot = 4,
        WeaponOverheat = 5,
        WeaponChargeBuildup = 6,
        WeaponChargeLoop = 7,
        HUDVictory = 8,
        HUDObjective = 9,
        EnemyAttack = 10,
    }

    public static void CreateSFX(AudioClip clip, Vector3 position, AudioGroups audioGroup, float spatialBlend, float rolloffDistanceMin = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sound = OneShotSound.TakeFree() ?? OneShotSound.Create(NameFor(clip));
        var go = sound.GameObject;
        if (sound.Source!.Clip != clip) go.Name = NameFor(clip);
        go.Transform.Position = position;
        var source = sound.Source;
        source.Clip = clip;
        source.SpatialBlend = spatialBlend;
        source.MinDistance = rolloffDistanceMin;
        source.OutputGroup = GetAudioGroup(audioGroup);
        sound.Begin(clip.Length);
        source.Play();
    }

    private static readonly Dictionary<AudioClip, string> s_SfxNames = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Builds the name once per clip, so repeated sounds do not join strings again; the lock covers
    /// lookup and insert together.
    /// </summary>
    private static string NameFor(AudioClip clip)
    {
        lock (s_SfxNames)
        {
            if (!s_SfxNames.TryGetValue(clip, out var name)) s_SfxNames[clip] = name = "SFX " + clip.Name;
            return name;
        }
    }

    public static AudioMixerGroup? GetAudioGroup(AudioGroups group)
    {
        if (!s_AudioManager.IsAlive()) s_AudioManager = SceneManager.FindObjectOfType<AudioManager>();
        // Every hit and shot asks: the answer is kept per group for the manager that gave it.
        int slot = (int)group;
        bool cacheable = s_AudioManager is not null && slot >= 0 && slot < s_GroupCache.Length;
        if (cacheable)
        {
            // Cached groups came from one manager's mixers, so a different manager empties the
            // cache.
            if (!ReferenceEquals(s_GroupCacheOwner, s_AudioManager))
            {
                Array.Clear(s_GroupCache);
                s_GroupCacheOwner = s_AudioManager;
            }
            if (s_GroupCache[slot] is { } known) return known;
        }
        var groups = s_AudioManager?.FindMatchingGroups(group.ToString());
        if (groups is { Length: > 0 })
        {
            if (cacheable) s_GroupCache[slot] = groups[0];
            return groups[0];
        }
        Log.Warning("Didn't find audio group for " + group);
        return null;
    }

    public static void SetMasterVolume(float value)
    {
        if (!s_AudioManager.IsAlive()) s_AudioManager = SceneManager.FindObjectOfType<AudioManager>();
        if (s_AudioManager is null) return;
        // The logarithm of 0 is negative infinity, so 0 and below become 0.001, giving 20 * -3 =
        // -60 dB; 1 gives 0 dB.
        if (value <= 0f) value = 0.001f;
        float db = 20f * MathF.Log10(value);
        s_AudioManager.SetFloat(MasterVolumeParameter, db);
    }

    public static float GetMasterVolume()
    {
        if (!s_AudioManager.IsAlive()) s_AudioManager = SceneManager.FindObjectOfType<AudioManager>();
        if (s_AudioManager is null || !s_AudioManager.GetFloat(MasterVolumeParameter, out float db)) return 1f;
        // Inverse of SetMasterVolume: -20 dB gives 10^-1 = 0.1.
        return MathF.Pow(10f, db / 20f);
    }
}
