/*
 * Covers the popup that recommends a weapon before a run: the free gift of the tutorial level, the
 * case with nothing to offer, and the offer paid for by an advertisement. Each test sets up the
 * fixture and catalogue first and then calls Build, because the popup's offer is already read
 * straight after Init. What a choice did is read from the stored weapon numbers, the rig's slots
 * and the count of closings.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;
using Railstorm.Tests.Game.Combat;

namespace Railstorm.Tests.Game.Ui.Run;

[Collection(GameStaticsCollection.Name)]
public sealed class RecommendWeaponPopupTests
{
    /// <summary>
    /// The count is returned as a function over the captured local, so a test reads its current
    /// value and not the zero it had when the tuple was made.
    /// </summary>
    private static (RecommendWeaponPopup Popup, Func<int> Closed) Build(RunUiFixture f)
    {
        var popup = RunScreens.BuildRecommendPopup(f.Canvas.Transform);
        popup.chooseSlotPanel = RunScreens.BuildSlotChooser(f.Canvas.Transform);
        int closed = 0;
        popup.Init(f.Rig, () => closed++);
        return (popup, () => closed);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void The_tutorial_level_gives_weapon_6_for_good_without_an_advertisement_or_a_way_out(int weapon1)
    {
        // With a second weapon already carried, the gift takes its slot: the lesson then names what slot 2 holds.
        using var f = new RunUiFixture(chapter: 0, level: 1, weapon1: weapon1);
        var first = f.Weapons.GetWeaponAtSlotIndex(0);
        var second = f.Weapons.GetWeaponAtSlotIndex(1);
        var catalogue = f.Combat.Configs.weaponDataSO;
        // Range(2, 5) adds ids 2 to 6 behind weapons 0 and 1, so each id equals its array index
        // and weapon 6 exists to be given.
        catalogue.weaponSOs = [.. catalogue.weaponSOs, .. Enumerable.Range(2, 5).Select(i => new WeaponSO
        {
            weaponId = i, weaponName = "W" + i, weaponControllerPrefabs = new TemplateRef(CombatFixture.ShotgunTemplate),
        })];
        var (popup, closed) = Build(f);
        Assert.True(popup.CanShow);
        Assert.Equal(6, popup.weaponData1Index);
        Assert.False(popup.weapon1Ads!.GameObject.ActiveSelf);
        Assert.False(popup.weapon2Holder!.ActiveSelf);
        Assert.True(popup.tutHandGO!.ActiveSelf);

        popup.Show();
        // Longer than the 1.2 seconds after which an ordinary offer shows its no-thanks button, so
        // the button is really withheld here.
        f.StepSeconds(2f);
        Assert.False(popup.noThanksButton!.ActiveSelf);

        popup.OnButtonClick_ChooseWeapon1();
        Assert.Equal(6, PlayerPrefsManager.CurrentPlayerWeapon1);
        // Both the saved weapon and the run's cached one change, which makes the gift permanent;
        // the paid offer further down changes the cache alone.
        Assert.Equal(6, PlayerPrefsManager.CurrentPlayerWeaponCache1);
        f.Step();
        var gift = f.Weapons.GetWeaponAtSlotIndex(1);
        Assert.NotNull(gift);
        // With an empty second slot second is null and this check passes by itself, so the null
        // check above carries that case.
        Assert.NotSame(second, gift);
        Assert.Same(first, f.Weapons.GetWeaponAtSlotIndex(0));
        Assert.Equal(1, closed());
    }

    [Fact]
    public void Nothing_left_to_offer_means_no_popup()
    {
        using var f = new RunUiFixture();
        // Weapon 0 is carried and weapon 1 now counts as unlocked, which uses up the two-weapon
        // catalogue.
        f.Combat.Configs.weaponDataSO.weaponSOs[1].defaultUnlock = true;
        var (popup, _) = Build(f);
        Assert.False(popup.CanShow);
    }

    [Fact]
    public void A_paid_out_offer_replaces_the_chosen_carried_weapon_for_this_run_only()
    {
        using var f = new RunUiFixture(weapon0: 0);
        var ads = RunUiFixture.InstantAds();
        var (popup, closed) = Build(f);
        Assert.Equal(1, popup.weaponData1Index);
        Assert.False(popup.weapon2Holder!.ActiveSelf);
        Assert.True(popup.weapon1Ads!.GameObject.ActiveSelf);

        popup.Show();
        f.StepSeconds(1.2f);
        Assert.True(popup.noThanksButton!.ActiveSelf);

        // With the switch off no advertisement can be shown, so the press leads nowhere; the same
        // press with it on opens the slot chooser. The popup closes only once a slot is chosen.
        ads.dontShowForTest = false;
        popup.OnButtonClick_ChooseWeapon1();
        Assert.False(popup.chooseSlotPanel!.IsChoosing);
        ads.dontShowForTest = true;
        popup.OnButtonClick_ChooseWeapon1();
        Assert.True(popup.chooseSlotPanel.IsChoosing);
        Assert.Equal(0, closed());

        popup.chooseSlotPanel.Choose(0);
        Assert.Equal(1, PlayerPrefsManager.CurrentPlayerWeaponCache0);
        Assert.Equal(0, PlayerPrefsManager.CurrentPlayerWeapon0);
        Assert.Equal(CombatFixture.ShotgunTemplate, f.Weapons.GetWeaponAtSlotIndex(0)!.SourcePrefab!.Name);
        Assert.Equal(1, closed());
    }
}
