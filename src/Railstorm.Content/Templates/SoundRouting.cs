using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The mixer group a template's own audio source plays through. Templates are built when they are instantiated, so
/// the scene's mixer is there to ask; a scene without one (a gallery) leaves the source unrouted, without a warning.
/// Routed, a source follows the master volume: the end-of-run fade and the group levels apply to it.
/// </summary>
internal static class SoundRouting
{
    public static AudioMixerGroup? Group(AudioUtility.AudioGroups group) =>
        SceneManager.FindObjectOfType<AudioManager>() is null ? null : AudioUtility.GetAudioGroup(group);
}
