/*
 * Exercises the station popup that sells boosters and weapons for gold or for an advertisement. A
 * test builds a RunUiFixture, opens the popup for a station made of booster and weapon offers,
 * then presses buttons and steps simulated time. Results are read from the popup's completion
 * flags, the gold balance, the rig's boosters or weapon slots, and the fixture's count of
 * completed visits. Static inputs such as gold are set before opening, because the state of the
 * cards is judged from the moment the popup is open.
 */
using Railstorm.Game;
using Railstorm.Tests.Game.Combat;

namespace Railstorm.Tests.Game.Ui.Run;

/// <summary>
/// These tests depend on static state such as PlayerPrefsManager.Money and
/// GasStationController.weaponExceptionList. xUnit runs the tests of one collection one after
/// another, so a test in the same collection can't change a balance between a press and its
/// assertion.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GasSelectPopupTests
{
    /// <summary>
    /// A missing card counts as not shown. ActiveSelf reads the card's own flag, so the result
    /// doesn't depend on whether its parents are active.
    /// </summary>
    private static bool Shown(OfferSelection? card) => card is not null && card.GameObject.ActiveSelf;

    [Fact]
    public void A_station_without_weapons_shows_only_its_booster_cards()
    {
        using var f = new RunUiFixture();
        var popup = f.Open(f.Station(RunUiFixture.Booster(50), RunUiFixture.Booster(60)));
        Assert.True(Shown(popup.boosterSelection1) && Shown(popup.boosterSelection2));
        Assert.False(Shown(popup.weaponSelection1) || Shown(popup.weaponSelection2));
        // Offers the station doesn't have start out complete. Otherwise a station with boosters
        // alone could never count as finished.
        Assert.True(popup._isWeaponSelectComplete1 && popup._isWeaponSelectComplete2);
        Assert.False(popup._isBoosterSelectComplete1 || popup._isBoosterSelectComplete2);
        Assert.True(f.Rig.GetComponent<PlayerInputHandler>()!.lockOn);
    }

    [Fact]
    public void Gold_exactly_the_price_buys_with_gold_and_the_rest_flips_to_the_advertisement()
    {
        using var f = new RunUiFixture();
        PlayerPrefsManager.Money = 75;
        // With a fee of 0.5: 50 costs 75 and 40 costs 60.
        var popup = f.Open(f.Station(RunUiFixture.Booster(50), RunUiFixture.Booster(40), fee: 0.5f));
        Assert.Equal("<sprite=0> 75", popup.boosterSelection1!.coinCostText!.Value);
        Assert.True(popup.boosterSelection1.ShowsGoldPrice && popup.boosterSelection2!.ShowsGoldPrice);

        popup.boosterSelection1.buyButton!.Press();
        Assert.Equal(0, PlayerPrefsManager.Money);
        Assert.Single(f.Rig.BoosterList);
        Assert.True(popup._isBoosterSelectComplete1);
        // The purchase leaves 0 gold, which no longer covers the 60 of the second card, so that
        // card changes its price display without being touched itself.
        Assert.False(popup.boosterSelection2.ShowsGoldPrice);
        Assert.True(popup.boosterSelection2.adsCostText!.GameObject.ActiveSelf);
        Assert.True(popup.IsShowing);
        // The completion flag is set within the press, but the card gets 0.6 s to disappear before
        // its visibility is checked.
        f.StepSeconds(0.6f);
        Assert.False(Shown(popup.boosterSelection1));
    }

    /// <summary>
    /// Three ways to pay for a single booster of 50. With 100 gold the click pays directly, with 0
    /// gold and instant advertisements the reward comes inside the click, and in the last row the
    /// test fires the reward callback itself one frame later.
    /// </summary>
    [Theory]
    [InlineData(100, false, false)]
    [InlineData(0, true, false)]
    [InlineData(0, false, true)]
    public void The_last_booster_closes_the_popup_only_when_taken_within_the_click(int gold, bool instantAds, bool stayOpen)
    {
        using var f = new RunUiFixture();
        var ads = RunUiFixture.InstantAds();
        ads.dontShowForTest = instantAds;
        PlayerPrefsManager.Money = gold;
        var popup = f.Open(f.Station(RunUiFixture.Booster(50)));
        popup.boosterSelection1!.buyButton!.Press();
        if (stayOpen)
        {
            // A real grant arrives on a later frame, after the click's completion check.
            Assert.Empty(f.Rig.BoosterList);
            f.Step();
            ads.rewardCallback!();
        }
        Assert.Single(f.Rig.BoosterList);
        // Checked before more time is stepped: the popup has to stop showing within the press
        // itself, while a late grant leaves it open although nothing remains to buy.
        Assert.Equal(stayOpen, popup.IsShowing);
        f.StepSeconds(1f);
        // A late grant hides the card but doesn't complete the visit, so the count stays 0 and the
        // input lock stays on.
        Assert.Equal(stayOpen ? 0 : 1, f.Completed);
        Assert.Equal(stayOpen, f.Rig.GetComponent<PlayerInputHandler>()!.lockOn);
        Assert.False(popup.boosterSelection1.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void The_gold_multiplier_is_offered_only_without_an_active_gold_booster(float goldPercent, bool offered)
    {
        using var f = new RunUiFixture();
        // The percentage is static and has to be in place before the popup opens, since the button
        // is checked straight after opening.
        PlayerCharacterController.BoosterGoldPercent = goldPercent;
        var popup = f.Open(f.Station(RunUiFixture.Booster(50)));
        Assert.Equal(offered, popup.x3GoldButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Skip_appears_three_seconds_of_game_time_after_opening_and_leaves_the_station()
    {
        using var f = new RunUiFixture();
        var popup = f.Open(f.Station(RunUiFixture.Booster(50)));
        // Opening took 0.5 s of the 1.1 s stepped.
        f.StepSeconds(2.3f);
        Assert.False(popup.skipButton!.GameObject.ActiveSelf);
        // The 0.6 s left over from opening plus 2.3 s makes 2.9 s, just short of three. Another
        // 0.3 s gives 3.2 s and passes the limit.
        f.StepSeconds(0.3f);
        Assert.True(popup.skipButton.GameObject.ActiveSelf);

        popup.skipButton.Press();
        f.StepSeconds(0.6f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1, f.Completed);
        Assert.False(f.Rig.GetComponent<PlayerInputHandler>()!.lockOn);
    }

    [Fact]
    public void An_unlocked_weapon_is_removed_free_without_the_slot_chooser()
    {
        using var f = new RunUiFixture();
        PlayerPrefsManager.Money = 500;
        // Marking the weapon as unlocked by default has to come before the station opens, because
        // it changes what the press does: no gold is taken and no slot is asked for.
        f.Combat.Configs.weaponDataSO.weaponSOs[1].defaultUnlock = true;
        var popup = f.Open(f.Station(RunUiFixture.Booster(50), weapon1: 1));
        popup.weaponSelection1!.buyButton!.Press();
        Assert.Equal(500, PlayerPrefsManager.Money);
        Assert.False(popup.chooseSlotPanel!.IsChoosing);
        Assert.True(popup._isWeaponSelectComplete1);
        Assert.Contains(1, GasStationController.weaponExceptionList);
        // The booster of 50 is still on offer, so finishing the weapon card doesn't close the
        // popup.
        Assert.True(popup.IsShowing);
    }

    [Fact]
    public void A_weapon_bought_with_gold_replaces_the_chosen_slot_once()
    {
        using var f = new RunUiFixture();
        PlayerPrefsManager.Money = 250;
        var popup = f.Open(f.Station(weapon1: 1));
        popup.weaponSelection1!.buyButton!.Press();
        // The weapon costs 200 here, taken from 250 at the press. The offer stays incomplete until
        // a slot has been chosen.
        Assert.Equal(50, PlayerPrefsManager.Money);
        Assert.False(popup._isWeaponSelectComplete1);
        var chooser = popup.chooseSlotPanel!;
        Assert.True(chooser.IsChoosing);
        f.StepSeconds(0.6f);
        Assert.Equal("Gun", chooser.weaponSlot0!.name!.Value);
        Assert.Equal("Not Equip", chooser.weaponSlot1!.name!.Value);

        chooser.weaponSlot0.btnWeapon!.Press();
        // The second press stands for a double tap. The weapon must be listed once and the slot
        // replaced once, which the single entry in weaponExceptionList confirms.
        chooser.weaponSlot0.btnWeapon.Press();
        Assert.Equal(1, PlayerPrefsManager.CurrentPlayerWeaponCache0);
        // The cached slot value changes to weapon 1 while the other stored value stays 0, so the
        // purchase doesn't overwrite the stored loadout.
        Assert.Equal(0, PlayerPrefsManager.CurrentPlayerWeapon0);
        Assert.Single(GasStationController.weaponExceptionList);
        Assert.True(popup._isWeaponSelectComplete1);
        Assert.Equal(CombatFixture.ShotgunTemplate, f.Weapons.GetWeaponAtSlotIndex(0)!.SourcePrefab!.Name);
        Assert.Null(f.Weapons.GetWeaponAtSlotIndex(1));
        // Completed by the slot choice, not by a click: the player leaves with skip.
        Assert.True(popup.IsShowing);
    }

    [Fact]
    public void The_bot_takes_what_gold_covers_then_gives_up()
    {
        using var f = new RunUiFixture();
        PlayerPrefsManager.Money = 60;
        var popup = f.Open(f.Station(RunUiFixture.Booster(50), RunUiFixture.Booster(40)));
        // The first call buys the booster of 50 and leaves 10. The second finds that 10 doesn't
        // cover 40 and returns false.
        Assert.True(popup.TryBuyWithGold());
        Assert.Equal(10, PlayerPrefsManager.Money);
        Assert.False(popup.TryBuyWithGold());
    }
}
