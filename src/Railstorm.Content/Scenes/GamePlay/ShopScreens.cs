/*
 * Builds the menu's progression interface in code: each helper creates a tree of elements, hands
 * the labels and markers to the component that will drive them, and connects the buttons. Build is
 * the entry point and needs a menu that already has its panel. It registers the drawn sprites
 * before creating any element, because the helpers fetch sprites by name from the shared resource
 * registry. The weapon, free-gold and leaderboard screens are left inactive, and Open later brings
 * one to the front and activates it. Closing the weapon or free-gold screen refreshes the upgrade
 * buttons, since gold may have changed meanwhile.
 */
using System.Numerics;
using Arbelo.Fight;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The menu's progression screens: the gold counter, the upgrade panel, the weapon screen with its draw, the
/// free-gold panel and the leaderboard, with the menu buttons that open them.
/// </summary>
public static class ShopScreens
{
    /// <summary>
    /// These names are the keys under which the sprites are registered and later loaded, so
    /// registering and loading must go through the same constant.
    /// </summary>
    public const string RoundedSpriteName = "Ui.Rounded";
    public const string FrameSpriteName = "Ui.Frame";
    public const string PodiumSpriteName = "Ui.Podium";
    public const string ArrowUpSpriteName = "Ui.ArrowUp";
    public const string ArrowDownSpriteName = "Ui.ArrowDown";

    private static readonly Color s_card = new(0.17f, 0.21f, 0.32f, 1f);
    private static readonly Color s_strip = new(0.08f, 0.1f, 0.16f, 0.9f);
    private static readonly Color s_muted = new(0.3f, 0.34f, 0.42f);

    /// <summary>
    /// Expects the menu, its panel, and the popup and overlay canvases to exist already. The
    /// upgrade panel and the two menu buttons are stored back on the menu; the screens stay
    /// reachable through the button listeners and the win sequence set up at the end.
    /// </summary>
    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var menu = ctx.Menu ?? throw new InvalidOperationException($"{nameof(ShopScreens)} builds into the menu; build the menu screens first.");
        var menuPanel = menu.menuPanel ?? throw new InvalidOperationException("The menu has no panel to build into.");
        // Both registrations come before the builders, which look the sprites up by name at the
        // moment they create an image.
        RegisterSprites();
        RegisterShapes();
        BuildMoneyCounter();
        menu.upgradePanel = BuildUpgradePanel(menuPanel.Transform);

        var popups = ctx.PopupCanvas!.Transform;
        var weaponScreen = BuildWeaponScreen(popups, out var weaponBack);
        // Inside the weapon screen, so the popup is always drawn over the slots that opened it.
        weaponScreen.congratulationPopup = BuildCongratulationPopup(weaponScreen.Transform);
        // The close button is passed out so that the refresh below can be attached to it; the
        // builder itself has no access to the upgrade panel.
        var freeGold = BuildFreeGoldScreen(popups, out var freeGoldClose);
        var (leaderboardScreen, leaderboard, leaderboardClose) = BuildLeaderboard(ctx.OverlayCanvas!.Transform);

        // Gold spent on a draw or won for an advertisement changes what the upgrade buttons offer.
        var upgrades = menu.upgradePanel;
        // Captures the upgrade panel built above and updates its three cards in one go. It runs
        // when a screen is left, not at the moment gold changes, which is enough while the open
        // screen covers the cards.
        void RefreshUpgrades()
        {
            upgrades.UpdateButtonHealthUpgrade();
            upgrades.UpdateButtonSpeed();
            upgrades.UpdateButtonAttack();
        }
        weaponBack.OnClick.AddListener(RefreshUpgrades);
        freeGoldClose.OnClick.AddListener(RefreshUpgrades);

