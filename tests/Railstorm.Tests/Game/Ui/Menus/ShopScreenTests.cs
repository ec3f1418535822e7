/*
 * Drives the weapon shop through its button handlers and checks the stored gold, the loadout, the
 * locked weapons and what the slots show. Screen builds the catalogue and a fully wired shop on
 * either a plain host or an advertisement rig, and has to run before Runtime or Step is used.
 * Draws are animated, so tests step time before they look at the outcome. The shop keeps callbacks
 * and prices in static or stored state, which is reset both before a screen is built and on
 * disposal.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;
using Railstorm.Tests.Game.Monetisation;

namespace Railstorm.Tests.Game.Ui.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class ShopScreenTests : IDisposable
{
    private HeadlessHost? _host;
    private AdsRig? _ads;

    /// <summary>
    /// Only one of the two hosts is set, depending on the ads argument of Screen, so both calls are
    /// conditional. Statics are reset while the runtime still exists.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        _ads?.Dispose();
        _host?.Dispose();
    }

    private Runtime Runtime => _ads?.Runtime ?? _host!.Runtime;

    private void Step(float seconds) => (_ads?.Host ?? _host!).StepSeconds(seconds);

    /// <summary>
    /// A weapon screen over a catalogue with these costs (weapons marked owned are unlocked from the start), with
    /// <paramref name="slots"/> slots, weapon 3 in the first equipped slot and 6 in the second.
    /// </summary>
    private ShopScreen Screen(int[] costs, bool[] owned, int slots = 10, bool ads = false)
    {
        // Each owned entry is read by the index of its cost, so owned must be at least as long as
        // costs.
        GameStatics.Reset();
        if (ads) _ads = new AdsRig();
        else _host = new HeadlessHost(seed: 3);
        var configs = new GameConfigsSO
        {
            weaponDataSO = new WeaponDataSO
            {
                weaponSOs = costs.Select((c, i) => new WeaponSO { weaponId = i, weaponName = "W" + i, weaponCost = c, defaultUnlock = owned[i] }).ToArray(),
            },
        };
        // The instance is dropped so that the next access resolves to the catalogue registered on
        // the line below.
        GameConfigsSO.ResetInstance();
        Runtime.Resources.Register("GameConfigsSO", () => configs);
        PlayerPrefsManager.CurrentPlayerWeapon0 = 3;
        PlayerPrefsManager.CurrentPlayerWeapon1 = 6;

        ShopScreen screen;
        using (Runtime.BeginBuild())
        {
            var go = new GameObject("shop");
            screen = go.AddComponent<ShopScreen>();
            screen.costText = new GameObject("cost").AddComponent<Text>();
            screen.btns = new GameObject("btns");
            screen.buyBtn = new GameObject("buy").AddComponent<Button>();
            screen.fruitSelected = new GameObject("fruit");
            screen.handSelected = new GameObject("hand");
            var popup = new GameObject("congratulation");
            screen.congratulationPopup = popup.AddComponent<CongratulationPopup>();
            screen.congratulationPopup.nameText = new GameObject("name").AddComponent<Text>();
            screen.collectionComplete = new GameObject("complete");
            screen.equipNoticeText = new GameObject("notice").AddComponent<Text>();
            popup.SetActive(false);
            // Slots are matched to weapons by index; a slot beyond the last weapon shows its
            // coming-soon object.
            for (int i = 0; i < slots; i++)
            {
                var slotObject = new GameObject("slot " + i);
                slotObject.Transform.SetParent(go.Transform);
                var slot = slotObject.AddComponent<SelectionSkin>();
                slot.icon = new GameObject("icon").AddComponent<Image>();
                slot.locked = new GameObject("locked");
                slot.highlight = new GameObject("highlight");
                slot.selected = new GameObject("selected");
                slot.comingSoon = new GameObject("coming soon");
                slot.selectedText = new GameObject("selected text").AddComponent<Text>();
                screen.selections.Add(slot);
            }
        }
        // One second lets the screen settle before a test touches it.
        Step(1f);
        return screen;
    }

    /// <summary>
    /// Hiding and showing the screen makes it read the stored state again, which tests need after
    /// changing gold or icons behind its back.
    /// </summary>
    private static void Reopen(ShopScreen screen)
    {
        screen.GameObject.SetActive(false);
        screen.GameObject.SetActive(true);
    }

    /// <summary>
    /// The first number is a count and the rest are indices: OwnedExcept(8, 4) gives eight entries,
    /// all true but the one at index 4.
    /// </summary>
    private static bool[] OwnedExcept(int count, params int[] locked) => Enumerable.Range(0, count).Select(i => !locked.Contains(i)).ToArray();

    /// <summary>
    /// With 2000 gold, the draws cost 500 and then 1000, leaving 500 against a price of 1500.
    /// </summary>
    [Fact]
    public void The_gold_draw_price_rises_by_500_after_each_gold_draw()
    {
        var screen = Screen(Enumerable.Repeat(100, 10).ToArray(), OwnedExcept(10, 1, 2, 4, 5));
        PlayerPrefsManager.Money = 2000;
        Reopen(screen);
        Assert.Equal("<sprite=0> 500", screen.costText!.Value);
        Assert.True(screen.buyBtn!.Interactable);

        screen.OnClick_Buy();
        Assert.Equal("<sprite=0> 1000", screen.costText.Value);
        Assert.Equal(1500, PlayerPrefsManager.Money);
        // The draw's flashes must end before the next press.
        Step(1.5f);

        screen.OnClick_Buy();
        Assert.Equal("<sprite=0> 1500", screen.costText.Value);
        Assert.Equal(1500, PlayerPrefs.GetInt("SHOP_WEAPON_COST"));
        // 500 gold left is below the new price.
        Assert.Equal(500, PlayerPrefsManager.Money);
        Assert.False(screen.buyBtn.Interactable);
        Step(1.5f);

        // The handler is called directly, which bypasses the disabled button, so the refusal has
        // to come from the shop's own gold check.
        screen.OnClick_Buy();
        Assert.Equal(500, PlayerPrefsManager.Money);
        Assert.Equal(1500, ShopScreen.CurrentCoin);
    }

    /// <summary>
    /// Locked weapons 2, 5 and 7 cost 800, 300 and 300. Weapons 5 and 7 tie for cheapest, and 5 is
    /// the one expected. The 500 gold pays exactly for the first draw.
    /// </summary>
    [Fact]
    public void A_draw_flashes_every_locked_slot_once_then_unlocks_the_cheapest_and_presents_it()
    {
        int[] costs = [100, 100, 800, 100, 100, 300, 100, 300];
        var screen = Screen(costs, OwnedExcept(8, 2, 5, 7));
        PlayerPrefsManager.Money = 500;
        screen.OnClick_Buy();
        Assert.False(screen.btns!.ActiveSelf);

        var flashes = new Dictionary<int, List<float>>();
        // Holds each slot's state from the previous frame, so that a flash is counted where it
        // begins and not once per frame it stays lit.
        var wasLit = new bool[8];
        for (float t = 0f; t < 1f; t += HeadlessHost.DefaultFrameTime)
        {
            for (int i = 0; i < 8; i++)
            {
                bool lit = screen.selections[i].highlight!.ActiveSelf;
                // Adds the time to the slot's list, creating the list on the first flash; slots
                // that never light up get no key, which the comparison of keys below relies on.
                if (lit && !wasLit[i]) (flashes.TryGetValue(i, out var times) ? times : flashes[i] = new()).Add(t);
                wasLit[i] = lit;
            }
            Step(HeadlessHost.DefaultFrameTime);
        }

        Assert.Equal([2, 5, 7], flashes.Keys.Order());
        Assert.All(flashes.Values, times => Assert.Single(times));
        var starts = flashes.Values.Select(t => t[0]).Order().ToArray();
        // Flashes start about 0.15 s apart; the margin of 0.02 s either way allows for starts
        // being seen only at frame boundaries.
        Assert.InRange(starts[1] - starts[0], 0.13f, 0.17f);
        Assert.InRange(starts[2] - starts[1], 0.13f, 0.17f);

        // The flashes end on the weapon the draw gives, and the popup names it.
        Assert.Equal(5, flashes.MaxBy(f => f.Value[0]).Key);
        var catalogue = GameConfigsSO.Instance.weaponDataSO;
        Assert.Equal([2, 7], catalogue.GetLockedWeapons());
        Assert.False(screen.selections[5].locked!.ActiveSelf);
        Assert.True(screen.congratulationPopup!.GameObject.ActiveSelf);
        Assert.Equal("W5", screen.congratulationPopup.nameText!.Value);
        Assert.True(screen.btns.ActiveSelf);
    }

    /// <summary>
    /// Only weapon 4 is locked, so one draw completes the collection. Reopening then shows that the
    /// hidden buttons follow from the catalogue and not just from the draw that has ended.
    /// </summary>
    [Fact]
    public void Drawing_the_last_locked_weapon_leaves_the_draw_buttons_hidden()
    {
        var screen = Screen(Enumerable.Repeat(100, 8).ToArray(), OwnedExcept(8, 4));
        PlayerPrefsManager.Money = 500;
        screen.OnClick_Buy();
        Step(1f);
        Assert.Empty(GameConfigsSO.Instance.weaponDataSO.GetLockedWeapons());
        Assert.False(screen.btns!.ActiveSelf);
        Assert.True(screen.collectionComplete!.ActiveSelf);

        Reopen(screen);
        Assert.False(screen.btns.ActiveSelf);
        Assert.True(screen.collectionComplete.ActiveSelf);
    }

    [Fact]
    public void An_equipped_weapon_is_owned_and_a_locked_slot_shows_the_weapons_silhouette()
    {
        // Weapon 6, the lesson's gift, is equipped second but was never unlocked.
        var icon = Sprite.FromRgba("Icon.W", 1, 1, [255, 255, 255, 255]);
        var silhouette = Sprite.FromRgba("Icon.W" + SelectionSkin.SilhouetteSuffix, 1, 1, [255, 255, 255, 255]);
        var screen = Screen(Enumerable.Repeat(100, 8).ToArray(), OwnedExcept(8, 2, 6));
        Runtime.Resources.Register("Icon.W", () => icon);
        Runtime.Resources.Register("Icon.W" + SelectionSkin.SilhouetteSuffix, () => silhouette);
        // Every weapon gets the same icon name, so a locked slot can reach the silhouette only by
        // adding the suffix to that name.
        foreach (var weapon in GameConfigsSO.Instance.weaponDataSO.weaponSOs) weapon.icon = new SpriteRef("Icon.W");
        // The sprites were registered after the screen first opened, so the slots must be filled
        // again.
        Reopen(screen);
        Step(1f);

        // Weapon 6 was locked in the catalogue but is missing here, because being equipped makes
        // it owned.
        Assert.Equal([2], GameConfigsSO.Instance.weaponDataSO.GetLockedWeapons());
        var second = screen.selections[6];
        Assert.False(second.locked!.ActiveSelf);
        Assert.Same(icon, second.icon!.Sprite);
        Assert.Equal(Color.White, second.icon.Color);
        var locked = screen.selections[2];
        Assert.True(locked.locked!.ActiveSelf);
        Assert.Same(silhouette, locked.icon!.Sprite);
        // The last argument is a number of decimals: the silhouette is drawn at 70% opacity,
        // compared to three places.
        Assert.Equal(0.7f, locked.icon.Color.A, 3);
    }

    [Fact]
    public void A_tap_that_equips_says_so_and_the_notice_fades_away()
    {
        var screen = Screen(Enumerable.Repeat(100, 8).ToArray(), OwnedExcept(8));
        screen.selections[5].OnClick_Select();
        Assert.True(screen.equipNoticeText!.GameObject.ActiveSelf);
        Assert.Equal("W5 已装备为 武器 1", screen.equipNoticeText.Value);
        // Read in the same frame as the tap, so the slot's enlargement has to be immediate; it is
        // back to 1 once the notice has gone.
        Assert.True(screen.selections[5].Transform.LocalScale.X > 1.05f);
        Step(2.5f);
        Assert.False(screen.equipNoticeText.GameObject.ActiveSelf);
        Assert.Equal(1f, screen.selections[5].Transform.LocalScale.X, 3);

        // A tap that changes nothing confirms nothing.
        screen.selections[5].OnClick_Select();
        Assert.False(screen.equipNoticeText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The pair starts as (3, 6). Pressing 8 gives (8, 3) and drops 6, pressing 6 swaps the two,
    /// and pressing 3 changes nothing because it is already first.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 3, true)]
    [InlineData(6, 6, 3, true)]
    [InlineData(3, 3, 6, false)]
    [InlineData(2, 3, 6, false)] // locked
    [InlineData(9, 3, 6, false)] // no weapon in the slot
    public void Equipping_puts_the_weapon_first_and_the_old_first_second(int pressed, int first, int second, bool equips)
    {
        var screen = Screen(Enumerable.Repeat(100, 9).ToArray(), OwnedExcept(9, 2), slots: 10);
        Assert.True(screen.selections[9].comingSoon!.ActiveSelf);
        Assert.Equal("武器 1", screen.selections[3].selectedText!.Value);
        Assert.Equal("武器 2", screen.selections[6].selectedText!.Value);

        // Counts the callback, to tell a real change from a tap that was ignored.
        int shown = 0;
        ShopScreen.ShowWeaponCallback += _ => shown++;
        screen.selections[pressed].OnClick_Select();

        Assert.Equal((first, second), (PlayerPrefsManager.CurrentPlayerWeapon0, PlayerPrefsManager.CurrentPlayerWeapon1));
        Assert.Equal(equips ? 1 : 0, shown);
        if (equips)
        {
            // The run loadout follows, and the grid marks the new pair.
            Assert.Equal((first, second), (PlayerPrefsManager.CurrentPlayerWeaponCache0, PlayerPrefsManager.CurrentPlayerWeaponCache1));
            Assert.Equal("武器 1", screen.selections[first].selectedText!.Value);
            Assert.Equal("武器 2", screen.selections[second].selectedText!.Value);
            // Weapon 6 loses its mark only when 8 pushes it out; when 6 itself is pressed it moves
            // to first place and stays marked.
            Assert.Equal(pressed == 8, !screen.selections[6].selected!.ActiveSelf);
        }
    }

    /// <summary>
    /// The refresh callback is static, so it must be cleared on closing or later refreshes would
    /// still reach the hidden screen.
    /// </summary>
    [Fact]
    public void Back_runs_the_close_callbacks_and_hides_the_screen()
    {
        var screen = Screen(Enumerable.Repeat(100, 8).ToArray(), OwnedExcept(8));
        int closed = 0;
        ShopScreen.OnCloseShop += () => closed++;
        screen.OnClick_Back();
        Assert.Equal(1, closed);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Null(ShopScreen.RefreshCallback);
    }

    /// <summary>
    /// The 50 gold could not pay the price of 500, so only the advertisement can have unlocked
    /// weapon 1. Neither the gold nor the price moves, and the free gold then brings 50 + 300 =
    /// 350.
    /// </summary>
    [Fact]
    public void A_watched_advertisement_draws_for_free_and_free_gold_pays_300()
    {
        var screen = Screen(Enumerable.Repeat(100, 8).ToArray(), OwnedExcept(8, 1, 5), ads: true);
        PlayerPrefsManager.Money = 50;
        screen.OnClick_AdsBuy();
        Step(1.5f);
        Assert.Equal([5], GameConfigsSO.Instance.weaponDataSO.GetLockedWeapons());
        Assert.Equal(50, PlayerPrefsManager.Money);
        Assert.Equal(500, ShopScreen.CurrentCoin);

        new GameObject("free gold").AddComponent<FreeGoldPanel>().OnClick_FreeGold();
        Step(0.5f);
        Assert.Equal(350, PlayerPrefsManager.Money);
    }
}
