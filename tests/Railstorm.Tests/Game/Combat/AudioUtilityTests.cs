/*
 * Exercises the static audio helper against a headless engine: finding mixer groups through the
 * manager now in the scene, and playing one-shot clips on reused objects. MakeManager builds the
 * manager and mixer that the helper looks up. The helper keeps state between calls, so the tests
 * also replace the manager and the whole runtime to show that nothing old leaks through.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

/// <summary>
/// The helper's state is static, and xUnit does not run tests of one collection in parallel, so
/// these cannot disturb each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AudioUtilityTests
{
    /// <summary>
    /// Groups are given without the root name: "SFX/Impact" is later read back as
    /// "Master/SFX/Impact".
    /// </summary>
    private static (AudioManager Manager, AudioMixer Mixer) MakeManager(string name, params string[] groups)
    {
        var mixer = new AudioMixer(name);
        foreach (var path in groups) mixer.AddGroup(path);
        var manager = new GameObject(name).AddComponent<AudioManager>();
        manager.AudioMixers = [mixer];
        return (manager, mixer);
    }

    [Fact]
    public void Groups_come_from_the_current_manager_and_a_missing_one_stays_missing_until_it_exists()
    {
        using var host = new HeadlessHost();
        var (first, firstMixer) = MakeManager("first", "SFX/Impact", "SFX/Pickup");
        Assert.Same(firstMixer.GetGroup("Master/SFX/Impact"), AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.Impact));
        // Asked twice on purpose, so that a remembered answer is checked as well as a first
        // lookup.
        Assert.Same(firstMixer.GetGroup("Master/SFX/Impact"), AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.Impact));
        Assert.Null(AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.WeaponShoot));
        // The lookup above has just returned null. Finding the group now proves that a miss is not
        // remembered.
        var shoot = firstMixer.AddGroup("SFX/WeaponShoot");
        Assert.Same(shoot, AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.WeaponShoot));

        // A new scene brings a new manager: its groups answer, not the ones remembered from the old one.
        EngineObject.Destroy(first.GameObject);
        host.Step();
        // The path differs from the first mixer's, so the match rests on the last name, Impact.
        // Pickup was only in the old mixer and must now give null.
        var (_, secondMixer) = MakeManager("second", "Other/Impact");
        Assert.Same(secondMixer.GetGroup("Master/Other/Impact"), AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.Impact));
        Assert.Null(AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.Pickup));
    }

    [Fact]
    public void A_one_shot_plays_where_asked_and_its_object_is_used_again_once_the_clip_is_over_never_while_it_plays()
    {
        using var host = new HeadlessHost();
        var (_, mixer) = MakeManager("audio", "SFX/Impact");
        var clip = new AudioClip("thud", new float[4000], 8000); // half a second
        // 800 samples at 8000 per second last 0.1 s.
        var other = new AudioClip("ping", new float[800], 8000);

        AudioUtility.CreateSFX(clip, new System.Numerics.Vector3(1, 2, 3), AudioUtility.AudioGroups.Impact, 1f, 3f);
        host.Step();
        var first = SceneManager.FindObjectsOfType<AudioSource>().Single(s => s.GameObject.Name == "SFX thud");
        Assert.True(first.IsPlaying);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), first.Transform.Position);
        Assert.Same(mixer.GetGroup("Master/SFX/Impact"), first.OutputGroup);
        Assert.Equal(3f, first.MinDistance);

        // While the first still plays, a second one-shot gets an object of its own.
        AudioUtility.CreateSFX(other, System.Numerics.Vector3.Zero, AudioUtility.AudioGroups.Impact, 0f);
        host.Step();
        var second = SceneManager.FindObjectsOfType<AudioSource>().Single(s => s.GameObject.Name == "SFX ping");
        Assert.NotSame(first, second);

        // One second outlasts both clips (0.5 s and 0.1 s), after which neither source may be
        // found as active in the scene.
        host.StepSeconds(1f);
        Assert.Empty(SceneManager.FindObjectsOfType<AudioSource>());
        AudioUtility.CreateSFX(other, new System.Numerics.Vector3(5, 0, 0), AudioUtility.AudioGroups.Impact, 0f, 2f);
        host.Step();
        var reused = SceneManager.FindObjectsOfType<AudioSource>().Single();
        // Either idle object may be handed out, so the test accepts both and compares identity
        // only.
        Assert.True(ReferenceEquals(reused, first) || ReferenceEquals(reused, second));
        Assert.Equal("SFX ping", reused.GameObject.Name);
        Assert.Same(other, reused.Clip);
        Assert.Equal(2f, reused.MinDistance);
        Assert.True(reused.IsPlaying);

        // Objects of a runtime that is gone are never handed to the next one.
        host.StepSeconds(1f);
        // The host is disposed here, ahead of the end of its scope, so that the next runtime
        // starts after it is gone. The using declaration disposes it a second time when the method
        // ends.
        host.Dispose();
        using var next = new HeadlessHost();
        MakeManager("audio", "SFX/Impact");
        AudioUtility.CreateSFX(clip, System.Numerics.Vector3.Zero, AudioUtility.AudioGroups.Impact, 0f);
        next.Step();
        var fresh = SceneManager.FindObjectsOfType<AudioSource>().Single();
        Assert.False(ReferenceEquals(fresh, first) || ReferenceEquals(fresh, second));
    }
}