        // Three buttons 310 wide at -340, 0 and 340 span -495 to 495, leaving gaps of 30 inside
        // the 1020 row. Measured from the bottom of the menu panel the row covers 1095 to 1245,
        // and the upgrade panel below it ends at 820 + 210 = 1030.
        var row = UiFactory.Element("ProgressionButtons", menuPanel.Transform, new Vector2(1020, 150));
        row.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 1170), new Vector2(1020, 150));
        menu.weaponsButton = MenuButton(row.Transform, "WeaponsButton", "武器", "Icon.Weapon.Hornet", -340f, Palette.Accent);
        menu.weaponsButton.OnClick.AddListener(() => Open(weaponScreen.GameObject));
        menu.shopButton = MenuButton(row.Transform, "ShopButton", "商店", "Icon.Coin", 0f, Palette.Sunrise);
        menu.shopButton.OnClick.AddListener(() => Open(freeGold));
        var leaderboardButton = MenuButton(row.Transform, "LeaderboardButton", "排行", PodiumSpriteName, 340f, Palette.Good);
        leaderboardButton.OnClick.AddListener(() => Open(leaderboardScreen));
        // Like the other progression screens, the board waits until the first level is finished.
        if (PlayerPrefsManager.IsFirstLevel) leaderboardButton.GameObject.SetActive(false);

        // The component gets an object of its own instead of sitting under the leaderboard screen,
        // because that screen starts inactive. Its references are taken here, so a world map popup
        // or game manager assigned to the menu or context later would not reach it.
        var climb = new GameObject("RankClimbOnWin").AddComponent<RankClimbOnWin>();
        climb.board = leaderboard;
        climb.screen = leaderboardScreen;
        climb.closeButton = leaderboardClose;
        climb.worldMapPopup = menu.worldMapPopup;
        climb.gameManager = ctx.GameManager;
    }

    /// <summary>Shows a screen above its siblings.</summary>
    public static void Open(GameObject screen)
    {
        // Moving the screen to the end of its parent's children puts it above siblings on the same
        // canvas only. Other open screens are neither closed nor reordered relative to another
        // canvas.
        ArgumentNullException.ThrowIfNull(screen);
        screen.Transform.SetAsLastSibling();
        screen.SetActive(true);
    }

    /// <summary>
    /// Creates the button with an empty caption, then finds the text child and restyles it. This
    /// depends on UiFactory.Button adding a Text even for an empty string.
    /// </summary>
    private static Button MenuButton(Transform parent, string name, string label, string icon, float x, Color tint)
    {
        var button = UiFactory.Button(name, parent, new Vector2(310, 150), "", tint, Rounded);
        button.PressedScale = 0.95f;
        button.GetRectTransform().AnchoredPosition = new Vector2(x, 0);
        var image = UiFactory.Image("Icon", button.Transform, new Vector2(100, 100), Color.White, Resources.Load<Sprite>(icon));
        image.PreserveAspect = true;
        // Decorations are left out of hit testing throughout these builders, so a tap on the icon
        // goes to the button beneath it.
        image.RaycastTarget = false;
        // The icon covers -142 to -42 from the button's centre. The label's left inset of 122
        // starts at -155 + 122 = -33, so 9 units stay free between them.
        image.RectTransform.AnchoredPosition = new Vector2(-92, 0);
        var text = button.GameObject.GetComponentInChildren<Text>(true)!;
        text.Value = label;
        text.FontSize = 56f;
        text.Color = Palette.Night;
        // A label shrunk to fill its box stays clear of the icon.
        text.RectTransform.Stretch(122, 0, 0, 0);
        FitOneLine(text, 56f);
        return button;
    }

    // Short tags shrink to stay on one line in the longer languages.
    internal static void FitOneLine(Text text, float size)
    {
        // Wrapping has to be off, otherwise a long label could break into two lines instead of
        // shrinking. The size may fall to 60 percent, for example from 56 to 33.6, and a label too
        // wide even then is not reduced further.
        text.WordWrap = false;
        text.AutoSize = true;
        text.MaxFontSize = size;
        text.MinFontSize = size * 0.6f;
    }

    /// <summary>
    /// Can be called repeatedly: a name already in the registry is skipped, so the first
    /// registration stays in force. Code that calls BuildCongratulationPopup without going through
    /// Build needs these names registered first.
    /// </summary>
    public static void RegisterSprites()
    {
        var resources = Runtime.Current.Resources;
        if (!resources.Contains(RoundedSpriteName))
        {
            resources.Register(RoundedSpriteName, () =>
            {
                var canvas = new PixelCanvas(48, 48);
                canvas.FillRoundedRect(0, 0, 48, 48, 16, Color.White);
                // The 18 pixel border encloses the whole 16 pixel corner, so a sliced image keeps
                // its corners round and stretches only the 12 pixels left in the middle (48 - 2 *
                // 18). A larger corner radius needs a larger border.
                return canvas.ToSprite(RoundedSpriteName, new Vector4(18, 18, 18, 18));
            });
        }
        if (!resources.Contains(FrameSpriteName))
        {
            resources.Register(FrameSpriteName, () =>
            {
                var canvas = new PixelCanvas(48, 48);
                var pixels = canvas.Pixels;
                // Samples at pixel centres, hence the half pixel added to x and y, and writes the
                // canvas bytes directly because the ring needs a computed alpha for every pixel.
                for (int y = 0; y < 48; y++)
                {
                    for (int x = 0; x < 48; x++)
                    {
                        // Coverage of a ring 6 px wide along the rounded edge.
                        float outer = RoundedDistance(x + 0.5f, y + 0.5f, 24f, 16f);
                        float coverage = Math.Clamp(0.5f - outer, 0f, 1f) * Math.Clamp(outer + 6.5f, 0f, 1f);
                        // Rows are stored one after another with four bytes per pixel, so x = 1, y
                        // = 2 starts at byte (2 * 48 + 1) * 4 = 388.
                        int i = (y * 48 + x) * 4;
                        pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                        // Only alpha carries the shape; the colour stays white so that the image
                        // using the sprite decides the tint, such as gold for the highlight and
                        // green for the selected frame.
                        pixels[i + 3] = (byte)(coverage * 255f);
                    }
                }
                return canvas.ToSprite(FrameSpriteName, new Vector4(18, 18, 18, 18));
            });
        }
    }

    /// <summary>
    /// Registers a 64 by 64 drawing under a name unless that name is taken. No slicing border is
    /// passed, in contrast to the rounded and frame sprites, so these shapes are meant to be shown
    /// whole.
    /// </summary>
    private static void RegisterDrawn(string name, Action<PixelCanvas> draw)
    {
        var resources = Runtime.Current.Resources;
        if (resources.Contains(name)) return;
        resources.Register(name, () =>
        {
            var canvas = new PixelCanvas(64, 64);
            draw(canvas);
            return canvas.ToSprite(name);
        });
    }

    /// <summary>
    /// Signed distance from a point to the edge of a rounded square whose corner lies at the origin
    /// and whose side is twice half: negative inside, zero on the edge, positive outside.
    /// </summary>
    private static float RoundedDistance(float x, float y, float half, float radius)
    {
        var q = Vector2.Abs(new Vector2(x - half, y - half)) - new Vector2(half - radius);
        // Folding by absolute value reduces the four corners to one, and q is measured from the
        // centre of that corner's arc. The length term handles points beyond the arc centre, the
        // Min term points deeper inside. For (0.5, 0.5) with half 24 and radius 16, q is (15.5,
        // 15.5), its length about 21.9 and the result about 5.9, so the extreme corner stays
        // empty.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static void RegisterShapes()
    {
        // The three columns start at rows 24, 6 and 34 but all end at row 62, so they share one
        // floor with the gold one tallest in the middle. A change to a top row needs the opposite
        // change to the height.
        RegisterDrawn(PodiumSpriteName, c =>
        {
            c.FillRoundedRect(2, 24, 19, 38, 3, new Color(0.75f, 0.78f, 0.85f));
            c.FillRoundedRect(22, 6, 20, 56, 3, Palette.Gold);
            c.FillRoundedRect(43, 34, 19, 28, 3, new Color(0.85f, 0.55f, 0.3f));
        });
        // Canvas rows run downwards on screen, so the tip of the up arrow is at row 4.
        RegisterDrawn(ArrowUpSpriteName, c => c.FillPolygon([new Vector2(32, 4), new Vector2(60, 56), new Vector2(4, 56)], Color.White));
        // Mirrors the up arrow with the tip at row 60. Both are white so that Arrow can tint them
        // green or red.
        RegisterDrawn(ArrowDownSpriteName, c => c.FillPolygon([new Vector2(4, 8), new Vector2(60, 8), new Vector2(32, 60)], Color.White));
    }

    /// <summary>
    /// Looked up afresh on each access instead of being cached, so the property must not be read
    /// before the sprite is registered.
    /// </summary>
    private static Sprite? Rounded => Resources.Load<Sprite>(RoundedSpriteName);
    private static Sprite? Frame => Resources.Load<Sprite>(FrameSpriteName);

    // ---- gold counter --------------------------------------------------------------------------

    /// <summary>The gold counter sits on its own root canvas above every screen and outlives the scene.</summary>
    private static void BuildMoneyCounter()
    {
        // A counter that survived from an earlier scene is kept, so building the menu again does
        // not stack a second one on top.
        if (MoneyPanel.Instance.IsAlive()) return;
        var canvas = UiFactory.Canvas("MoneyCanvas", 35);
        var pill = UiFactory.Image("Money", canvas.Transform, new Vector2(330, 96), s_strip, Rounded);
        pill.RaycastTarget = false;
        pill.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-28, -28), new Vector2(330, 96));
        var coin = UiFactory.Image("Coin", pill.Transform, new Vector2(76, 76), Color.White, Resources.Load<Sprite>("Icon.Coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        coin.RectTransform.AnchoredPosition = new Vector2(-115, 0);
        // Right-aligned, so the number grows leftwards towards the coin while its last digit stays
        // in place, 18 units inside the pill's right edge (32 + 115 = 147 of 165).
        var label = UiFactory.Text("CoinText", pill.Transform, new Vector2(230, 90), "0", 50f, TextAnchor.MiddleRight, Palette.Gold);
        label.RectTransform.AnchoredPosition = new Vector2(32, 0);
        var money = canvas.GameObject.AddComponent<MoneyPanel>();
        money.coinText = label;
        money.targetUpdateSecond = 0.8f;
        money.timeUpdateSecond = 0.03f;
    }

    // ---- upgrade panel -------------------------------------------------------------------------

    private static UpgradePanel BuildUpgradePanel(Transform parent)
    {
        // The cards are 320 wide and 340 apart, which leaves gaps of 20 and spans -500 to 500 of
        // the 1020 available.
        var rt = UiFactory.Element("UpgradePanel", parent, new Vector2(1020, 420));
        rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 820), new Vector2(1020, 420));
        var panel = rt.GameObject.AddComponent<UpgradePanel>();

        // The labels come back as a tuple that is spread over the panel's fields by position, here
        // and for the two cards below. The panel's own handlers do the upgrading; this class only
        // connects them.
        var health = UpgradeCard(rt.Transform, "Health", "生命", "Icon.Upgrade.Health", -340f);
        (panel.healthPlusValueText, panel.healthCoinCostText, panel.healthAdsCostText, panel.healthMaxLevel) = health.Labels;
        health.Button.OnClick.AddListener(panel.OnButtonClick_HealthUpgrade);

        var speed = UpgradeCard(rt.Transform, "Speed", "速度", "Icon.Upgrade.Speed", 0f);
        (panel.speedPlusValueText, panel.speedCoinCostText, panel.speedAdsCostText, panel.speedMaxLevel) = speed.Labels;
        speed.Button.OnClick.AddListener(panel.OnButtonClick_SpeedUpgrade);

        var attack = UpgradeCard(rt.Transform, "Attack", "攻击", "Icon.Upgrade.Attack", 340f);
        (panel.attackPlusValueText, panel.attackCoinCostText, panel.attackAdsCostText, panel.attackMaxLevel) = attack.Labels;
        attack.Button.OnClick.AddListener(panel.OnButtonClick_AttackUpgrade);
        return panel;
    }

    /// <summary>
    /// The label order is value, coin cost, advertisement cost, maximum marker. The first three are
    /// all Text, so swapping them here or at a caller still compiles and would merely show values
    /// in the wrong place.
    /// </summary>
    private static (Button Button, (Text, Text, Text, GameObject) Labels) UpgradeCard(Transform parent, string name, string title, string icon, float x)
    {
        var card = UiFactory.Image(name + "Upgrade", parent, new Vector2(320, 420), s_card, Rounded);
        card.RectTransform.AnchoredPosition = new Vector2(x, 0);
        // Sits on the card's background image, which makes the whole card the button and lets it
        // shrink as one piece when pressed.
        var button = card.GameObject.AddComponent<Button>();
        button.PressedScale = 0.95f;

        // The card reaches 210 units above and below its centre. From top to bottom the title
        // takes 198 to 138, the icon 130 to 10, the value -3 to -73 and the cost strip -94 to
        // -190, so a taller item has to push the others.
        UiFactory.Text("Title", card.Transform, new Vector2(300, 60), title, 44f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, 168);
        var image = UiFactory.Image("Icon", card.Transform, new Vector2(120, 120), Color.White, Resources.Load<Sprite>(icon));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.AnchoredPosition = new Vector2(0, 70);
        var value = UiFactory.Text("Value", card.Transform, new Vector2(300, 70), "", 46f, TextAnchor.MiddleCenter, Color.White);
        value.RectTransform.AnchoredPosition = new Vector2(0, -38);

        var strip = UiFactory.Image("Cost", card.Transform, new Vector2(280, 96), s_strip, Rounded);
        strip.RaycastTarget = false;
        strip.RectTransform.AnchoredPosition = new Vector2(0, -142);
        // The coin and advertisement labels occupy the same full strip and would overprint each
        // other if both were visible. UpgradePanel receives both of them.
        var coinCost = UiFactory.Text("CoinCost", strip.Transform, new Vector2(280, 96), "", 44f, TextAnchor.MiddleCenter, Palette.Gold);
        var adsCost = UiFactory.Text("AdsCost", strip.Transform, new Vector2(280, 96), "<sprite=1> 免费升级", 40f, TextAnchor.MiddleCenter, Palette.Good);
        // Drawn last, so at the top level it covers whatever the advertisement label shows.
        var max = UiFactory.Image("MaxLevel", strip.Transform, new Vector2(280, 96), s_muted, Rounded);
        max.RaycastTarget = false;
        UiFactory.Text("Label", max.Transform, new Vector2(280, 96), "已满级", 44f, TextAnchor.MiddleCenter, Color.White);
        max.GameObject.SetActive(false);
        return (button, (value, coinCost, adsCost, max.GameObject));
    }

    // ---- weapon screen -------------------------------------------------------------------------

    public const int SlotColumns = 4;
    /// <summary>
    /// Three full rows of four. Their height, 3 * 220 + 2 * 20 = 700, is exactly that of the slot
    /// grid, and the value should remain a multiple of SlotColumns to avoid a ragged last row.
    /// </summary>
    public const int MinimumSlots = 12;

    /// <summary>
    /// Creates the screen component first and fills its references as the elements appear. Creation
    /// order matters because later siblings are drawn over earlier ones, and the root is
    /// deactivated at the very end.
    /// </summary>
    private static ShopScreen BuildWeaponScreen(Transform parent, out Button back)
    {
        var root = UiFactory.Stretched("WeaponScreen", parent);
        // Fully opaque, so nothing of the menu shows through; the free-gold and leaderboard
        // screens only dim what lies behind them.
        root.GameObject.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.15f, 1f);
        var screen = root.GameObject.AddComponent<ShopScreen>();

        back = UiFactory.Button("Back", root.Transform, new Vector2(220, 110), "返回", s_muted, Rounded, 48f);
        back.GetRectTransform().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28, -28), new Vector2(220, 110));
        back.OnClick.AddListener(screen.OnClick_Back);
        // The helper sits on the screen's root, so it is switched off together with the screen. It
        // is given the same button that a tap uses, which is also the one Build attaches the
        // upgrade refresh to.
        root.GameObject.AddComponent<CloseOnEscape>().closeButton = back;
        TopText(root.Transform, "Title", "武器库", 72f, Palette.Sunrise, 140, 1000);

        // The statistics card: the icon slides in from the left, the rows follow one after another.
        var card = UiFactory.Image("Statistics", root.Transform, new Vector2(1000, 420), s_card, Rounded);
        card.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1000, 420));
        var iconHolder = UiFactory.Element("IconHolder", card.Transform, new Vector2(340, 340));
        iconHolder.AnchoredPosition = new Vector2(-110, 0);
        screen.iconGun = UiFactory.Image("IconGun", iconHolder.Transform, new Vector2(300, 300), Color.White);
        screen.iconGun.PreserveAspect = true;
        screen.iconGun.RaycastTarget = false;
        // Holder and icon offsets add up to -248 from the card's centre, so the icon covers -398
        // to -98. The rows start at 245 - 235 = 10, clear of it.
        screen.iconGun.RectTransform.AnchoredPosition = new Vector2(-138, 0);
        // Each row slides on its own local x, so the rows sit in a column of their own.
        var rows = UiFactory.Element("Rows", card.Transform, new Vector2(470, 360));
        rows.AnchoredPosition = new Vector2(245, 0);
        // Rows 80 tall at steps of 90 leave 10 between them, and the outer ones reach 175 from the
        // centre, just inside the column's half height of 180.
        screen.bulletText = StatRow(rows.Transform, "Bullets", 135);
        screen.damageText = StatRow(rows.Transform, "Damage", 45);
        screen.reloadText = StatRow(rows.Transform, "Reload", -45);
        screen.fireRateText = StatRow(rows.Transform, "FireRate", -135);

        var fruitTab = Tab(root.Transform, "WeaponsTab", "武器", -170f, out var fruitMarker);
        fruitTab.OnClick.AddListener(screen.OnSelect_Fruits);
        // Both tabs list every weapon; the second names each one on its slot.
        var handTab = Tab(root.Transform, "RosterTab", "大全", 170f, out var handMarker);
        handTab.OnClick.AddListener(screen.OnSelect_Hands);
        // The markers are the underline bars of the two tabs. The second one also goes to each
        // slot below, where the name caption uses it to relate to the roster tab.
        screen.fruitSelected = fruitMarker;
        screen.handSelected = handMarker;

        var grid = UiFactory.Element("Slots", root.Transform, new Vector2(1000, 700));
        // The grid starts 735 below the top edge, just under the tabs' underline, which ends at
        // 660 + 52 + 6 = 718.
        grid.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -735), new Vector2(1000, 700));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(220, 220);
        layout.Spacing = new Vector2(30, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = SlotColumns;
        // Read once while building, so the configuration has to be loaded by now and the number of
        // slots does not follow later changes to the weapon list.
        int weapons = GameConfigsSO.Instance.weaponDataSO.weaponSOs.Length;
        // Rounds up to whole rows by integer division, then applies the minimum. With 13 weapons
        // (13 + 3) / 4 * 4 gives 16; with 5 it gives 8, which the minimum raises to 12. Slots
        // beyond the weapon count are still created.
        int slots = Math.Max(MinimumSlots, (weapons + SlotColumns - 1) / SlotColumns * SlotColumns);
        // Added in grid order, so the index in selections matches the position counted row by row
        // from the top left.
        for (int i = 0; i < slots; i++) screen.selections.Add(Slot(grid.Transform, i, handMarker));

        var btns = UiFactory.Element("DrawButtons", root.Transform, new Vector2(1000, 260));
        // The same rectangle as the completion message further down. The two are alternatives for
        // one band, so a move or resize has to be made to both.
        btns.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(1000, 260));
        UiFactory.Text("Caption", btns.Transform, new Vector2(1000, 70), "随机解锁一把新武器", 44f, TextAnchor.MiddleCenter, Color.White)
            .RectTransform.AnchoredPosition = new Vector2(0, 90);
        screen.buyBtn = UiFactory.Button("Buy", btns.Transform, new Vector2(460, 150), "", Palette.Sunrise, Rounded, 56f);
        screen.buyBtn.PressedScale = 0.95f;
        screen.buyBtn.GetRectTransform().AnchoredPosition = new Vector2(-245, -40);
        screen.buyBtn.OnClick.AddListener(screen.OnClick_Buy);
        // The button is created without a caption because its text is the price, which the screen
        // writes through this reference.
        screen.costText = screen.buyBtn.GameObject.GetComponentInChildren<Text>(true);
        screen.costText!.Color = Palette.Night;
        var adsBuy = UiFactory.Button("AdsBuy", btns.Transform, new Vector2(460, 150), "<sprite=1> 免费抽取", Palette.Good, Rounded, 52f);
        adsBuy.PressedScale = 0.95f;
        adsBuy.GetRectTransform().AnchoredPosition = new Vector2(245, -40);
        adsBuy.GameObject.GetComponentInChildren<Text>(true)!.Color = Palette.Night;
        adsBuy.OnClick.AddListener(screen.OnClick_AdsBuy);
        screen.btns = btns.GameObject;

        // With every weapon owned the band says so instead of standing empty.
        var complete = UiFactory.Element("CollectionComplete", root.Transform, new Vector2(1000, 260));
        complete.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(1000, 260));
        var completeCard = UiFactory.Image("Card", complete.Transform, new Vector2(940, 180), s_card, Rounded);
        completeCard.RaycastTarget = false;
        UiFactory.Text("Label", completeCard.Transform, new Vector2(900, 90), "已集齐全部武器！", 58f, TextAnchor.MiddleCenter, Palette.Gold)
            .RectTransform.AnchoredPosition = new Vector2(0, 20);
        UiFactory.Text("Hint", completeCard.Transform, new Vector2(900, 60), "点击武器即可装备", 38f, TextAnchor.MiddleCenter, Color.White)
            .RectTransform.AnchoredPosition = new Vector2(0, -48);
        // Starts hidden while the draw buttons start visible; the screen holds both objects so
        // that it can exchange them.
        complete.GameObject.SetActive(false);
        screen.collectionComplete = complete.GameObject;

        // A tap on a slot is confirmed under the statistics card.
        var notice = UiFactory.Text("EquipNotice", root.Transform, new Vector2(1000, 70), "", 44f, TextAnchor.MiddleCenter, Palette.Good);
        // The notice spans 563 to 633 below the top edge and so reaches over the upper part of the
        // tabs, which begin at 610. Taking no raycasts keeps it from swallowing taps meant for
        // them.
        notice.RaycastTarget = false;
        notice.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -598), new Vector2(1000, 70));
        notice.GameObject.SetActive(false);
        screen.equipNoticeText = notice;

        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The outer element fixes the row's height in the column and the label fills it, so the
    /// label's own x can be animated without touching the layout.
    /// </summary>
    private static Text StatRow(Transform column, string name, float y)
    {
        var row = UiFactory.Element(name + "Row", column, new Vector2(470, 80));
        row.AnchoredPosition = new Vector2(0, y);
        var label = UiFactory.Text(name, row.Transform, new Vector2(470, 80), "", 48f, TextAnchor.MiddleLeft, Color.White);
        label.RectTransform.Stretch();
        return label;
    }

    private static Button Tab(Transform parent, string name, string label, float x, out GameObject marker)
    {
        // The background is fully transparent, which leaves the caption and the underline as the
        // tab's visible parts.
        var tab = UiFactory.Button(name, parent, new Vector2(300, 100), label, new Color(0f, 0f, 0f, 0f), fontSize: 52f);
        FitOneLine(tab.GameObject.GetComponentInChildren<Text>(true)!, 52f);
        tab.GetRectTransform().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, -660), new Vector2(300, 100));
        var bar = UiFactory.Image("Selected", tab.Transform, new Vector2(240, 12), Palette.Sunrise, Rounded);
        bar.RaycastTarget = false;
        bar.RectTransform.AnchoredPosition = new Vector2(0, -52);
        marker = bar.GameObject;
        return tab;
    }

    /// <summary>
    /// Builds the layers from back to front: highlight, icon, lock, selected frame, coming-soon
    /// shade and name strip. The highlight and the name strip start hidden; the other state layers
    /// start active and are handed to SelectionSkin.
    /// </summary>
    private static SelectionSkin Slot(Transform grid, int index, GameObject rosterMarker)
    {
        var background = UiFactory.Image("Slot" + index, grid, new Vector2(220, 220), s_card, Rounded);
        var slot = background.GameObject.AddComponent<SelectionSkin>();
        var button = background.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(slot.OnClick_Select);

        // At 244 units it stands 12 out on each side of the 220 slot, so it frames the green
        // selected border instead of covering it and still fits within the grid gaps of 30 and 20.
        var highlight = UiFactory.Image("Highlight", background.Transform, new Vector2(244, 244), Palette.Gold, Frame);
        highlight.RaycastTarget = false;
        highlight.GameObject.SetActive(false);
        slot.highlight = highlight.GameObject;

        slot.icon = UiFactory.Image("Icon", background.Transform, new Vector2(170, 170), Color.White);
        slot.icon.PreserveAspect = true;
        slot.icon.RaycastTarget = false;
        slot.icon.RectTransform.AnchoredPosition = new Vector2(0, 10);

        var locked = UiFactory.Image("Locked", background.Transform, new Vector2(70, 70), Color.White, Resources.Load<Sprite>("Icon.Lock"));
        locked.PreserveAspect = true;
        locked.RaycastTarget = false;
        locked.RectTransform.AnchoredPosition = new Vector2(66, -66);
        slot.locked = locked.GameObject;

        var selected = UiFactory.Image("Selected", background.Transform, new Vector2(220, 220), Palette.Good, Frame);
        selected.RaycastTarget = false;
        var tag = UiFactory.Image("Tag", selected.Transform, new Vector2(150, 46), Palette.Good, Rounded);
        tag.RaycastTarget = false;
        tag.RectTransform.AnchoredPosition = new Vector2(0, -88);
        slot.selectedText = UiFactory.Text("SelectedText", tag.Transform, new Vector2(150, 46), "", 32f, TextAnchor.MiddleCenter, Palette.Night);
        FitOneLine(slot.selectedText, 32f);
        // The tag and its text are children of this frame, so switching the frame on or off takes
        // them along.
        slot.selected = selected.GameObject;

        // Dims the icon and the layers under it. The name strip is created afterwards and
        // therefore stays readable above the shade.
        var soon = UiFactory.Image("ComingSoon", background.Transform, new Vector2(220, 220), new Color(0f, 0f, 0f, 0.45f), Rounded);
        soon.RaycastTarget = false;
        FitOneLine(UiFactory.Text("Label", soon.Transform, new Vector2(220, 80), "敬请期待", 40f, TextAnchor.MiddleCenter, s_muted), 40f);
        slot.comingSoon = soon.GameObject;

        var strip = UiFactory.Image("Name", background.Transform, new Vector2(212, 46), new Color(0.05f, 0.07f, 0.12f, 0.85f), Rounded);
        strip.RaycastTarget = false;
        // Covers 60 to 106 at the top of the slot, away from the selected tag and the lock, which
        // both lie in the lower half.
        strip.RectTransform.AnchoredPosition = new Vector2(0, 83);
        var name = UiFactory.Text("Label", strip.Transform, new Vector2(200, 46), "", 32f, TextAnchor.MiddleCenter, Color.White);
        // Set by hand instead of through FitOneLine: the size stops at 22, where that method would
        // allow 19.2, and the wrapping setting is left as it was.
        name.AutoSize = true;
        name.MaxFontSize = 32f;
        name.MinFontSize = 22f;
        strip.GameObject.SetActive(false);
        // Placed on the slot and not on the strip it controls, because the strip starts inactive.
        // It receives the slot, the roster tab's marker and the strip with its label.
        var caption = background.GameObject.AddComponent<WeaponNameCaption>();
        caption.slot = slot;
        caption.tabMarker = rosterMarker;
        caption.caption = strip.GameObject;
        caption.label = name;
        return slot;
    }

    // ---- congratulation popup ------------------------------------------------------------------

    /// <summary>The popup that presents a weapon just obtained; the shop fills it with <see cref="CongratulationPopup.ShowWeapon"/> and shows it.</summary>
    public static CongratulationPopup BuildCongratulationPopup(Transform parent)
    {
        var popup = PopupKit.Root<CongratulationPopup>("CongratulationPopup", parent, new Color(0f, 0f, 0f, 0f));
        var panel = PopupKit.Panel(popup, new Vector2(860, 1160), s_card, Rounded);

        UiFactory.Text("Title", panel.Transform, new Vector2(800, 100), "恭喜获得新武器！", 64f, TextAnchor.MiddleCenter, Palette.Gold)
            .RectTransform.AnchoredPosition = new Vector2(0, 500);
        // Shares the icon's centre and is 40 units larger, so 20 show on each side. It has to be
        // created before the icon to lie behind it.
        var glow = UiFactory.Image("Glow", panel.Transform, new Vector2(380, 380), new Color(1f, 0.82f, 0.2f, 0.18f), Rounded);
        glow.RaycastTarget = false;
        glow.RectTransform.AnchoredPosition = new Vector2(0, 110);
        popup.iconGun = UiFactory.Image("IconGun", panel.Transform, new Vector2(340, 340), Color.White);
        popup.iconGun.PreserveAspect = true;
        popup.iconGun.RaycastTarget = false;
        popup.iconGun.RectTransform.AnchoredPosition = new Vector2(0, 110);
        popup.nameText = UiFactory.Text("Name", panel.Transform, new Vector2(800, 80), "", 60f, TextAnchor.MiddleCenter, Color.White);
        popup.nameText.RectTransform.AnchoredPosition = new Vector2(0, 395);
        popup.bulletText = PopupStat(panel.Transform, "Bullets", -140);
        popup.damageText = PopupStat(panel.Transform, "Damage", -210);
        popup.reloadText = PopupStat(panel.Transform, "Reload", -280);
        popup.fireRateText = PopupStat(panel.Transform, "FireRate", -350);

        var ok = UiFactory.Button("Ok", panel.Transform, new Vector2(380, 130), "好的", Palette.Good, Rounded, 56f);
        ok.GetRectTransform().AnchoredPosition = new Vector2(0, -480);
        ok.GameObject.GetComponentInChildren<Text>(true)!.Color = Palette.Night;
        ok.OnClick.AddListener(popup.Close);
        popup.closeControl = ok;
        // Called last, when the labels and the close control are all in place on the popup.
        return PopupKit.Finish(popup);
    }

    private static Text PopupStat(Transform panel, string name, float y)
    {
        var label = UiFactory.Text(name, panel, new Vector2(600, 66), "", 46f, TextAnchor.MiddleLeft, Color.White);
        // Left-aligned text in a 600 wide box shifted by 40 begins 260 left of the panel's centre,
        // so the four rows line up on one edge.
        label.RectTransform.AnchoredPosition = new Vector2(40, y);
        return label;
    }

    // ---- free gold -----------------------------------------------------------------------------

    private static GameObject BuildFreeGoldScreen(Transform parent, out Button close)
    {
        var root = UiFactory.Stretched("FreeGoldScreen", parent);
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        var panel = UiFactory.Image("Panel", root.Transform, new Vector2(860, 820), s_card, Rounded);
        var freeGold = panel.GameObject.AddComponent<FreeGoldPanel>();
        UiFactory.Text("Title", panel.Transform, new Vector2(800, 110), "商店", 72f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, 320);
        var coin = UiFactory.Image("Coin", panel.Transform, new Vector2(220, 220), Color.White, Resources.Load<Sprite>("Icon.Coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        coin.RectTransform.AnchoredPosition = new Vector2(0, 120);
        UiFactory.Text("Offer", panel.Transform, new Vector2(800, 80), "观看广告，免费领取 300 金币", 46f, TextAnchor.MiddleCenter, Color.White)
            .RectTransform.AnchoredPosition = new Vector2(0, -50);
        // The 300 here and in the offer line above is plain text. What a tap does is decided in
        // FreeGoldPanel, so a different amount there means editing both strings and this class has
        // no value to derive them from.
        var claim = UiFactory.Button("FreeGold", panel.Transform, new Vector2(520, 150), "<sprite=1> 领取 300", Palette.Good, Rounded, 56f);
        claim.PressedScale = 0.95f;
        claim.GetRectTransform().AnchoredPosition = new Vector2(0, -190);
        claim.GameObject.GetComponentInChildren<Text>(true)!.Color = Palette.Night;
        claim.OnClick.AddListener(freeGold.OnClick_FreeGold);
        close = UiFactory.Button("Close", panel.Transform, new Vector2(300, 100), "关闭", s_muted, Rounded, 46f);
        close.GetRectTransform().AnchoredPosition = new Vector2(0, -330);
        // Closing just deactivates the root, so the same objects and listeners serve the next
        // opening.
        close.OnClick.AddListener(() => root.GameObject.SetActive(false));
        root.GameObject.AddComponent<CloseOnEscape>().closeButton = close;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    // ---- leaderboard ---------------------------------------------------------------------------

    public const int LeaderboardRows = 8;

    // The banner is 150 units tall: the close button sits 30 above it, the panel 30 above the button.
    private const float LeaderboardCloseY = 180f;
    /// <summary>
    /// On a canvas 1920 units tall the panel's lower edge is at 960 + 70 - 700 = 330. The close
    /// button covers 180 to 300, which gives the gap of 30. A change to the panel height or the
    /// button height has to be balanced here.
    /// </summary>
    private const float LeaderboardLift = 70f;

    private static (GameObject Screen, ArbeloFakeLeaderboard Board, Button Close) BuildLeaderboard(Transform parent)
    {
        var root = UiFactory.Stretched("LeaderboardScreen", parent);
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.75f);
        // Raised so the close button under it clears the advertisement banner at the bottom.
        var panel = UiFactory.Image("Panel", root.Transform, new Vector2(940, 1400), s_card, Rounded);
        // The panel hangs from the centre of the screen while the close button is anchored to the
        // bottom edge, so the distance between them varies with the canvas height.
        panel.RectTransform.AnchoredPosition = new Vector2(0, LeaderboardLift);
        UiFactory.Text("Title", panel.Transform, new Vector2(600, 110), "排行榜", 76f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, 600);

        var boardRect = UiFactory.Element("Board", panel.Transform, new Vector2(880, 1000));
        boardRect.AnchoredPosition = new Vector2(0, -10);
        // Rows that scroll past the first or last slot are clipped to the list.
        boardRect.GameObject.AddComponent<RectMask2D>();
        var board = boardRect.GameObject.AddComponent<ArbeloFakeLeaderboard>();
        // The status lines belong to the panel and not to the board, whose mask would clip them
        // since they lie above the list.
        board.upStatus = StatusText(panel.Transform, "UpStatus", "▲ 排名上升", Palette.Good);
        board.downStatus = StatusText(panel.Transform, "DownStatus", "▼ 排名下降", Palette.Danger);

        for (int i = 0; i < LeaderboardRows; i++)
        {
            var rowImage = UiFactory.Image("Row" + i, boardRect.Transform, new Vector2(860, 110), new Color(0.1f, 0.13f, 0.2f, 0.95f), Rounded);
            rowImage.RaycastTarget = false;
            // The eight rows are centred on the board: 437.5 is 3.5 steps of 125, so the last row
            // lands at -437.5. Rows 110 tall leave 15 between them and end at 492.5, inside the
            // mask's 500. Another row count needs another starting value.
            rowImage.RectTransform.AnchoredPosition = new Vector2(0, 437.5f - i * 125f);
            var row = rowImage.GameObject.AddComponent<ArbeloFakeLeaderboardElement>();
            row.rectTransform = rowImage.RectTransform;
            // The default size does not matter because Stretch fits the mark to the row. It is
            // created before the texts so that its tint lies under them.
            var mark = UiFactory.Image("YouMark", rowImage.Transform, default, new Color(1f, 0.82f, 0.2f, 0.3f), Rounded);
            mark.RaycastTarget = false;
            mark.RectTransform.Stretch();
            mark.GameObject.SetActive(false);
            row.playerMark = mark.GameObject;
            // The columns of a row do not overlap: rank covers -400 to -140, name -130 to 310 and
            // the arrows 342 to 398, within a row that ends at 430.
            row.rankText = UiFactory.Text("Rank", rowImage.Transform, new Vector2(260, 100), "", 50f, TextAnchor.MiddleLeft, Palette.Gold);
            row.rankText.RectTransform.AnchoredPosition = new Vector2(-270, 0);
            row.nameText = UiFactory.Text("Name", rowImage.Transform, new Vector2(440, 100), "", 48f, TextAnchor.MiddleLeft, Color.White);
            row.nameText.RectTransform.AnchoredPosition = new Vector2(90, 0);
            row.rankUpObj = Arrow(rowImage.Transform, ArrowUpSpriteName, Palette.Good);
            row.rankDownObj = Arrow(rowImage.Transform, ArrowDownSpriteName, Palette.Danger);
            // Added from top to bottom, so at build time element 0 is the highest slot.
            board.elements.Add(row);
        }

        var badge = UiFactory.Image("ShowRank", panel.Transform, new Vector2(300, 110), Palette.Gold, Rounded);
        badge.RaycastTarget = false;
        badge.RectTransform.AnchoredPosition = new Vector2(0, -575);
        board.showRankText = UiFactory.Text("Text", badge.Transform, new Vector2(300, 110), "", 64f, TextAnchor.MiddleCenter, Palette.Night);
        // The board gets the badge's transform for the whole badge and the text separately. The
        // badge is a child of the panel, below the list, so the list's mask does not cut it.
        board.showRank = badge.Transform;
        badge.GameObject.SetActive(false);

        var close = UiFactory.Button("Close", root.Transform, new Vector2(360, 120), "关闭", s_muted, Rounded, 50f);
        close.GetRectTransform().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, LeaderboardCloseY), new Vector2(360, 120));
        close.OnClick.AddListener(() => root.GameObject.SetActive(false));
        root.GameObject.AddComponent<CloseOnEscape>().closeButton = close;
        root.GameObject.SetActive(false);
        // Build needs all three: the screen to open, the board to animate after a win and the
        // close button for the same sequence.
        return (root.GameObject, board, close);
    }

    private static GameObject StatusText(Transform panel, string name, string text, Color color)
    {
        var label = UiFactory.Text(name, panel, new Vector2(600, 70), text, 44f, TextAnchor.MiddleCenter, color);
        // The up and down lines share this place and both start hidden. The lower edge, 525 - 35 =
        // 490, meets the top of the list at -10 + 500.
        label.RectTransform.AnchoredPosition = new Vector2(0, 525);
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    private static Image Arrow(Transform row, string sprite, Color color)
    {
        var arrow = UiFactory.Image("Arrow", row, new Vector2(56, 56), color, Resources.Load<Sprite>(sprite));
        arrow.RaycastTarget = false;
        // Both arrows of a row are put on this spot, so at most one of them should be active at a
        // time.
        arrow.RectTransform.AnchoredPosition = new Vector2(370, 0);
        arrow.GameObject.SetActive(false);
        return arrow;
    }

    private static void TopText(Transform parent, string name, string value, float size, Color color, float y, float width)
    {
        var text = UiFactory.Text(name, parent, new Vector2(width, 110), value, size, TextAnchor.MiddleCenter, color);
        // The pivot is the text's centre, so adding half the height of 110 makes y the distance
        // from the top of the parent to the text's lower edge. The weapon title with y = 140 is
        // centred at -85 and covers 30 to 140 below the top.
        text.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -y + 55), new Vector2(width, 110));
    }
}
