/*
 * Lays out the two payout screens and decides how a win leads through them. Build needs the win
 * overlay, the game manager and the overlay canvas in the context already; it puts the panel into
 * the overlay and the card on the canvas. With a world map popup it hides the panel and hands map,
 * card, overlay and panel to a WinSequence; without one there is no sequence and the panel stays
 * active. Both routes end in CampaignScreens.Build.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The screens that pay out a win: the win panel in the win overlay (gold, multiplier spinner, the multiplied claim
/// paid by an advertisement and the plain claim) and the weapon reward card above it.
/// </summary>
public static class WinScreens
{
    /// <summary>
    /// Cells from left to right, all equally wide. BuildSpinner copies the values into the spinner
    /// and draws the cells from the same array, so labels and values agree when built.
    /// </summary>
    public static readonly int[] Multipliers = [2, 3, 5, 3, 2];

    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var overlay = ctx.WinOverlay ?? throw new InvalidOperationException($"{nameof(WinScreens)} builds into the win overlay; build the end screens first.");
        var panel = BuildWinPanel(overlay.Transform, ctx.GameManager!);
        ctx.WinPanel = panel;
        ctx.GameManager!.gunReward = BuildRewardScreen(ctx.OverlayCanvas!.Transform);

        // A won run shows the map moving on first, then the weapon reward if one is filling, then the payout.
        var reward = ctx.GameManager!.gunReward;
        reward.GameObject.AddComponent<CloseOnEscape>().closeButton = reward.next;
        var map = ctx.Menu?.worldMapPopup;
        if (!map.IsAlive())
        {
            CampaignScreens.Build(ctx, null);
            return;
        }
        panel.GameObject.SetActive(false);
        // The sequence sits on the overlay's parent, so switching the overlay off does not switch
        // the sequence off with it.
        var sequence = overlay.Transform.Parent!.GameObject.AddComponent<WinSequence>();
        sequence.worldMapPopup = map;
        sequence.rewardScreen = reward;
        sequence.winOverlay = overlay;
        sequence.winPanel = panel;
        CampaignScreens.Build(ctx, sequence);
    }

    /// <summary>
    /// Returns the panel still active; Build decides whether to hide it. A null gameManager is
    /// accepted here and only passed on.
    /// </summary>
    public static WinPanelEvent BuildWinPanel(Transform parent, GameManager? gameManager)
    {
        var panel = UiFactory.Element("WinPanel", parent, new Vector2(1000, 760));
        panel.AnchoredPosition = new Vector2(0, -160);
        var win = panel.GameObject.AddComponent<WinPanelEvent>();
        win.gameManager = gameManager;

        var coins = UiFactory.Element("Coins", panel.Transform, new Vector2(600, 120));
        coins.AnchoredPosition = new Vector2(0, 290);
        var coinIcon = UiFactory.Image("CoinIcon", coins.Transform, new Vector2(100, 100), Color.White, Resources.Load<Sprite>("Icon.Coin"));
        coinIcon.PreserveAspect = true;
        coinIcon.RectTransform.AnchoredPosition = new Vector2(-130, 0);
        win.coin = UiFactory.Text("Coin", coins.Transform, new Vector2(300, 120), "200", 90f, TextAnchor.MiddleLeft, Palette.Gold);
        win.coin.RectTransform.AnchoredPosition = new Vector2(80, 0);

        var spinner = BuildSpinner(panel.Transform, new Vector2(0, 120));
        spinner.OnValueChanged.AddListener(win.OnSpin_Event);

        win.claimX = UiFactory.Button("ClaimX", panel.Transform, new Vector2(620, 170), "", Palette.Good, fontSize: 64f);
        win.claimX.GetRectTransform().AnchoredPosition = new Vector2(0, -80);
        // ClaimX is created with an empty label because the spinner is given its text to fill,
        // with a format whose {0} is the place of the multiplier, as in x5. The true lets the
        // search find the text even on an inactive object.
        spinner.valueText = win.claimX.GameObject.GetComponentInChildren<Text>(true);
        spinner.valueFormat = "<sprite=1> 领取 x{0}";
        // The multiplier is the one shown when the player presses; a failed advertisement sets it going again.
        win.spinner = spinner;

        win.claim = UiFactory.Button("Claim", panel.Transform, new Vector2(420, 110), "不用了，领取", new Color(0.3f, 0.34f, 0.42f), fontSize: 46f);
        win.claim.GetRectTransform().AnchoredPosition = new Vector2(0, -270);

        var appear = panel.GameObject.AddComponent<AppearEffectGUI>();
        // Listed from the top of the panel to the bottom (y 290, 120, -80, -270); Group gives an
        // element a CanvasGroup if it has none yet.
        appear.components = [Group(coins), Group(spinner), Group(win.claimX), Group(win.claim)];
        return win;
    }

    private static CanvasGroup Group(Component element) =>
        element.GetComponent<CanvasGroup>() ?? element.GameObject.AddComponent<CanvasGroup>();

    private static MultiplierSpinner BuildSpinner(Transform parent, Vector2 position)
    {
        var bar = UiFactory.Element("Spinner", parent, new Vector2(900, 110));
        bar.AnchoredPosition = position;
        var spinner = bar.GameObject.AddComponent<MultiplierSpinner>();
        spinner.multipliers = [.. Multipliers];
        // 900 is the bar's width and 450 below is half of it, so change them together. Five cells
        // take 180 each, with centres at (i + 0.5) * 180 - 450: -360, -180, 0, 180, 360; each is
        // drawn 8 narrower to leave a gap.
        float width = 900f / Multipliers.Length;
        for (int i = 0; i < Multipliers.Length; i++)
        {
            int m = Multipliers[i];
            // The highest bound is tested first, or 5 would already match >= 3: 5 gets Danger, 3
            // gets Sunrise and 2 gets Accent.
            var tint = m >= 5 ? Palette.Danger : m >= 3 ? Palette.Sunrise : Palette.Accent;
            var cell = UiFactory.Image("Cell" + i, bar.Transform, new Vector2(width - 8, 90), tint);
            cell.RectTransform.AnchoredPosition = new Vector2((i + 0.5f) * width - 450f, 0);
            var label = UiFactory.Text("Label", cell.Transform, new Vector2(width, 90), "x" + m, 52f, TextAnchor.MiddleCenter, Palette.Night);
            label.RectTransform.Stretch();
        }
        var needle = UiFactory.Image("Needle", bar.Transform, new Vector2(14, 140), Color.White);
        spinner.needle = needle.RectTransform;
        return spinner;
    }

    /// <summary>Centre and size of the reward card: under the gold counter (its lowest edge is 836 above the centre) and above the win title.</summary>
    public static readonly Vector2 RewardCardPosition = new(0, 585);
    /// <summary>
    /// Around the centre at 585 the card reaches from 370 to 800, which leaves 36 below the
    /// counter's edge at 836; a height above 502 would run into it.
    /// </summary>
    public static readonly Vector2 RewardCardSize = new(820, 430);

    public static SkinRewardScreen BuildRewardScreen(Transform parent)
    {
        var card = UiFactory.Image("GunReward", parent, RewardCardSize, Palette.Panel);
        card.RectTransform.AnchoredPosition = RewardCardPosition;
        // Shown by the run before it knows the weapon; it stays folded up until the load grows it with the weapon's icon.
        card.Transform.LocalScale = Vector3.Zero;
        var screen = card.GameObject.AddComponent<SkinRewardScreen>();
        UiFactory.Text("Title", card.Transform, new Vector2(760, 70), "新武器解锁进度", 46f, TextAnchor.MiddleCenter, Palette.Sunrise)
            .RectTransform.AnchoredPosition = new Vector2(0, 170);

        screen.processBg = UiFactory.Image("ProcessBg", card.Transform, new Vector2(250, 250), new Color(0.25f, 0.28f, 0.36f));
        screen.processBg.PreserveAspect = true;
        screen.processBg.RectTransform.AnchoredPosition = new Vector2(-200, -30);
        // A child of the background and equal in size, so it covers it exactly; with a fill of 0
        // only the background shows at first, and a growing FillAmount reveals the image across
        // its width.
        screen.process = UiFactory.Image("Process", screen.processBg.Transform, new Vector2(250, 250), Color.White);
        screen.process.PreserveAspect = true;
        screen.process.Type = ImageType.Filled;
        screen.process.FillMethod = FillMethod.Horizontal;
        screen.process.FillOrigin = 0;
        screen.process.FillAmount = 0f;

        screen.processText = UiFactory.Text("ProcessText", card.Transform, new Vector2(420, 110), "0%", 80f, TextAnchor.MiddleCenter, Color.White);
        screen.processText.RectTransform.AnchoredPosition = new Vector2(170, 50);

        screen.claimButton = UiFactory.Button("ClaimWeapon", card.Transform, new Vector2(380, 100), "<sprite=1> 领取武器", Palette.Good, fontSize: 42f);
        screen.claimButton.GetRectTransform().AnchoredPosition = new Vector2(170, -65);
        // Starts hidden, unlike Next, which is there as soon as the card is shown.
        screen.claimButton.GameObject.SetActive(false);

        screen.next = UiFactory.Button("Next", card.Transform, new Vector2(220, 80), "继续", new Color(0.3f, 0.34f, 0.42f), fontSize: 36f);
        screen.next.GetRectTransform().AnchoredPosition = new Vector2(270, -165);
        screen.nextText = screen.next.GameObject.GetComponentInChildren<Text>(true);

        // The card is now hidden twice, inactive and at scale zero, so showing it takes both
        // activating it and letting it grow.
        card.GameObject.SetActive(false);
        return screen;
    }
}
