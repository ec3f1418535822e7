/*
 * Checks AudioMixer without a host: the decibel conversion, the group tree built from
 * slash-separated paths, and volumes exposed under a parameter name. Gains multiply down the tree,
 * so a change on a parent shows in the EffectiveGain of the groups under it.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Audio;

public sealed class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_turn_into_linear_gain(float db, float gain)
    {
        // Gain is 10^(dB/20), so -20 dB gives 0.1; clamping first brings -200 dB up to the silence
        // floor.
        Assert.Equal(gain, AudioMixer.DbToGain(AudioMixer.ClampDb(db)), 3);
    }

    [Fact]
    public void Group_paths_are_built_from_the_root_and_matched_by_contained_name()
    {
        var mixer = new AudioMixer("Main");
        var impact = mixer.AddGroup("Master/SFX/Impact");
        mixer.AddGroup("SFX/Pickup");
        mixer.AddGroup("Music");

        Assert.Equal("Master/SFX/Impact", impact.Path);
        Assert.Same(impact, mixer.AddGroup("Master/SFX/Impact"));
        // A path that does not start at the root is placed under it, so "SFX/Pickup" joins the
        // Master/SFX group made by the first call.
        Assert.Equal(["Master", "Master/SFX", "Master/SFX/Impact", "Master/SFX/Pickup", "Master/Music"], mixer.Groups.Select(g => g.Path));
        Assert.Equal(["Master/SFX/Impact"], mixer.FindMatchingGroups("Impact").Select(g => g.Path));
        // Matching looks at the whole path, so SFX itself and its two children count.
        Assert.Equal(3, mixer.FindMatchingGroups("SFX").Length);
        Assert.Empty(mixer.FindMatchingGroups("HUDVictory"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Master//X"));
    }

    [Fact]
    public void Exposed_master_volume_is_set_and_read_in_decibels_and_scales_every_group_below()
    {
        var mixer = new AudioMixer("Main");
        var impact = mixer.AddGroup("Master/SFX/Impact");
        mixer.ExposeVolume("MasterVolume", mixer.Master);

        Assert.False(mixer.SetFloat("Unknown", -10f));
        Assert.False(mixer.GetFloat("Unknown", out _));
        Assert.True(mixer.SetFloat("MasterVolume", -60f));
        Assert.True(mixer.GetFloat("MasterVolume", out float db));
        Assert.Equal(-60f, db);
        Assert.Equal(0.001f, impact.EffectiveGain, 5);

        mixer.SetFloat("MasterVolume", -500f);
        mixer.GetFloat("MasterVolume", out db);
        Assert.Equal(AudioMixer.SilenceDb, db);
        Assert.Equal(0f, impact.EffectiveGain);

        mixer.SetFloat("MasterVolume", 0f);
        impact.Parent!.VolumeDb = -6.0206f;
        impact.VolumeDb = -6.0206f;
        // Master at 0 dB is 1, and two groups at about 0.5 multiply to 0.25.
        Assert.Equal(0.25f, impact.EffectiveGain, 3);
        impact.Parent.Mute = true;
        Assert.Equal(0f, impact.EffectiveGain);
    }
}
