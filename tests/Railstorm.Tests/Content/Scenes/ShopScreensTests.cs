/*
 * Opens the weapon screen from the GamePlay menu and checks what buying, equipping and changing
 * tabs do. Both tests store level 1 before the scene loads, press the menu's weapons button and
 * give the screen a second to open. The first follows the money and a bought weapon through to the
 * rig; the second reads which weapon captions can be seen on each tab.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

[Collection(GameStaticsCollection.Name)]
public sealed class ShopScreensTests
{
    [Fact]
    public void The_menu_opens_the_weapon_screen_and_its_equipping_reaches_the_rig_on_close()
    {
        using var host = ContentHost.Start();
        PlayerPrefsManager.Level = 1;
        // 600 pays for one purchase at 500 and leaves 100, which the last check of this test
        // relies on.
        PlayerPrefsManager.Money = 600;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step();
        var menu = SceneManager.FindObjectOfType<MenuUI>()!;
        Assert.True(menu.weaponsButton!.GameObject.ActiveInHierarchy);
        Assert.True(menu.upgradePanel!.GameObject.ActiveInHierarchy);

        menu.weaponsButton.Press();
        host.StepSeconds(1f);
        var screen = SceneManager.FindObjectOfType<ShopScreen>()!;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        int weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs.Length;
        // A slot with a negative ID holds no weapon, so such slots are left out of the comparison.
        Assert.Equal(weapons, screen.selections.Count(s => s.ID >= 0));
        Assert.Equal("<sprite=0> 500", screen.costText!.Value);

        // Buy a weapon, equip it, and leave: the rig carries it into the next run.
        screen.OnClick_Buy();
        host.StepSeconds(3f);
        // The purchase is expected to unlock the cheapest weapon that is not unlocked by default,
        // and the same pick is worked out here. OrderBy is stable, so at equal cost the earlier
        // entry wins.
        int drawn = GameConfigsSO.Instance.weaponDataSO.weaponSOs.Where(w => !w.defaultUnlock).OrderBy(w => w.weaponCost).First().weaponId;
        Assert.True(GameConfigsSO.Instance.weaponDataSO.GetWeaponSO(drawn)!.IsWeaponUnlock);
        // The slots are indexed by weapon id here, so their order has to follow the ids.
        screen.selections[drawn].OnClick_Select();
        screen.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Back").Press();
        host.Step();
        Assert.False(screen.GameObject.ActiveInHierarchy);
        var manager = SceneManager.FindObjectOfType<PlayerWeaponsManager>()!;
        Assert.Equal(drawn, PlayerPrefsManager.CurrentPlayerWeaponCache0);
        Assert.Contains(manager.GetComponentsInChildren<WeaponController>(true), w => w.GameObject.Name.Contains(GameConfigsSO.Instance.weaponDataSO.GetWeaponSO(drawn)!.weaponControllerPrefabs.Name, StringComparison.Ordinal));
        // The upgrade panel shows what the gold left (100) still pays for.
        Assert.False(menu.upgradePanel.healthCoinCostText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_second_tab_names_every_weapon_on_its_slot_and_the_first_shows_only_the_loadout_tags()
    {
        using var host = ContentHost.Start();
        PlayerPrefsManager.Level = 1;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step();
        SceneManager.FindObjectOfType<MenuUI>()!.weaponsButton!.Press();
        host.StepSeconds(1f);
        var screen = SceneManager.FindObjectOfType<ShopScreen>()!;
        var tabs = screen.GameObject.GetComponentsInChildren<Button>(true).Where(b => b.GameObject.Name.EndsWith("Tab", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["武器", "大全"], tabs.Select(t => t.GetComponentInChildren<Text>()!.Value));
        // A caption counts if it is active along with its parents. The names keep the order of the
        // slots, so the comparison with weaponSOs below checks the order as well as the set.
        string[] Names() => screen.selections.Select(s => s.GameObject.GetComponent<WeaponNameCaption>()!)
            .Where(c => c.caption!.ActiveInHierarchy).Select(c => c.label!.Value).ToArray();
        Assert.Empty(Names());

        tabs[1].Press();
        host.StepSeconds(1f);
        Assert.False(screen.IsFruitTab);
        Assert.Equal(GameConfigsSO.Instance.weaponDataSO.weaponSOs.Select(w => w.weaponName), Names());

        tabs[0].Press();
        host.StepSeconds(1f);
        Assert.Empty(Names());
    }
}
