/*
 * Checks that looking up an audio group by enum value is answered from the mixers of the
 * AudioManager now in the scene. The test builds one manager, queries it, destroys it and builds
 * another, so results remembered from the first must not outlive it.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class AudioUtilityTests
{
    /// <summary>
    /// Paths leave out the root: a group added as "SFX/Impact" is read back from the mixer as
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
        Assert.Same(firstMixer.GetGroup("Master/SFX/Impact"), AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.Impact));
        Assert.Null(AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.WeaponShoot));
        // The lookup above found nothing; adding the group now shows that a miss is not
        // remembered.
        var shoot = firstMixer.AddGroup("SFX/WeaponShoot");
        Assert.Same(shoot, AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.WeaponShoot));

        // A new scene brings a new manager: its groups answer, not the ones remembered from the old one.
        EngineObject.Destroy(first.GameObject);
        host.Step();
        var (_, secondMixer) = MakeManager("second", "Other/Impact");
        Assert.Same(secondMixer.GetGroup("Master/Other/Impact"), AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.Impact));
        // Pickup existed in the first mixer alone, so a non-null answer here would be a stale one.
        Assert.Null(AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.Pickup));
    }
}
