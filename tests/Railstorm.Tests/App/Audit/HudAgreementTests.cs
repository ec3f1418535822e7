/*
 * Tests HudAgreement.Check, which compares what the HUD displays with what the game holds. Each
 * case builds the same correct HUD on a RunUiFixture, spoils at most one displayed value by hand
 * and then runs the check once. The game's own values stay untouched, so a finding can come only
 * from the display.
 */
using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;
using Railstorm.Tests.Game.Ui.Run;

namespace Railstorm.Tests.App.Audit;

/// <summary>The run's interface checked against the game, on the HUD as the game lays it out, each with one fault put in.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HudAgreementTests
{
    /// <summary>
    /// The second value is the start of the expected finding, and null means that nothing may be
    /// found. Buttons and slots are numbered from 1 in the messages but from 0 in the code.
    /// </summary>
    public static TheoryData<string, string?> Faults => new()
    {
        { "none", null },
        { "highlight on the other slot", "weapon button 2 is highlighted but the player holds slot 1" },
        { "no highlight", "weapon button 1 is not highlighted but the player holds it" },
        { "ammo bar behind", "ammo bar shows 20 % but the magazine holds 100 %" },
        { "health bar wrong", "health bar shows 30 % but the player has 100 %" },
        { "gold counter stale", "gold counter shows \"5\" but the store holds 120" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_hud_shows_what_the_game_holds(string fault, string? expected)
    {
        using var f = new RunUiFixture(weapon0: 0, weapon1: 1);
        var panel = f.Hud();
        panel.Init();
        panel.StartGame();
        var coin = UiFactory.Text("CoinText", f.Canvas.Transform, new Vector2(200, 80), "", 40f);
        var money = coin.GameObject.AddComponent<MoneyPanel>();
        money.coinText = coin;
        // The store is filled before the counter is refreshed, so the counter starts out right at
        // 120 and the stale case differs by its own edit alone.
        PlayerPrefsManager.Money = 120;
        money.UpdateMoneyInstantly();
        // The HUD gets a second to settle before a fault is put in. No step may follow the fault,
        // as an update could put the display right again.
        f.StepSeconds(1f);

        var health = f.Rig.PlayerHealth!;
        var bar = SceneManager.FindObjectOfType<PlayerHealthBar>()!;
        var counters = new List<AmmoCounter>();
        Runtime.Current.Scenes.FindAll(counters);
        Assert.Equal(0, f.Weapons.ActiveWeaponIndex);

        switch (fault)
        {
            case "highlight on the other slot":
                // Both backgrounds change, so two findings arise: button 1 lacks its highlight and
                // button 2 has one too many.
                panel.weapon0!.bg!.Sprite = panel.weapon0.defaultBg;
                panel.weapon1!.bg!.Sprite = panel.weapon1.selectBg;
                break;
            case "no highlight": panel.weapon0!.bg!.Sprite = panel.weapon0.defaultBg; break;
            // The magazine is full, so a fill of 0.2 reads as 20 % against 100 %. Single fails the
            // test unless exactly one counter belongs to the held weapon.
            case "ammo bar behind": counters.Single(c => c.Weapon == f.Weapons.GetActiveWeapon()).AmmoFillImage!.FillAmount = 0.2f; break;
            case "health bar wrong": bar.HealthFillImage!.FillAmount = 0.3f; break;
            case "gold counter stale": coin.Value = "5"; break;
        }

        var found = HudAgreement.Check(f.Weapons, panel, health, bar, counters, money);
        if (expected is null) Assert.Empty(found);
        else Assert.Contains(found, v => v.What.StartsWith(expected, StringComparison.Ordinal));
        // The one fault put in is the only kind reported (two buttons can both be wrong about one slot).
        if (expected is not null) Assert.All(found, v => Assert.StartsWith(expected.Split(' ')[0], v.What, StringComparison.Ordinal));
    }
}
