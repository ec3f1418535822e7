/*
 * Assembles the interface of a run and connects it to the game. Build is the entry point: it
 * creates the hidden HUD, the popups, the hint and the covers under the context's canvases, then
 * stores references in the context, the menu and the player's weapon manager. The smaller builders
 * create elements through UiFactory, add the component that drives them and fill its fields, so
 * behaviour lives in those components and layout here. Creation order matters throughout, because
 * later siblings are drawn over earlier ones. The shapes are painted in code at the end, and the
 * shared ones are kept per thread until the runtime changes.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The in-run interface: the HUD (weapon slots, level progress, health, ammunition, crosshair, flashes), the station
/// offer popup, the slot chooser and the weapon recommendation (the popups in RunScreens.Offers.cs). Laid out on the
/// 1080 × 1920 portrait reference; the top-right corner is left to the gold counter.
/// </summary>
public static partial class RunScreens
{
    private static readonly Color s_card = new(0.2f, 0.24f, 0.34f, 1f);
    /// <summary>
    /// Used as the whole face of the slot chooser's cards, not as a border.
    /// </summary>
    private static readonly Color s_cardEdge = new(0.32f, 0.38f, 0.52f, 1f);
    /// <summary>
    /// Fully transparent: the station and recommendation popups pass it to PopupKit.Root, so they
    /// do not darken the game behind them.
    /// </summary>
    private static readonly Color s_dim = new(0f, 0f, 0f, 0f);
    private static readonly Color s_muted = new(0.72f, 0.76f, 0.86f);

    // The banner advertisement takes the bottom 150 units; the HUD keeps clear of it.
    private const float BannerClearance = 150f;
    /// <summary>
    /// The slot buttons' centre above the bottom edge: 150 for the banner, a 24-unit gap and half
    /// of the 170-unit button, 259 in all. The buttons thus cover 174 to 344. The ammunition panel
    /// and the switch tutorial are placed from this value too.
    /// </summary>
    private const float SlotButtonY = BannerClearance + 24f + 85f;

    /// <summary>
    /// The HUD, popup and overlay canvases and the menu must already be in the context, or this
    /// throws. The player is optional: without one the weapon and input links are skipped. On later
    /// runs ctx.TutAttack is not assigned here, so its readers have to allow for null.
    /// </summary>
    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var hud = UiFactory.Stretched("GameHud", ctx.HudCanvas!.Transform).GameObject;
        // Switched off before it is filled, so the HUD's components are added under an inactive
        // object and nothing shows until the HUD is activated.
        hud.SetActive(false);
        ctx.Hud = hud;
        var panel = BuildHud(hud.Transform, ctx.HudCanvas.Transform);
        var weapons = ctx.Player?.GetComponent<PlayerWeaponsManager>();
        if (weapons is not null)
        {
            // The link goes both ways, since the panel and the manager each hold a reference to
            // the other.
            panel.weaponManager = weapons;
            weapons.switchPanel = panel;
        }

        var popups = ctx.PopupCanvas!.Transform;
        var gas = BuildStationPopup(popups);
        var recommend = BuildRecommendPopup(popups);
        // Built last under the popup canvas, so it is drawn over the two popups that open it.
        var chooser = BuildSlotChooser(popups);
        // Both popups share one chooser, so whatever state it holds is common to them.
        gas.chooseSlotPanel = chooser;
        recommend.chooseSlotPanel = chooser;
        gas.playerInput = ctx.Player?.GetComponent<PlayerInputHandler>();

        ctx.GasSelectPopup = gas;
        ctx.Menu!.gasSelectPopup = gas;
        ctx.Menu.recommendWeaponPopup = recommend;
        ctx.Menu.gameplayPanel = panel;

        // Only the very first level teaches the stick; later runs start without the hint.
        if (PlayerPrefsManager.IsFirstLevel) ctx.TutAttack = BuildAttackHint(hud.Transform);
        ctx.WaitingBg = BuildWaitingCover(ctx.OverlayCanvas!.Transform);
        // Added after the waiting cover, so it lies on top should both be visible.
        ctx.LoadingPanel = BuildLoadingCover(ctx.OverlayCanvas.Transform);
    }

    // ---- hint and covers -----------------------------------------------------------------------

    /// <summary>The first run's attack hint: a hand dragging across the stick's zone. It never takes a touch itself.</summary>
    public static GameObject BuildAttackHint(Transform hud)
    {
        // The parts line up by number: the track's centre is at height 10, and the hand, 170 units
        // tall and centred at -70, has its fingertip at about 10 as well, so the finger appears to
        // slide along the track.
        var root = UiFactory.Element("TutAttack", hud, new Vector2(760, 420));
        root.AnchoredPosition = new Vector2(0, -260);
        var text = UiFactory.Text("Hint", root.Transform, new Vector2(760, 110), "拖动屏幕瞄准射击", 60f, TextAnchor.MiddleCenter, Palette.Sunrise);
        text.RectTransform.AnchoredPosition = new Vector2(0, 150);
        var track = UiFactory.Image("Track", root.Transform, new Vector2(520, 14), new Color(1f, 1f, 1f, 0.35f), Rounded);
        track.RaycastTarget = false;
        track.RectTransform.AnchoredPosition = new Vector2(0, 10);
        var hand = UiFactory.Image("Hand", root.Transform, new Vector2(170, 170), Color.White, Hand);
        hand.RaycastTarget = false;
        hand.RectTransform.AnchoredPosition = new Vector2(-220, -70);
        // Runs from -220 to 220, inside the track's half width of 260, in 1.1 seconds each way.
        // The endless Yoyo loop brings it back without a jump, and SetUpdate(true) keeps it on
        // real time.
        hand.RectTransform.TweenAnchorPosX(220f, 1.1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        root.GameObject.AddComponent<HideOnFire>();
        // Starts hidden; Build stores it in the context, and it has to be activated from there.
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>Shown while Play waits for the network check: it takes every touch, so Play cannot be pressed twice.</summary>
    public static GameObject BuildWaitingCover(Transform overlay)
    {
        // Blocking works because RaycastTarget is left on, unlike on the decorative images.
        // Turning it off would let touches through to Play.
        var cover = UiFactory.Image("WaitingBg", overlay, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        cover.RectTransform.Stretch();
        var text = UiFactory.Text("Message", cover.Transform, new Vector2(900, 140), "正在检查网络…", 64f, TextAnchor.MiddleCenter, Palette.Sunrise);
        Pulse(text.Transform);
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>Covers the screen from the win reward until the reloaded scene takes over.</summary>
    public static GameObject BuildLoadingCover(Transform overlay)
    {
        var cover = UiFactory.Image("LoadingPanel", overlay, Vector2.Zero, Palette.Night);
        cover.RectTransform.Stretch();
        var text = UiFactory.Text("Message", cover.Transform, new Vector2(900, 140), "加载中…", 64f, TextAnchor.MiddleCenter, Palette.Sunrise);
        Pulse(text.Transform);
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>
    /// Swells the text from its current scale to 1.08 and back, 0.6 seconds each way, without end.
    /// It runs on real time, so a cover's message keeps moving while the game's time stands still.
    /// </summary>
    private static void Pulse(Transform t) =>
        t.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

    // ---- HUD -----------------------------------------------------------------------------------

    /// <summary>
    /// The run HUD under <paramref name="root"/>, back to front; returns its weapon panel. The progress bar goes on
    /// <paramref name="canvas"/> itself: it is set up while the HUD is still hidden, transparent just below its run
    /// place, and rises into it, fading in, when the run starts (clear of the health bar above it).
    /// </summary>
    public static GameplayPanel BuildHud(Transform root, Transform canvas)
    {
        // First, so the full-screen tint lies behind the readouts instead of colouring them.
        BuildFeedbackFlash(root);
        BuildCrosshair(root);
        // As a child of the canvas the bar is not hidden when the HUD object is inactive; its own
        // zero alpha does that. It is also a later sibling of the HUD and so is drawn over it.
        BuildLevelProgress(canvas);
        BuildHealthBar(root);
        BuildAmmoPanel(root);
        // Last, because its tutorial dim has to cover the HUD parts built before it.
        return BuildWeaponPanel(root);
    }

    /// <summary>
    /// Two stretched layers use the same edge-fading picture: a red vignette, and a white flash
    /// that can take the damage or heal colour. Each has its own CanvasGroup, so its opacity can
    /// change apart from its colour, and both let touches through to the game.
    /// </summary>
    private static void BuildFeedbackFlash(Transform root)
    {
        var vignette = UiFactory.Image("Vignette", root, Vector2.Zero, new Color(0.85f, 0.04f, 0.04f, 1f), Vignette);
        vignette.RectTransform.Stretch();
        vignette.RaycastTarget = false;
        var vignetteGroup = vignette.GameObject.AddComponent<CanvasGroup>();
        vignetteGroup.BlocksRaycasts = false;
        vignette.GameObject.SetActive(false);

        var flash = UiFactory.Image("Flash", root, Vector2.Zero, Color.White, Vignette);
        flash.RectTransform.Stretch();
        flash.RaycastTarget = false;
        var flashGroup = flash.GameObject.AddComponent<CanvasGroup>();
        flashGroup.BlocksRaycasts = false;
        flash.GameObject.SetActive(false);

        // Sits on the HUD root and not on either image, since both images start inactive.
        var feedback = root.GameObject.AddComponent<FeedbackFlashHUD>();
        feedback.FlashImage = flash;
        feedback.FlashCanvasGroup = flashGroup;
        feedback.VignetteCanvasGroup = vignetteGroup;
        // The fourth number is the peak opacity: 0.55 for damage against 0.45 for healing, so a
        // hit reads slightly stronger over the same 0.35 seconds.
        feedback.DamageFlashColor = new Color(1f, 0.15f, 0.1f, 0.55f);
        feedback.HealFlashColor = new Color(0.35f, 1f, 0.45f, 0.45f);
        feedback.DamageFlashDuration = 0.35f;
        feedback.HealFlashDuration = 0.35f;
    }

    private static void BuildCrosshair(Transform root)
    {
        var crosshair = UiFactory.Image("Crosshair", root, new Vector2(96, 96), Color.White, Crosshair);
        crosshair.RaycastTarget = false;
        // The position comes from FeedbackScreens, so move the crosshair there and not here.
        crosshair.RectTransform.AnchoredPosition = FeedbackScreens.CrosshairPosition;
        var pulse = crosshair.GameObject.AddComponent<TweenAnimation>();
        // A quick kick: full size at 0, 1.35 times at 0.08 seconds, back to 1 at 0.2. The last key
        // equals the first, so a finished pulse leaves the crosshair at its normal size.
        pulse.AddTrack(TweenTrackProperty.LocalScale)
            .Key(0f, Vector3.One)
            .Key(0.08f, new Vector3(1.35f), Ease.OutQuad)
            .Key(0.2f, Vector3.One, Ease.InOutQuad);
        var manager = crosshair.GameObject.AddComponent<CrosshairManager>();
        manager.CrosshairImage = crosshair;
    }

    /// <summary>
    /// The root here is the canvas, not the HUD's root. The layers go back to front: dark backing,
    /// pale trail, green fill, then the point markers, so the fill hides the trail up to its own
    /// length.
    /// </summary>
    private static void BuildLevelProgress(Transform root)
    {
        const float width = 760f;
        var bar = UiFactory.Element("LevelProgress", root, new Vector2(width, 40));
        // Placed 70 units under its run height and made transparent by the group below, but left
        // active, so LevelProgress has an object it can move and fade in.
        bar.AnchoredPosition = new Vector2(0, LevelProgress.InRunY - 70f);
        var barGroup = bar.GameObject.AddComponent<CanvasGroup>();
        barGroup.Alpha = 0f;
        barGroup.BlocksRaycasts = false;
        // Twelve units wider than the fill, which gives a 6-unit rim at each end.
        var back = UiFactory.Image("Back", bar.Transform, new Vector2(width + 12, 40), new Color(0.06f, 0.08f, 0.14f, 0.75f), Rounded);
        back.RaycastTarget = false;
        var trail = UiFactory.Image("FillBG", bar.Transform, new Vector2(width, 24), new Color(1f, 1f, 1f, 0.3f));
        Filled(trail);
        var fill = UiFactory.Image("Fill", bar.Transform, new Vector2(width, 24), Palette.Good);
        Filled(fill);
        var widget = bar.GameObject.AddComponent<ProgressBarWidget>();
        widget.Fill = fill;

        var holder = UiFactory.Stretched("Points", bar.Transform);
        // Two points without a picture mark the ends of the fill, at -380 and 380. They derive
        // from width, so the markers' range follows when the bar is resized.
        var start = UiFactory.Element("StartPoint", holder.Transform, new Vector2(1, 1));
        start.AnchoredPosition = new Vector2(-width / 2f, 0);
        var finish = UiFactory.Element("FinishPoint", holder.Transform, new Vector2(1, 1));
        finish.AnchoredPosition = new Vector2(width / 2f, 0);

        var progress = bar.GameObject.AddComponent<LevelProgress>();
        progress.progressBar = widget;
        progress.fillBGBar = trail;
        progress.pointHolder = holder.Transform;
        progress.startPoint = start.Transform;
        progress.finishPoint = finish.Transform;
        // Takes a factory, not a finished marker. The factory returns an object with no parent,
        // and its root must carry the ProgressPointUI named as the template's type.
        progress.progressPointUIPrefab = new Template<ProgressPointUI>("Hud.ProgressPoint", () =>
        {
            var marker = new GameObject("ProgressPoint");
            marker.AddComponent<RectTransform>().SizeDelta = new Vector2(54, 54);
            var icon = marker.AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            marker.AddComponent<ProgressPointUI>().iconImage = icon;
            return marker;
        });
    }

    private static void BuildHealthBar(Transform root)
    {
        var frame = UiFactory.Element("HealthBar", root, new Vector2(470, 72));
        // Anchors and pivot are both the top left corner, so the position below is simply the
        // margin: 36 units in and 40 down, whatever the screen's size.
        frame.AnchorMin = frame.AnchorMax = new Vector2(0f, 1f);
        frame.Pivot = new Vector2(0f, 1f);
        frame.AnchoredPosition = new Vector2(36, -40);
        var heart = UiFactory.Image("Heart", frame.Transform, new Vector2(72, 72), Color.White, Resources.Load<Sprite>("Icon.Upgrade.Health"));
        heart.RaycastTarget = false;
        heart.PreserveAspect = true;
        // Heart and bar share the 470-unit frame: the heart covers -235 to -163 and the bar -150
        // to 230, which leaves 13 units between them.
        heart.RectTransform.AnchoredPosition = new Vector2(-199, 0);
        var back = UiFactory.Image("Back", frame.Transform, new Vector2(380, 40), new Color(0.06f, 0.08f, 0.14f, 0.8f), Rounded);
        back.RaycastTarget = false;
        back.RectTransform.AnchoredPosition = new Vector2(40, 0);
        // The fill is 12 units smaller than its backing both ways, so a 6-unit dark rim stays
        // visible all round.
        var fill = UiFactory.Image("Fill", back.Transform, new Vector2(368, 28), Palette.Danger);
        Filled(fill);
        frame.GameObject.AddComponent<PlayerHealthBar>().HealthFillImage = fill;
    }

    private static void BuildAmmoPanel(Transform root)
    {
        var panel = UiFactory.Element("AmmoPanel", root, new Vector2(330, 220));
        // Bottom left: the held weapon fills the bottom right of the view.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 0f);
        panel.Pivot = new Vector2(0f, 0f);
        // 259 + 120 puts the panel's lower edge at 379, 35 units above the slot buttons, which end
        // at 344.
        panel.AnchoredPosition = new Vector2(30, SlotButtonY + 120f);
        // Counters stack from the lower left. Two of them with the spacing need 96 + 10 + 96 = 202
        // of the 220 units, so a third would not fit.
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = TextAnchor.LowerLeft;
        var manager = panel.GameObject.AddComponent<WeaponHUDManager>();
        manager.AmmoPanel = panel;
        manager.AmmoCounterPrefab = new Template<AmmoCounter>("Hud.AmmoCounter", BuildAmmoCounter);
    }

    /// <summary>
    /// The factory behind the ammunition template: it returns a counter with no parent and with the
    /// AmmoCounter on its root. From left to right it holds the index with the key hint below it,
    /// the weapon's picture, and the ammunition bar with the count above it.
    /// </summary>
    private static GameObject BuildAmmoCounter()
    {
        var go = new GameObject("AmmoCounter");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(320, 96);
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var back = go.AddComponent<Image>();
        back.Sprite = Rounded;
        // The sprite is set by hand on this bare Image, so slicing is too. It keeps the corners
        // round when the 64-pixel square is stretched to 320 by 96.
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.06f, 0.08f, 0.14f, 0.75f);
        back.RaycastTarget = false;

        var index = UiFactory.Text("Index", go.Transform, new Vector2(50, 60), "1", 42f, TextAnchor.MiddleCenter, Palette.Sunrise);
        index.RectTransform.AnchoredPosition = new Vector2(-130, 14);
        var weapon = UiFactory.Image("Weapon", go.Transform, new Vector2(80, 80), Color.White);
        weapon.PreserveAspect = true;
        weapon.RaycastTarget = false;
        weapon.RectTransform.AnchoredPosition = new Vector2(-62, 0);
        var fillBack = UiFactory.Image("AmmoBack", go.Transform, new Vector2(150, 24), new Color(0f, 0f, 0f, 0.5f));
        fillBack.RaycastTarget = false;
        fillBack.RectTransform.AnchoredPosition = new Vector2(62, -14);
        var fill = UiFactory.Image("AmmoFill", fillBack.Transform, new Vector2(150, 24), Color.White);
        Filled(fill);
        var bullets = UiFactory.Element("Bullets", go.Transform, new Vector2(150, 40));
        bullets.AnchoredPosition = new Vector2(62, 20);
        var bulletCount = UiFactory.Text("BulletCounter", bullets.Transform, new Vector2(150, 40), "0", 32f, TextAnchor.MiddleRight);
        var reload = UiFactory.Text("Reload", go.Transform, new Vector2(150, 40), "装填中", 30f, TextAnchor.MiddleLeft, Palette.Gold);
        // Same place and size as the bullet count. The count is aligned right and this text left,
        // but long values could still meet.
        reload.RectTransform.AnchoredPosition = new Vector2(62, 20);
        var keys = UiFactory.Text("ControlKeys", go.Transform, new Vector2(80, 36), "Q/E", 26f, TextAnchor.MiddleCenter, s_muted);
        keys.RectTransform.AnchoredPosition = new Vector2(-130, -28);

        var colors = go.AddComponent<FillBarColorChange>();
        colors.ForegroundImage = fill;
        colors.BackgroundImage = fillBack;
        // The default colours repeat those the two images were created with. Change them together,
        // or the bar will change colour when the component applies its defaults.
        colors.DefaultForegroundColor = Color.White;
        colors.FlashForegroundColorFull = Palette.Good;
        colors.DefaultBackgroundColor = new Color(0f, 0f, 0f, 0.5f);
        colors.FlashBackgroundColorEmpty = Palette.Danger;

        var counter = go.AddComponent<AmmoCounter>();
        counter.CanvasGroup = group;
        counter.WeaponImage = weapon;
        counter.AmmoBackgroundImage = fillBack;
        counter.AmmoFillImage = fill;
        counter.WeaponIndexText = index;
        counter.BulletCounter = bulletCount;
        // Reload takes the text's RectTransform and ControlKeysRoot a whole object, so these two
        // can be moved or switched, not reworded, through the counter.
        counter.Reload = reload.RectTransform;
        counter.ControlKeysRoot = keys.GameObject;
        counter.FillBarColorChange = colors;
        return go;
    }

    /// <summary>
    /// Sibling order carries the tutorial: the dim comes first, then the slot buttons, then the
    /// hand. The dim therefore darkens the HUD parts built earlier while the two buttons stay
    /// bright and pressable above it.
    /// </summary>
    private static GameplayPanel BuildWeaponPanel(Transform root)
    {
        var area = UiFactory.Stretched("WeaponPanel", root);
        var tutBg = UiFactory.Image("TutSwitchBG", area.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0.72f));
        tutBg.RectTransform.Stretch();
        var tutText = UiFactory.Text("Hint", tutBg.Transform, new Vector2(900, 160), "点击切换武器", 64f, TextAnchor.MiddleCenter, Palette.Sunrise);
        tutText.RectTransform.AnchorMin = tutText.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        tutText.RectTransform.AnchoredPosition = new Vector2(0, SlotButtonY + 460f);

        // Painted once per panel and shared by both buttons. These are not kept by Cached, so a
        // new panel paints its own three.
        var defaultBg = SlotSprite(new Color(0.16f, 0.2f, 0.3f, 0.9f), new Color(0.4f, 0.46f, 0.6f));
        var selectBg = SlotSprite(new Color(0.12f, 0.42f, 0.62f, 0.95f), Palette.Sunrise);
        var emptyBg = SlotSprite(new Color(0.12f, 0.13f, 0.16f, 0.7f), new Color(0.3f, 0.3f, 0.34f));
        var panel = area.GameObject.AddComponent<GameplayPanel>();
        // Buttons 350 wide at -190 and 190 cover -365 to -15 and 15 to 365, which leaves 30 units
        // between them.
        panel.weapon0 = SlotButton("Weapon0", area.Transform, -190f, "1", defaultBg, selectBg, emptyBg);
        panel.weapon1 = SlotButton("Weapon1", area.Transform, 190f, "2", defaultBg, selectBg, emptyBg);

        // The hand points down at slot 2 from above, so it hides neither the weapon's picture nor its name.
        var hand = UiFactory.Image("TutSwitchHand", area.Transform, new Vector2(170, 170), Color.White, Hand);
        hand.RaycastTarget = false;
        hand.RectTransform.AnchorMin = hand.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        // Slot 2 ends 85 above its centre, at 344. The hand's centre is 95 higher, at 439, and
        // half its height is 85, so its box stops 10 units above the button.
        hand.RectTransform.AnchoredPosition = new Vector2(190, SlotButtonY + 85f + 95f);
        // The picture is painted finger up, so half a turn makes it point down.
        hand.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 180f);
        Bob(hand.RectTransform);
        panel.tutSwitchBG = tutBg;
        panel.tutSwitchHand = hand;
        tutBg.GameObject.SetActive(false);
        hand.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The HUD's overload of SlotButton, for a button anchored to the bottom middle. One image
    /// serves as touch area and background; its colour is white, so whichever of the three state
    /// sprites is set appears in its own colours.
    /// </summary>
    private static WeaponButton SlotButton(string name, Transform parent, float x, string number, Sprite defaultBg, Sprite selectBg, Sprite emptyBg)
    {
        var bg = UiFactory.Image(name, parent, new Vector2(350, 170), Color.White, defaultBg);
        bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        bg.RectTransform.AnchoredPosition = new Vector2(x, SlotButtonY);
        var button = bg.GameObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        var icon = UiFactory.Image("Icon", bg.Transform, new Vector2(130, 130), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.AnchoredPosition = new Vector2(-90, 0);
        // Narrow enough that long names keep a margin from the button's rim.
        var label = UiFactory.Text("Name", bg.Transform, new Vector2(176, 70), "", 38f);
        FitOneLine(label, 24f);
        // The label covers -22 to 154 and the button ends at 175, which leaves 21 units on the
        // right. On the left it just touches the icon's box, which ends at -25.
        label.RectTransform.AnchoredPosition = new Vector2(66, -18);
        var slot = UiFactory.Text("Slot", bg.Transform, new Vector2(190, 50), number, 34f, TextAnchor.MiddleCenter, Palette.Sunrise);
        slot.RectTransform.AnchoredPosition = new Vector2(70, 38);
        var empty = UiFactory.Text("Empty", bg.Transform, new Vector2(130, 130), "+", 90f, TextAnchor.MiddleCenter, s_muted);
        // Takes the icon's exact place, so the plus sign and a weapon's picture are alternatives.
        // It starts hidden.
        empty.RectTransform.AnchoredPosition = new Vector2(-90, 0);
        empty.GameObject.SetActive(false);

        var weaponButton = bg.GameObject.AddComponent<WeaponButton>();
        weaponButton.btnWeapon = button;
        // As in the slot chooser, name is the Text showing the weapon's name.
        weaponButton.name = label;
        weaponButton.icon = icon;
        weaponButton.emptyWeapon = empty.GameObject;
        weaponButton.bg = bg;
        weaponButton.defaultBg = defaultBg;
        weaponButton.selectBg = selectBg;
        weaponButton.emptyBg = emptyBg;
        return weaponButton;
    }

    /// <summary>Long names (a weapon's, "Not Equip") shrink to one line instead of breaking.</summary>
    private static void FitOneLine(Text text, float minSize)
    {
        text.WordWrap = false;
        // Read before AutoSize is switched on, so the size given at creation is the ceiling: a
        // slot's name runs from 38 down to 24 and does not grow when it is short.
        text.MaxFontSize = text.FontSize;
        text.MinFontSize = minSize;
        text.AutoSize = true;
    }

    /// <summary>
    /// Sets an image up as a bar whose visible share is cut horizontally by its fill amount. That
    /// amount is not set here; it is left to the component that receives the image.
    /// </summary>
    private static void Filled(Image image)
    {
        image.RaycastTarget = false;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
    }

    /// <summary>A gentle up-and-down on real time, so it moves while the game is frozen.</summary>
    private static void Bob(RectTransform rect)
    {
        // The height is read once, when the tween is made, so place the element before calling
        // this. Movement goes from that height to 28 above it and back, 0.45 seconds each way, and
        // does not dip below the starting point.
        float y = rect.AnchoredPosition.Y;
        rect.TweenAnchorPosY(y + 28f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    // ---- pictures ------------------------------------------------------------------------------

    [ThreadStatic] private static Runtime? t_artOwner;
    /// <summary>
    /// Each thread has its own set, so no lock is needed. A ThreadStatic initializer would run on
    /// one thread alone, so these start as null and are filled on first use. A new cached picture
    /// must also be added to the reset in Cached.
    /// </summary>
    [ThreadStatic] private static Sprite? t_rounded, t_hand, t_crosshair, t_vignette;

    /// <summary>
    /// Returns the picture in slot, painting it on first use. slot is a reference to one of the t_
    /// fields, so the reset must come before slot is read: clearing the fields empties slot too,
    /// and the last line then paints again.
    /// </summary>
    private static Sprite Cached(ref Sprite? slot, Func<Sprite> make)
    {
        // Sprites belong to a runtime; a new one (a test, a restart) draws them again.
        if (!ReferenceEquals(t_artOwner, Runtime.Current))
        {
            t_artOwner = Runtime.Current;
            // All the pictures are dropped together because they share one owner mark. Clearing
            // just the requested one would leave the rest looking current while they belong to the
            // old runtime.
            t_rounded = t_hand = t_crosshair = t_vignette = null;
        }
        return slot ??= make();
    }

    private static Sprite Rounded => Cached(ref t_rounded, () =>
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillRoundedRect(0, 0, 64, 64, 22, Color.White);
        // The 24-pixel borders are wider than the corner radius of 22, so the corners stay whole
        // in the unstretched parts and the 16 pixels between them stretch.
        return canvas.ToSprite("Run.Rounded", new Vector4(24, 24, 24, 24));
    });

    private static Sprite SlotSprite(Color fill, Color edge)
    {
        var canvas = new PixelCanvas(64, 64);
        // The edge colour fills the full square first, then the fill is laid 5 pixels inside it (5
        // + 54 + 5 = 64), which leaves a 5-pixel rim. The borders of 24 keep that rim's corners
        // from stretching.
        canvas.FillRoundedRect(0, 0, 64, 64, 22, edge);
        canvas.FillRoundedRect(5, 5, 54, 54, 18, fill);
        return canvas.ToSprite("Run.Slot", new Vector4(24, 24, 24, 24));
    }

    /// <summary>A pointing hand, finger up.</summary>
    private static Sprite Hand => Cached(ref t_hand, () =>
    {
        var canvas = new PixelCanvas(128, 128);
        var outline = new Color(0.1f, 0.1f, 0.12f);
        var skin = new Color(1f, 0.86f, 0.7f);
        // Both outline shapes go down before either skin shape, each skin shape being 5 pixels
        // smaller on every side. The skin of finger and palm overlaps, so it covers the outline
        // where they join and the hand reads as one piece.
        canvas.FillRoundedRect(46, 4, 30, 76, 15, outline);
        canvas.FillRoundedRect(28, 52, 78, 70, 26, outline);
        canvas.FillRoundedRect(51, 9, 20, 70, 10, skin);
        canvas.FillRoundedRect(33, 57, 68, 60, 22, skin);
        // Two short strokes on the palm separate the folded fingers.
        canvas.DrawLine(new Vector2(76, 70), new Vector2(76, 90), 3f, outline);
        canvas.DrawLine(new Vector2(90, 72), new Vector2(90, 90), 3f, outline);
        return canvas.ToSprite("Run.Hand");
    });

    private static Sprite Crosshair => Cached(ref t_crosshair, () =>
    {
        var canvas = new PixelCanvas(96, 96);
        var shade = new Color(0f, 0f, 0f, 0.45f);
        // Each white part is laid over a wider dark one, so the sight stays visible on bright
        // ground: the ring's shade spans radius 19 to 26 under white from 21 to 24, and the
        // strokes are 7 wide under 3, giving 2 pixels of shade per side.
        canvas.FillRing(48, 48, 26, 19, shade);
        canvas.FillRing(48, 48, 24, 21, Color.White);
        // Four strokes at the top, bottom, left and right run from 44 pixels out to 24, where they
        // meet the white ring's outer edge.
        foreach (var (a, b) in new[] { (new Vector2(48, 4), new Vector2(48, 24)), (new Vector2(48, 72), new Vector2(48, 92)), (new Vector2(4, 48), new Vector2(24, 48)), (new Vector2(72, 48), new Vector2(92, 48)) })
        {
            canvas.DrawLine(a, b, 7f, shade);
            canvas.DrawLine(a, b, 3f, Color.White);
        }
        canvas.FillCircle(48, 48, 3.5f, Color.White);
        return canvas.ToSprite("Run.Crosshair");
    });

    /// <summary>White at the screen's edges fading to clear in the middle; the flash and vignette tint it.</summary>
    private static Sprite Vignette => Cached(ref t_vignette, () =>
    {
        // A tenth of the 1080 by 1920 reference, in the same proportions; the smooth gradient
        // stands being stretched.
        const int w = 108, h = 192;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Maps pixel centres to the range -1 to 1 on both axes, so the fade follows the
                // screen's shape as an ellipse and not a circle.
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float d = MathF.Sqrt(dx * dx * 0.8f + dy * dy * 0.8f);
                // Clear up to d = 0.45, about halfway to an edge, then rising. In the middle of a
                // side d is about 0.89, so a is 0.73 and the alpha byte 134; corners reach 255.
                // The clamp is essential because a is squared: the centre's -0.75 would otherwise
                // become a visible 0.56, and the corners would exceed a byte.
                float a = Math.Clamp((d - 0.45f) / 0.6f, 0f, 1f);
                int i = (y * w + x) * 4;
                // Colour is white in clear pixels too, so the tint comes from the image alone and
                // smoothing between pixels brings in no dark fringe.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * a * 255f);
            }
        }
        return Sprite.FromRgba("Run.Vignette", w, h, rgba);
    });
}
