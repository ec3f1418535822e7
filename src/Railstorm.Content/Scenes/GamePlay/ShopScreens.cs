using System.Numerics;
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
    public const string RoundedSpriteName = "Ui.Rounded";
    public const string FrameSpriteName = "Ui.Frame";

    private static readonly Color s_card = new(0.17f, 0.21f, 0.32f, 0.96f);
    private static readonly Color s_strip = new(0.08f, 0.1f, 0.16f, 0.9f);
    private static readonly Color s_muted = new(0.3f, 0.34f, 0.42f);

    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var menu = ctx.Menu ?? throw new InvalidOperationException($"{nameof(ShopScreens)} builds into the menu; build the menu screens first.");
        var menuPanel = menu.menuPanel ?? throw new InvalidOperationException("The menu has no panel to build into.");
        RegisterSprites();
        BuildMoneyCounter();
        menu.upgradePanel = BuildUpgradePanel(menuPanel.Transform);
    }

    private static void RegisterSprites()
    {
        var resources = Runtime.Current.Resources;
        if (!resources.Contains(RoundedSpriteName))
        {
            resources.Register(RoundedSpriteName, () =>
            {
                var canvas = new PixelCanvas(48, 48);
                canvas.FillRoundedRect(0, 0, 48, 48, 16, Color.White);
                return canvas.ToSprite(RoundedSpriteName, new Vector4(18, 18, 18, 18));
            });
        }
        if (!resources.Contains(FrameSpriteName))
        {
            resources.Register(FrameSpriteName, () =>
            {
                var canvas = new PixelCanvas(48, 48);
                var pixels = canvas.Pixels;
                for (int y = 0; y < 48; y++)
                {
                    for (int x = 0; x < 48; x++)
                    {
                        // Coverage of a ring 6 px wide along the rounded edge.
                        float outer = RoundedDistance(x + 0.5f, y + 0.5f, 24f, 16f);
                        float coverage = Math.Clamp(0.5f - outer, 0f, 1f) * Math.Clamp(outer + 6.5f, 0f, 1f);
                        int i = (y * 48 + x) * 4;
                        pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                        pixels[i + 3] = (byte)(coverage * 255f);
                    }
                }
                return canvas.ToSprite(FrameSpriteName, new Vector4(18, 18, 18, 18));
            });
        }
    }

    private static float RoundedDistance(float x, float y, float half, float radius)
    {
        var q = Vector2.Abs(new Vector2(x - half, y - half)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Sprite? Rounded => Resources.Load<Sprite>(RoundedSpriteName);
    private static Sprite? Frame => Resources.Load<Sprite>(FrameSpriteName);

    // ---- gold counter --------------------------------------------------------------------------

    /// <summary>The gold counter sits on its own root canvas above every screen and outlives the scene.</summary>
    private static void BuildMoneyCounter()
    {
        if (MoneyPanel.Instance.IsAlive()) return;
        var canvas = UiFactory.Canvas("MoneyCanvas", 35);
        var pill = UiFactory.Image("Money", canvas.Transform, new Vector2(330, 96), s_strip, Rounded);
        pill.RaycastTarget = false;
        pill.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-28, -28), new Vector2(330, 96));
        var coin = UiFactory.Image("Coin", pill.Transform, new Vector2(76, 76), Color.White, Resources.Load<Sprite>("Icon.Coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        coin.RectTransform.AnchoredPosition = new Vector2(-115, 0);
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
        var rt = UiFactory.Element("UpgradePanel", parent, new Vector2(1020, 420));
        rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 820), new Vector2(1020, 420));
        var panel = rt.GameObject.AddComponent<UpgradePanel>();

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

    private static (Button Button, (Text, Text, Text, GameObject) Labels) UpgradeCard(Transform parent, string name, string title, string icon, float x)
    {
        var card = UiFactory.Image(name + "Upgrade", parent, new Vector2(320, 420), s_card, Rounded);
        card.RectTransform.AnchoredPosition = new Vector2(x, 0);
        var button = card.GameObject.AddComponent<Button>();
        button.PressedScale = 0.95f;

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
        var coinCost = UiFactory.Text("CoinCost", strip.Transform, new Vector2(280, 96), "", 44f, TextAnchor.MiddleCenter, Palette.Gold);
        var adsCost = UiFactory.Text("AdsCost", strip.Transform, new Vector2(280, 96), "<sprite=1> 免费升级", 40f, TextAnchor.MiddleCenter, Palette.Good);
        // Drawn last, so at the top level it covers whatever the advertisement label shows.
        var max = UiFactory.Image("MaxLevel", strip.Transform, new Vector2(280, 96), s_muted, Rounded);
        max.RaycastTarget = false;
        UiFactory.Text("Label", max.Transform, new Vector2(280, 96), "已满级", 44f, TextAnchor.MiddleCenter, Color.White);
        max.GameObject.SetActive(false);
        return (button, (value, coinCost, adsCost, max.GameObject));
    }
}
