using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The in-run interface: the HUD (weapon slots, level progress, health, ammunition, crosshair, flashes), the station
/// offer popup, the slot chooser and the weapon recommendation. Laid out on the 1080 × 1920 portrait reference; the
/// top-right corner is left to the gold counter.
/// </summary>
public static class RunScreens
{
    private static readonly Color s_card = new(0.2f, 0.24f, 0.34f, 1f);
    private static readonly Color s_cardEdge = new(0.32f, 0.38f, 0.52f, 1f);
    private static readonly Color s_dim = new(0f, 0f, 0f, 0f);
    private static readonly Color s_muted = new(0.72f, 0.76f, 0.86f);

    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var sprites = RunSprites.Get();

        var hud = UiFactory.Stretched("GameHud", ctx.HudCanvas!.Transform).GameObject;
        hud.SetActive(false);
        ctx.Hud = hud;
        var panel = RunHud.Build(hud.Transform, ctx.Player, sprites);

        var popups = ctx.PopupCanvas!.Transform;
        var gas = BuildStationPopup(popups, sprites);
        var recommend = BuildRecommendPopup(popups, sprites);
        var chooser = BuildSlotChooser(popups, sprites);
        gas.chooseSlotPanel = chooser;
        recommend.chooseSlotPanel = chooser;
        gas.playerInput = ctx.Player?.PlayerInputHandler;

