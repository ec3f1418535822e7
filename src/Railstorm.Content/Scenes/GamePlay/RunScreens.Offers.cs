/*
 * Builds the run's three popups as object trees in code and hands back the component that drives
 * each one, with its text, image and button fields already filled. RunScreens.Build calls the
 * three public builders under the popup canvas, then links both offer popups to the one slot
 * chooser and gives the station popup the player's input, so a popup fresh from its builder still
 * lacks those links. Blocks sit at fixed offsets from their panel's centre, while rows of cards
 * are spaced by a layout group. The card helpers at the end keep one touch rule: the card's face
 * is the button, and pictures laid over it let the touch through.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

// The run's popups: the station's offers, the slot chooser and the weapon recommendation, and the cards they share.
public static partial class RunScreens
{
    // ---- station offer popup -------------------------------------------------------------------

    public const float OfferDescriptionHeight = 120f;

    /// <summary>
    /// Blocks are stacked by hand in a panel reaching 790 units above and below its middle: title
    /// 645 to 755, hint 590 to 650, booster row 20 to 580, weapon row -570 to -10, buttons -755 to
    /// -605. Nothing reflows vertically, so growing one block means moving its neighbours.
    /// </summary>
    public static GasSelectPopup BuildStationPopup(Transform parent)
    {
        var popup = PopupKit.Root<GasSelectPopup>("GasSelectPopup", parent, s_dim);
        var panel = PopupKit.Panel(popup, new Vector2(1000, 1580), Palette.Panel, Rounded);

        var title = UiFactory.Text("Title", panel.Transform, new Vector2(900, 110), "补给站", 72f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0, 700);
        var hint = UiFactory.Text("Hint", panel.Transform, new Vector2(900, 60), "金币不足时可观看广告免费领取", 36f, TextAnchor.MiddleCenter, s_muted);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 620);

        // Each kind has a row that centres its cards: a card bought (or not offered) closes up instead of leaving a hole.
        var boosters = OfferRow("Boosters", panel.Transform, 300);
        // Two 450-unit cards and the 30-unit spacing fill the 930-unit row exactly; a wider card
        // or a third one would overflow it.
        popup.boosterSelection1 = OfferCard<BoosterSelection>("Booster1", boosters, "强化");
        popup.boosterSelection2 = OfferCard<BoosterSelection>("Booster2", boosters, "强化");
        var weapons = OfferRow("Weapons", panel.Transform, -290);
        popup.weaponSelection1 = OfferCard<WeaponSelection>("Weapon1", weapons, "武器");
        popup.weaponSelection2 = OfferCard<WeaponSelection>("Weapon2", weapons, "武器");

        // The two bottom buttons are 440 wide with centres at -235 and 235, so they cover -455 to
        // -15 and 15 to 455, with the same 30-unit gap as the cards.
        var x3 = UiFactory.Button("X3Gold", panel.Transform, new Vector2(440, 150), "", Palette.Gold, Rounded, 46f);
        x3.GetRectTransform().AnchoredPosition = new Vector2(-235, -680);
        popup.x3GoldButton = x3;
        // The factory returns the button, not its caption, so the Text is looked up among the
        // children. The lines below need it to be there and throw if it is null.
        popup.x3GoldText = x3.GameObject.GetComponentInChildren<Text>();
        popup.x3GoldText!.Value = "<sprite=1> 金币×3";
        popup.x3GoldText.Color = Palette.Night;
        x3.OnClick.AddListener(popup.OnButtonClick_x3Gold);

        var skip = UiFactory.Button("Skip", panel.Transform, new Vector2(440, 150), "跳过", Palette.Accent, Rounded, 52f);
        skip.GetRectTransform().AnchoredPosition = new Vector2(235, -680);
        skip.OnClick.AddListener(popup.OnButtonClick_Skip);
        popup.skipButton = skip;
        return PopupKit.Finish(popup);
    }

    /// <summary>
    /// The layout group places the row's active cards, so OfferCard sets no position of its own.
    /// With both cards shown their centres fall at -240 and 240, with one at 0.
    /// </summary>
    private static Transform OfferRow(string name, Transform panel, float y)
    {
        var row = UiFactory.Element(name, panel, new Vector2(930, 560));
        row.AnchoredPosition = new Vector2(0, y);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 30f;
        return row.Transform;
    }

    /// <summary>
    /// T picks the component that drives the card. The button, description and price texts are set
    /// through the OfferSelection base, the same for both kinds; the picture belongs to the derived
    /// type and needs the switch near the end.
    /// </summary>
    private static T OfferCard<T>(string name, Transform parent, string kind) where T : OfferSelection, new()
    {
        var (card, button) = PressableCard(name, parent, new Vector2(450, 560), s_card);

        // The card reaches 280 units up and down from its centre: the kind tag takes 210 to 260,
        // the icon 10 to 200, the description -125 to -5 and the price plate -265 to -155.
        var tag = UiFactory.Text("Kind", card.Transform, new Vector2(400, 50), kind, 34f, TextAnchor.MiddleCenter, s_muted);
        tag.RectTransform.AnchoredPosition = new Vector2(0, 235);
        var icon = CardIcon(card.Transform, 190, 105);
        // Room for two lines with a clear gap above the price: a long description shrinks instead of touching it.
        var description = UiFactory.Text("Description", card.Transform, new Vector2(410, OfferDescriptionHeight), "", 40f);
        description.WordWrap = true;
        description.AutoSize = true;
        description.MaxFontSize = 40f;
        description.MinFontSize = 28f;
        // Leaves 30 units above the price plate. OfferDescriptionHeight grows the box both ways
        // from this centre, so at 180 its lower edge would reach the plate.
        description.RectTransform.AnchoredPosition = new Vector2(0, -65);

        var price = UiFactory.Image("Price", card.Transform, new Vector2(390, 110), Palette.Good, Rounded);
        // A touch on the price has to reach the card's button underneath.
        price.RaycastTarget = false;
        price.RectTransform.AnchoredPosition = new Vector2(0, -210);
        var coin = UiFactory.Text("CoinCost", price.Transform, new Vector2(390, 110), "<sprite=0> 0", 50f);
        var ads = UiFactory.Text("AdsCost", price.Transform, new Vector2(390, 110), "<sprite=1> 免费领取", 44f);
        // Both price texts fill the same plate and would overprint each other, so a new card
        // starts with the coin price showing and the advertisement text hidden.
        ads.GameObject.SetActive(false);

        var offer = card.GameObject.AddComponent<T>();
        offer.buyButton = button;
        offer.descriptionText = description;
        offer.coinCostText = coin;
        offer.adsCostText = ads;
        // Chosen by runtime type, with no default case: another OfferSelection subclass would pass
        // through without its picture being assigned, so it needs its own case here.
        switch (offer)
        {
            case BoosterSelection booster: booster.boosterImage = icon; break;
            case WeaponSelection weapon: weapon.weaponImage = icon; break;
        }
        card.GameObject.SetActive(false);
        return offer;
    }

    // ---- slot chooser --------------------------------------------------------------------------

    public static WeaponChangePanel BuildSlotChooser(Transform parent)
    {
        // The chooser does without PopupKit, so it brings its own stretched root and a 60% black
        // dim behind the box.
        var root = UiFactory.Stretched("WeaponChangePanel", parent);
        var dim = UiFactory.Image("Dim", root.Transform, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        dim.RectTransform.Stretch();
        var box = UiFactory.Image("Box", root.Transform, new Vector2(940, 820), Palette.Panel, Rounded);
        var title = UiFactory.Text("Title", box.Transform, new Vector2(880, 100), "选择要替换的武器", 60f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0, 320);

        var chooser = root.GameObject.AddComponent<WeaponChangePanel>();
        // The 400-unit cards cover -420 to -20 and 20 to 420 across, which leaves 40 units between
        // them and 50 to each side of the box.
        chooser.weaponSlot0 = SlotButton("Slot0", box.Transform, new Vector2(-220, -50), "武器 1");
        chooser.weaponSlot1 = SlotButton("Slot1", box.Transform, new Vector2(220, -50), "武器 2");
        // Hidden by scale, not by SetActive: the object is active from the start and has no
        // visible size until its scale is raised.
        root.LocalScale = Vector3.Zero;
        return chooser;
    }

    /// <summary>
    /// An overload of the HUD's SlotButton, told apart by its parameters: this one takes a position
    /// and a caption and returns a WeaponChooseReplace for the chooser.
    /// </summary>
    private static WeaponChooseReplace SlotButton(string name, Transform parent, Vector2 position, string slotLabel)
    {
        var (card, button) = PressableCard(name, parent, new Vector2(400, 520), s_cardEdge);
        card.RectTransform.AnchoredPosition = position;
        var label = UiFactory.Text("SlotLabel", card.Transform, new Vector2(360, 60), slotLabel, 40f, TextAnchor.MiddleCenter, s_muted);
        label.RectTransform.AnchoredPosition = new Vector2(0, 210);
        var icon = CardIcon(card.Transform, 260, 30);
        var weaponName = CardName(card.Transform, new Vector2(360, 70), 46f, -150);
        var replace = UiFactory.Text("Replace", card.Transform, new Vector2(360, 50), "替换", 36f, TextAnchor.MiddleCenter, Palette.Gold);
        replace.RectTransform.AnchoredPosition = new Vector2(0, -215);

        var slot = card.GameObject.AddComponent<WeaponChooseReplace>();
        // No click listener is added here; the component receives the button itself.
        slot.btnWeapon = button;
        // This name is the Text that shows the weapon's name, not the object's own name.
        slot.name = weaponName;
        slot.icon = icon;
        return slot;
    }

    // ---- weapon recommendation -----------------------------------------------------------------

    public static RecommendWeaponPopup BuildRecommendPopup(Transform parent)
    {
        var popup = PopupKit.Root<RecommendWeaponPopup>("RecommendWeaponPopup", parent, s_dim);
        var panel = PopupKit.Panel(popup, new Vector2(980, 1120), Palette.Panel, Rounded);

        var title = UiFactory.Text("Title", panel.Transform, new Vector2(900, 110), "推荐武器", 72f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0, 470);
        var hint = UiFactory.Text("Hint", panel.Transform, new Vector2(900, 60), "本局换上更强的武器", 38f, TextAnchor.MiddleCenter, s_muted);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 390);

        // Two 420-unit cards and the 50-unit spacing take 890 of the row's 920 units.
        var row = UiFactory.Element("Cards", panel.Transform, new Vector2(920, 640));
        row.AnchoredPosition = new Vector2(0, 0);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 50f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        (popup.weapon1Holder, popup.weapon1Image, popup.weapon1Text, popup.weapon1Ads) = RecommendCard("Weapon1", row.Transform, popup.OnButtonClick_ChooseWeapon1);
        (popup.weapon2Holder, popup.weapon2Image, popup.weapon2Text, popup.weapon2Ads) = RecommendCard("Weapon2", row.Transform, popup.OnButtonClick_ChooserWeapon2);

        // The finger's tip is near the top middle of the picture, so the hand is placed by its
        // upper edge, at -255. The card's green button ends at -285, which puts the tip about 25
        // units inside it. For a single card centred in the row that button runs from -180 to 180,
        // so 150 lies near its right end.
        var hand = UiFactory.Image("TutHand", panel.Transform, new Vector2(150, 150), Color.White, Hand);
        hand.RaycastTarget = false;
        // Its fingertip touches the button's right end, below the card's name and beside the label.
        hand.RectTransform.AnchoredPosition = new Vector2(150, -330);
        // Must follow the line that sets the position, because Bob takes the current height as its
        // resting point.
        Bob(hand.RectTransform);
        popup.tutHandGO = hand.GameObject;

        var no = UiFactory.Button("NoThanks", panel.Transform, new Vector2(420, 130), "不用了", new Color(0.4f, 0.43f, 0.5f), Rounded, 46f);
        no.GetRectTransform().AnchoredPosition = new Vector2(0, -440);
        no.OnClick.AddListener(popup.Close);
        // The popup gets the object, not the Button, which is enough to show or hide the whole
        // thing.
        popup.noThanksButton = no.GameObject;

        return PopupKit.Finish(popup);
    }

    /// <summary>
    /// The tuple's order must match the popup fields it is unpacked into at both calls. The holder
    /// is the card's own object, so switching it off removes the card from the row and the other
    /// one moves to the middle.
    /// </summary>
    private static (GameObject Holder, Image Icon, Text Name, Image Ads) RecommendCard(string name, Transform parent, Action onClick)
    {
        var (card, button) = PressableCard(name, parent, new Vector2(420, 620), s_card);
        button.OnClick.AddListener(onClick);
        var icon = CardIcon(card.Transform, 300, 90);
        var weaponName = CardName(card.Transform, new Vector2(380, 80), 50f, -110);
        // Looks like a button but is a picture: the click listener sits on the card, so a press
        // anywhere on the face chooses the weapon.
        var use = UiFactory.Image("Use", card.Transform, new Vector2(360, 120), Palette.Good, Rounded);
        use.RaycastTarget = false;
        use.RectTransform.AnchoredPosition = new Vector2(0, -225);
        UiFactory.Text("Label", use.Transform, new Vector2(360, 120), "使用", 50f);
        // Created after the icon, so the badge is drawn over the icon's top right corner where the
        // two overlap.
        var ads = UiFactory.Image("Ads", card.Transform, new Vector2(96, 96), Color.White, Resources.Load<Sprite>("Icon.Ad"));
        ads.RaycastTarget = false;
        ads.RectTransform.AnchoredPosition = new Vector2(150, 250);
        return (card.GameObject, icon, weaponName, ads);
    }

    // ---- cards ---------------------------------------------------------------------------------

    /// <summary>A card whose whole face is its button, pressed a little smaller.</summary>
    private static (Image Card, Button Button) PressableCard(string name, Transform parent, Vector2 size, Color color)
    {
        var card = UiFactory.Image(name, parent, size, color, Rounded);
        // The Button shares the object with the card's image, so pressing scales the card with
        // everything on it: a 450-unit card shrinks to 432.
        var button = card.GameObject.AddComponent<Button>();
        button.PressedScale = 0.96f;
        return (card, button);
    }

    /// <summary>The card's picture; it never takes the touch meant for the card.</summary>
    private static Image CardIcon(Transform card, float size, float y)
    {
        // White leaves the picture's own colours unchanged, and PreserveAspect fits a picture of
        // any shape inside the square without stretching it.
        var icon = UiFactory.Image("Icon", card, new Vector2(size, size), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.AnchoredPosition = new Vector2(0, y);
        return icon;
    }

    /// <summary>The weapon's name on one line, shrinking for a long one.</summary>
    private static Text CardName(Transform card, Vector2 size, float fontSize, float y)
    {
        var name = UiFactory.Text("Name", card, size, "", fontSize);
        // fontSize becomes the upper limit and 28 the lower one, so callers should pass a size
        // above 28.
        FitOneLine(name, 28f);
        name.RectTransform.AnchoredPosition = new Vector2(0, y);
        return name;
    }
}
