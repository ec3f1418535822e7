namespace Railstorm.Tests.App;

/// <summary>The sound check the closing notes quote: every event of the game heard in the mix, nothing clipped.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SoundCheckTests
{
    [Fact]
    public void Every_sound_event_is_heard_above_the_floor_each_weapon_sounds_its_own_and_the_switch_and_the_fade_silence_the_mix()
    {
        var output = new StringWriter();
        int code = Railstorm.App.RailstormApp.Run(["--sound-check"], output, new StringWriter());

        // The check fails on an event never heard or under the floor, a shared shot, a clipped mix, a sound switch
        // that leaves anything audible, or a fade that does not reach silence.
        string text = output.ToString();
        Assert.True(code == 0, text);
        var lines = text.Split('\n');
        // One shot line for every weapon of the game.
        int weapons = Railstorm.Content.ShippedContent.LoadConfigs().weaponDataSO.weaponSOs.Length;
        Assert.Equal(weapons, lines.Count(l => l.StartsWith("shot: ", StringComparison.Ordinal)));
        foreach (string e in new[] { "menu music", "run music", "UI click", "reload", "hit confirm", "kill confirm", "enemy death", "pickup (coin)",
            "station arrival", "sniper aim", "win", "loss" })
            Assert.Contains(lines, l => l.StartsWith(e + " ", StringComparison.Ordinal));
        // Each chapter's boss is heard entering, firing its cannon and dying, in its own level.
        foreach (string boss in Railstorm.Content.TemplateNames.Bosses)
        {
            foreach (string e in new[] { "appears", "cannon", "death" })
                Assert.Contains(lines, l => l.StartsWith($"boss {e}: {boss.Replace("Boss.", "", StringComparison.Ordinal)} ", StringComparison.Ordinal));
        }
        Assert.EndsWith("sound check: ok", text.TrimEnd(), StringComparison.Ordinal);
    }
}