        ctx.GasSelectPopup = gas;
        ctx.Menu!.gasSelectPopup = gas;
        ctx.Menu.recommendWeaponPopup = recommend;
        ctx.Menu.gameplayPanel = panel;
        AutoplayBot.TryBuyAtStation = popup => popup.TryBuyWithGold();
    }

    // ---- station offer popup -------------------------------------------------------------------

    public static GasSelectPopup BuildStationPopup(Transform parent, RunSprites sprites)
    {
        var (root, panel) = PopupFrame("GasSelectPopup", parent, new Vector2(1000, 1580), sprites);
        var popup = root.AddComponent<GasSelectPopup>();
        Wire(popup, root, panel);

        var title = UiFactory.Text("Title", panel.Transform, new Vector2(900, 110), "补给站", 72f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0, 700);
        var hint = UiFactory.Text("Hint", panel.Transform, new Vector2(900, 60), "金币不足时可观看广告免费领取", 36f, TextAnchor.MiddleCenter, s_muted);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 620);

        popup.boosterSelection1 = OfferCard<BoosterSelection>("Booster1", panel.Transform, new Vector2(-240, 300), "强化", sprites);
        popup.boosterSelection2 = OfferCard<BoosterSelection>("Booster2", panel.Transform, new Vector2(240, 300), "强化", sprites);
        popup.weaponSelection1 = OfferCard<WeaponSelection>("Weapon1", panel.Transform, new Vector2(-240, -290), "武器", sprites);
        popup.weaponSelection2 = OfferCard<WeaponSelection>("Weapon2", panel.Transform, new Vector2(240, -290), "武器", sprites);

        var x3 = UiFactory.Button("X3Gold", panel.Transform, new Vector2(440, 150), "", Palette.Gold, sprites.Rounded, 46f);
        x3.GetRectTransform().AnchoredPosition = new Vector2(-235, -680);
        popup.x3GoldButton = x3;
        popup.x3GoldText = x3.GameObject.GetComponentInChildren<Text>();
        popup.x3GoldText!.Value = "<sprite=1> 金币×3";
        popup.x3GoldText.Color = Palette.Night;
        x3.OnClick.AddListener(popup.OnButtonClick_x3Gold);

        var skip = UiFactory.Button("Skip", panel.Transform, new Vector2(440, 150), "跳过", Palette.Accent, sprites.Rounded, 52f);
        skip.GetRectTransform().AnchoredPosition = new Vector2(235, -680);
        skip.OnClick.AddListener(popup.OnButtonClick_Skip);
        popup.skipButton = skip;

        root.SetActive(false);
        return popup;
    }

    private static T OfferCard<T>(string name, Transform parent, Vector2 position, string kind, RunSprites sprites) where T : OfferSelection
    {
        var card = UiFactory.Image(name, parent, new Vector2(450, 560), s_card, sprites.Rounded);
        card.RectTransform.AnchoredPosition = position;
        var button = card.GameObject.AddComponent<Button>();
        button.PressedScale = 0.96f;

        var tag = UiFactory.Text("Kind", card.Transform, new Vector2(400, 50), kind, 34f, TextAnchor.MiddleCenter, s_muted);
        tag.RectTransform.AnchoredPosition = new Vector2(0, 235);
        var icon = UiFactory.Image("Icon", card.Transform, new Vector2(220, 220), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.AnchoredPosition = new Vector2(0, 85);
        var description = UiFactory.Text("Description", card.Transform, new Vector2(410, 110), "", 40f);
        description.WordWrap = true;
        description.RectTransform.AnchoredPosition = new Vector2(0, -90);

        var price = UiFactory.Image("Price", card.Transform, new Vector2(390, 120), Palette.Good, sprites.Rounded);
        price.RaycastTarget = false;
        price.RectTransform.AnchoredPosition = new Vector2(0, -205);
        var coin = UiFactory.Text("CoinCost", price.Transform, new Vector2(390, 120), "<sprite=0> 0", 50f);
        var ads = UiFactory.Text("AdsCost", price.Transform, new Vector2(390, 120), "<sprite=1> 免费领取", 44f);
        ads.GameObject.SetActive(false);

        var offer = card.GameObject.AddComponent<T>();
        offer.buyButton = button;
        offer.descriptionText = description;
        offer.coinCostText = coin;
        offer.adsCostText = ads;
        switch (offer)
        {
            case BoosterSelection booster: booster.boosterImage = icon; break;
            case WeaponSelection weapon: weapon.weaponImage = icon; break;
        }
        card.GameObject.SetActive(false);
        return offer;
    }

    // ---- slot chooser --------------------------------------------------------------------------

    public static WeaponChangePanel BuildSlotChooser(Transform parent, RunSprites sprites)
    {
        var root = UiFactory.Stretched("WeaponChangePanel", parent);
        var dim = UiFactory.Image("Dim", root.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        dim.RectTransform.Stretch();
        var box = UiFactory.Image("Box", root.Transform, new Vector2(940, 820), Palette.Panel, sprites.Rounded);
        var title = UiFactory.Text("Title", box.Transform, new Vector2(880, 100), "选择要替换的武器", 60f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0, 320);

        var chooser = root.GameObject.AddComponent<WeaponChangePanel>();
        chooser.weaponSlot0 = SlotButton("Slot0", box.Transform, new Vector2(-220, -50), "武器 1", sprites);
        chooser.weaponSlot1 = SlotButton("Slot1", box.Transform, new Vector2(220, -50), "武器 2", sprites);
        root.LocalScale = Vector3.Zero;
        return chooser;
    }

    private static WeaponChooseReplace SlotButton(string name, Transform parent, Vector2 position, string slotLabel, RunSprites sprites)
    {
        var card = UiFactory.Image(name, parent, new Vector2(400, 520), s_cardEdge, sprites.Rounded);
        card.RectTransform.AnchoredPosition = position;
        var button = card.GameObject.AddComponent<Button>();
        button.PressedScale = 0.96f;
        var label = UiFactory.Text("SlotLabel", card.Transform, new Vector2(360, 60), slotLabel, 40f, TextAnchor.MiddleCenter, s_muted);
        label.RectTransform.AnchoredPosition = new Vector2(0, 210);
        var icon = UiFactory.Image("Icon", card.Transform, new Vector2(260, 260), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.AnchoredPosition = new Vector2(0, 30);
        var weaponName = UiFactory.Text("Name", card.Transform, new Vector2(360, 70), "", 46f);
        weaponName.RectTransform.AnchoredPosition = new Vector2(0, -150);
        var replace = UiFactory.Text("Replace", card.Transform, new Vector2(360, 50), "替换", 36f, TextAnchor.MiddleCenter, Palette.Gold);
        replace.RectTransform.AnchoredPosition = new Vector2(0, -215);

        var slot = card.GameObject.AddComponent<WeaponChooseReplace>();
        slot.btnWeapon = button;
        slot.name = weaponName;
        slot.icon = icon;
        return slot;
    }

    // ---- weapon recommendation -----------------------------------------------------------------

    public static RecommendWeaponPopup BuildRecommendPopup(Transform parent, RunSprites sprites)
    {
        var (root, panel) = PopupFrame("RecommendWeaponPopup", parent, new Vector2(980, 1240), sprites);
        var popup = root.AddComponent<RecommendWeaponPopup>();
        Wire(popup, root, panel);

        var title = UiFactory.Text("Title", panel.Transform, new Vector2(900, 110), "推荐武器", 72f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0, 530);
        var hint = UiFactory.Text("Hint", panel.Transform, new Vector2(900, 60), "本局换上更强的武器", 38f, TextAnchor.MiddleCenter, s_muted);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 450);

        var row = UiFactory.Element("Cards", panel.Transform, new Vector2(920, 640));
        row.AnchoredPosition = new Vector2(0, 60);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 50f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        (popup.weapon1Holder, popup.weapon1Image, popup.weapon1Text, popup.weapon1Ads) = RecommendCard("Weapon1", row.Transform, popup.OnButtonClick_ChooseWeapon1, sprites);
        (popup.weapon2Holder, popup.weapon2Image, popup.weapon2Text, popup.weapon2Ads) = RecommendCard("Weapon2", row.Transform, popup.OnButtonClick_ChooserWeapon2, sprites);

        var hand = UiFactory.Image("TutHand", panel.Transform, new Vector2(150, 150), Color.White, sprites.Hand);
        hand.RaycastTarget = false;
        hand.RectTransform.AnchoredPosition = new Vector2(60, -230);
        hand.GameObject.AddComponent<HandBob>();
        popup.tutHandGO = hand.GameObject;

        var no = UiFactory.Button("NoThanks", panel.Transform, new Vector2(420, 130), "不用了", new Color(0.4f, 0.43f, 0.5f), sprites.Rounded, 46f);
        no.GetRectTransform().AnchoredPosition = new Vector2(0, -490);
        no.OnClick.AddListener(popup.Close);
        popup.noThanksButton = no.GameObject;

        root.SetActive(false);
        return popup;
    }

    private static (GameObject Holder, Image Icon, Text Name, Image Ads) RecommendCard(string name, Transform parent, Action onClick, RunSprites sprites)
    {
        var card = UiFactory.Image(name, parent, new Vector2(420, 620), s_card, sprites.Rounded);
        var button = card.GameObject.AddComponent<Button>();
        button.PressedScale = 0.96f;
        button.OnClick.AddListener(onClick);
        var icon = UiFactory.Image("Icon", card.Transform, new Vector2(300, 300), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.AnchoredPosition = new Vector2(0, 90);
        var weaponName = UiFactory.Text("Name", card.Transform, new Vector2(380, 80), "", 50f);
        weaponName.RectTransform.AnchoredPosition = new Vector2(0, -110);
        var use = UiFactory.Image("Use", card.Transform, new Vector2(360, 120), Palette.Good, sprites.Rounded);
        use.RaycastTarget = false;
        use.RectTransform.AnchoredPosition = new Vector2(0, -225);
        UiFactory.Text("Label", use.Transform, new Vector2(360, 120), "使用", 50f);
        var ads = UiFactory.Image("Ads", card.Transform, new Vector2(96, 96), Color.White, Resources.Load<Sprite>("Icon.Ad"));
        ads.RaycastTarget = false;
        ads.RectTransform.AnchoredPosition = new Vector2(150, 250);
        return (card.GameObject, icon, weaponName, ads);
    }

    // ---- shared --------------------------------------------------------------------------------

    /// <summary>A popup's root with its dimming background, its scaled panel and (added last) its input blocker.</summary>
    private static (GameObject Root, Image Panel) PopupFrame(string name, Transform parent, Vector2 size, RunSprites sprites)
    {
        var root = UiFactory.Stretched(name, parent).GameObject;
        var dim = UiFactory.Image("Dim", root.Transform, Vector2.Zero, s_dim);
        dim.RectTransform.Stretch();
        var panel = UiFactory.Image("Panel", root.Transform, size, Palette.Panel, sprites.Rounded);
        return (root, panel);
    }

    private static void Wire(BasePopup popup, GameObject root, Image panel)
    {
        popup.background = root.Transform.GetChild(0).GameObject.GetComponent<Image>();
        popup.popupPanel = panel.Transform;
        popup.alphaBG = 0.7f;
        var block = UiFactory.Image("Block", root.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        block.RectTransform.Stretch();
        block.GameObject.SetActive(false);
        popup.blockPanel = block.GameObject;
    }
}
