/*
 * Builds the boss part of the run HUD in code and returns the BossHealthBar that holds references
 * to its pieces. The context overload picks the parent, calls the Transform overload to build the
 * tree, then hands the bar to a live enemy spawner. The tree is a stretched root carrying the
 * component, with a bar frame and a banner below it, both left inactive. Nothing here shows or
 * fills them; that is left to whoever holds the component.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The boss fight in the run HUD: the boss's portrait and health bar under the level progress, and the banner that
/// announces it and its death across the upper screen. Hidden until the boss enters.
/// </summary>
public static class BossScreens
{
    /// <summary>Centre of the bar, in reference units from the screen centre: just under the level progress.</summary>
    public const float BarY = LevelProgress.InRunY - 118f;
    /// <summary>
    /// Other sizes follow from this: the frame is 200 units wider and the trail and fill are 10
    /// narrower.
    /// </summary>
    public const float BarWidth = 640f;
    public const float BannerY = 330f;

    public static BossHealthBar Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        // Without a Hud the canvas itself is the parent, so one of the two must exist by now.
        var parent = ctx.Hud?.Transform ?? ctx.HudCanvas!.Transform;
        var bar = Build(parent);
        if (ctx.EnemySpawner.IsAlive()) ctx.EnemySpawner.bossHealthBar = bar;
        return bar;
    }

    public static BossHealthBar Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiFactory.Stretched("BossHud", parent);
        var boss = root.GameObject.AddComponent<BossHealthBar>();
        var rounded = Resources.Load<Sprite>(WorldMapScreens.PanelSprite);

        var frame = UiFactory.Image("BossBar", root.Transform, new Vector2(BarWidth + 200f, 132f), new Color(0.06f, 0.08f, 0.14f, 0.78f), rounded);
        frame.RaycastTarget = false;
        frame.RectTransform.AnchoredPosition = new Vector2(0f, BarY);
        boss.bar = frame.GameObject;
        boss.barGroup = frame.GameObject.AddComponent<CanvasGroup>();
        // The group covers the children too, such as the name text, whose own RaycastTarget is not
        // cleared here.
        boss.barGroup.BlocksRaycasts = false;

        var portraitBack = UiFactory.Image("PortraitBack", frame.Transform, new Vector2(118f, 118f), new Color(0.55f, 0.12f, 0.12f, 1f), rounded);
        portraitBack.RaycastTarget = false;
        // Measured from the frame's left edge: -(640 + 200) / 2 + 66 = -354, which leaves the
        // 118-wide back 7 units inside the edge.
        portraitBack.RectTransform.AnchoredPosition = new Vector2(-(BarWidth + 200f) / 2f + 66f, 0f);
        boss.icon = UiFactory.Image("Portrait", portraitBack.Transform, new Vector2(104f, 104f), Color.White);
        boss.icon.PreserveAspect = true;
        boss.icon.RaycastTarget = false;

        // Shifts name and bar right of the portrait: the bar runs from -264 to 376, and the
        // portrait back ends at -295.
        float barX = 56f;
        boss.nameText = UiFactory.Text("Name", frame.Transform, new Vector2(BarWidth, 50f), "", 40f, TextAnchor.MiddleLeft, new Color(1f, 0.9f, 0.8f));
        boss.nameText.RectTransform.AnchoredPosition = new Vector2(barX, 30f);
        var back = UiFactory.Image("Back", frame.Transform, new Vector2(BarWidth, 40f), new Color(0.2f, 0.05f, 0.06f, 1f), rounded);
        back.RaycastTarget = false;
        back.RectTransform.AnchoredPosition = new Vector2(barX, -26f);
        // Created before the fill and equal in size, so the fill covers it and it shows only where
        // its filled amount is larger.
        boss.trail = UiFactory.Image("Trail", back.Transform, new Vector2(BarWidth - 10f, 28f), new Color(1f, 0.85f, 0.7f, 0.85f));
        Filled(boss.trail);
        boss.fill = UiFactory.Image("Fill", back.Transform, new Vector2(BarWidth - 10f, 28f), new Color(0.9f, 0.16f, 0.2f, 1f));
        Filled(boss.fill);
        // Only the frame is switched off; the root with the component is not.
        frame.GameObject.SetActive(false);

        var banner = UiFactory.Image("BossBanner", root.Transform, new Vector2(1080f, 190f), new Color(0.05f, 0.03f, 0.05f, 0.72f));
        banner.RaycastTarget = false;
        banner.RectTransform.AnchoredPosition = new Vector2(0f, BannerY);
        boss.banner = banner.GameObject;
        boss.bannerGroup = banner.GameObject.AddComponent<CanvasGroup>();
        boss.bannerGroup.BlocksRaycasts = false;
        // A dark rim under the words keeps them readable over sky, snow and muzzle flashes alike.
        var rims = new List<Text>();
        // Four copies shifted 4 units along the diagonals form the rim; their wording has to match
        // bannerText.
        foreach (var offset in new[] { new Vector2(-4, -4), new Vector2(4, -4), new Vector2(-4, 4), new Vector2(4, 4) })
        {
            var rim = UiFactory.Text("Rim", banner.Transform, new Vector2(1000f, 170f), BossHealthBar.AppearText, 110f, TextAnchor.MiddleCenter, new Color(0.05f, 0.02f, 0.02f, 1f));
            rim.RectTransform.AnchoredPosition = offset;
            rims.Add(rim);
        }
        boss.bannerRims = rims.ToArray();
        // Added after the rims so that it draws over them.
        boss.bannerText = UiFactory.Text("Text", banner.Transform, new Vector2(1000f, 170f), BossHealthBar.AppearText, 110f, TextAnchor.MiddleCenter, boss.appearColor);
        banner.GameObject.SetActive(false);
        return boss;
    }

    private static void Filled(Image image)
    {
        image.RaycastTarget = false;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
    }
}
