/*
 * Builds the world map by registering first and creating later. RegisterTemplates stores factories
 * for the sprites and one page template per chapter under string names; Build and BuildPopup then
 * create the live popup and load those sprites by the same names, so registration has to come
 * first. A page comes from BuildPage when its template's factory runs. Rails are handled twice
 * from the same control points: DrawRail paints the picture and BuildRail places it, and both rely
 * on RailBounds so the two line up. The class keeps no mutable state of its own; the names are the
 * link between the steps.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The world map: one page template per chapter built from the packaged map layouts (markers, bezier rails drawn
/// as track, the boss marker with its stamp, the train icon), and the map popup with its pager, dots and close
/// button, on a canvas above the end-of-run overlays so a won run can show the train moving on.
/// </summary>
public static class WorldMapScreens
{
    /// <summary>The canvas of the map: above the overlays (30), below the advertisement screen.</summary>
    public const int MapCanvasOrder = 35;

    /// <summary>
    /// Layout points, rails and markers are all placed in this 1080 by 1920 space, measured from
    /// the page centre with y pointing up; only the content holder is scaled to the pager.
    /// </summary>
    public const float PageUnitsWidth = 1080f;
    public const float PageUnitsHeight = 1920f;
    /// <summary>
    /// Four diagonal copies of a level number, 3 units out, form the dark outline around the light
    /// one.
    /// </summary>
    private static readonly Vector2[] s_rimOffsets = [new(-3, -3), new(3, -3), new(-3, 3), new(3, 3)];
    private const float PagerWidth = 960f;
    private const float PagerHeight = 1480f;
    /// <summary>
    /// Fits the page by height: 1480 / 1920 is about 0.771, so the 1080 width shrinks to about 832
    /// and stays inside the 960 wide pager.
    /// </summary>
    private const float PageScale = PagerHeight / PageUnitsHeight;

    private const string TrainSprite = "Map.Train";
    private const string LevelSprite = "Map.Level";
    internal const string StampSprite = "Map.Stamp";
    private const string DotSprite = "Map.Dot";
    internal const string PanelSprite = "Map.Panel";

    /// <summary>
    /// Indexed by chapter modulo the length, so the order here decides which chapter shows which
    /// boss.
    /// </summary>
    private static readonly string[] BossIcons = ["Icon.Boss.Juggernaut", "Icon.Boss.Broodmother", "Icon.Boss.Colossus", "Icon.Boss.Frostmaw", "Icon.Boss.Leviathan"];

    /// <summary>Registers a page template for every chapter layout, and the sprites they draw with.</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterSprite(runtime, TrainSprite, () => DrawTrain(128));
        RegisterSprite(runtime, LevelSprite, () => DrawLevel(96));
        RegisterSprite(runtime, StampSprite, () => DrawStamp(160));
        RegisterSprite(runtime, DotSprite, () => Circle(32, Color.White));
        RegisterSprite(runtime, PanelSprite, () => Rounded(64, 22));

        // The layouts are optional: without that resource the shared sprites above are still
        // registered, but no rail sprites and no page templates.
        var layouts = runtime.Resources.Contains(ChapterMapLayouts.ResourceName)
            ? runtime.Resources.Load<ChapterMapLayouts>(ChapterMapLayouts.ResourceName)
            : null;
        if (layouts is null) return;
        // Stops at the shorter of the two lists, so a layout without a template name, or a name
        // without a layout, is skipped instead of indexing out of range.
        for (int c = 0; c < Math.Min(layouts.chapters.Length, TemplateNames.MapPages.Count); c++)
        {
            var layout = layouts.chapters[c];
            // Copied because the page factory runs later and a for loop shares one variable across
            // its passes; capturing c would give each page the final value.
            int chapter = c;
            string name = TemplateNames.MapPages[c];
            for (int r = 0; r < layout.rails.Length; r++)
            {
                // The same copy for the rail factories: with 3 rails, a captured r would be 3 by
                // the time a factory ran after the loop, past the last index of 2.
                int rail = r;
                RegisterSprite(runtime, RailSpriteName(chapter, rail), () => DrawRail(layout.RailControlPoints(rail)));
            }
            RegisterSprite(runtime, BossRailSpriteName(chapter), () => DrawRail(layout.BossRailControlPoints()));
            // An already registered template is left in place, so registering again does not
            // replace a page.
            if (!runtime.Templates.Contains(name))
                runtime.Templates.Register(new Template<ChapterMapUI>(name, () => BuildPage(name, chapter, layout)));
        }
    }

    /// <summary>The map popup on its own canvas, the menu's map button and level label.</summary>
    public static void Build(GamePlayContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var canvas = UiFactory.Canvas("MapCanvas", MapCanvasOrder);
        // The popup is made before the menu is checked, so it exists on its canvas even when there
        // is no menu; only the button and the menu's references are skipped then.
        var popup = BuildPopup(canvas.Transform);
        var menu = ctx.Menu;
        if (menu is null) return;
        menu.worldMapPopup = popup;

        // Falls back to the menu canvas when the panel is missing or destroyed; in that case
        // ctx.MenuCanvas must be set.
        var parent = menu.menuPanel.IsAlive() ? menu.menuPanel.Transform : ctx.MenuCanvas!.Transform;
        var button = UiFactory.Button("WorldMapButton", parent, new Vector2(280, 120), "世界地图", Palette.Accent, fontSize: 48f);
        var rt = button.GetRectTransform();
        // Both anchors sit in the bottom left corner, so the position below is an offset from that
        // corner and holds at other screen sizes.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0f);
        // Above the banner, clear of the play button.
        rt.AnchoredPosition = new Vector2(180, 250);
        button.OnClick.AddListener(popup.Show);
        menu.worldMapButton = button;
    }

    public static WorldMapPopup BuildPopup(Transform parent)
    {
        var popup = PopupKit.Root<WorldMapPopup>("WorldMapPopup", parent);

        var panelSprite = Resources.Load<Sprite>(PanelSprite);
        var panel = PopupKit.Panel(popup, new Vector2(1000, 1780), new Color(0.16f, 0.19f, 0.28f, 1f), panelSprite);
        // Shown a little smaller so the panel clears the gold counter above and the banner below.
        popup._popupPanelScale = new Vector3(0.9f, 0.9f, 1f);

        // The header row shares y = 820 on a panel reaching 890 above its centre. This title spans
        // x from -350 to 350, which leaves the close button, from 365 to 475, clear.
        popup.chapterText = UiFactory.Text("ChapterText", panel.Transform, new Vector2(700, 100), "章节 0", 64f, TextAnchor.MiddleCenter, Palette.Sunrise);
        popup.chapterText.RectTransform.AnchoredPosition = new Vector2(0, 820);
        // The campaign round, in the corner across from the close button.
        popup.tierText = UiFactory.Text("TierText", panel.Transform, new Vector2(220, 80), WorldMapPopup.TierTitle(0), 44f, TextAnchor.MiddleLeft, Palette.Gold);
        popup.tierText.RectTransform.AnchoredPosition = new Vector2(-360, 820);

        var pager = UiFactory.Element("Pager", panel.Transform, new Vector2(PagerWidth, PagerHeight));
        // Centred at 20 with height 1480, the pager spans y from -720 to 760: just under the close
        // button's lower edge at 765 and above the dots, whose top is at -770.
        pager.AnchoredPosition = new Vector2(0, 20);
        // Clips the pages to the pager, so neighbouring chapters do not show over the rest of the
        // panel while scrolling.
        pager.GameObject.AddComponent<RectMask2D>();
        var scroll = pager.GameObject.AddComponent<ScrollRect>();
        scroll.Content = UiFactory.Element("Pages", pager.Transform);
        popup.scrollRect = scroll;
        popup.pagerView = pager.GameObject.AddComponent<PagerView>();

        var dots = UiFactory.Element("Dots", panel.Transform, new Vector2(600, 40));
        dots.AnchoredPosition = new Vector2(0, -790);
        var row = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        popup.dotHolder = dots.Transform;
        var dotSprite = Resources.Load<Sprite>(DotSprite);
        // The dot sprite is loaded once and captured, so the dots built by this factory share it;
        // the sprite is white and takes its colour from the image.
        popup.dotPrefab = new Template<Image>("MapDot", () =>
        {
            var dot = new GameObject("Dot");
            dot.AddComponent<RectTransform>().SizeDelta = new Vector2(30, 30);
            var image = dot.AddComponent<Image>();
            image.Sprite = dotSprite;
            image.Color = Palette.Sunrise;
            return dot;
        });

        popup.closeButton = UiFactory.Button("CloseButton", panel.Transform, new Vector2(110, 110), "✕", Palette.Danger, panelSprite, fontSize: 60f);
        popup.closeButton.GetRectTransform().AnchoredPosition = new Vector2(420, 820);
        popup.closeButton.OnClick.AddListener(popup.OnClickClose);
        // While a won run's map moves on, the close control is there but greyed, counting down to its return.
        var wait = UiFactory.Image("CloseWait", panel.Transform, new Vector2(110, 110), new Color(0.32f, 0.34f, 0.4f, 1f), panelSprite);
        wait.RaycastTarget = false;
        // Taken from the close button instead of repeated, so the cover stays exactly over it if
        // the button is moved; both are 110 by 110.
        wait.RectTransform.AnchoredPosition = popup.closeButton.GetRectTransform().AnchoredPosition;
        popup.closeWaitText = UiFactory.Text("Seconds", wait.Transform, new Vector2(110, 110), "", 56f, TextAnchor.MiddleCenter, new Color(0.8f, 0.82f, 0.88f));
        popup.closeWaitText.RectTransform.Stretch();
        popup.closeWait = wait.GameObject;
        wait.GameObject.SetActive(false);

        return PopupKit.Finish(popup);
    }

    /// <summary>
    /// Runs as the template's factory. Children are added from back to front: ground, title band,
    /// rails, markers, boss, train and last the locked sign, so changing the order changes what
    /// covers what.
    /// </summary>
    private static GameObject BuildPage(string name, int chapter, ChapterMapLayout layout)
    {
        var page = new GameObject(name);
        // The root has the pager's size, so one page fills one view, while the full page-unit
        // layout sits in the scaled child below.
        page.AddComponent<RectTransform>().SizeDelta = new Vector2(PagerWidth, PagerHeight);
        var map = page.AddComponent<ChapterMapUI>();

        var content = UiFactory.Element("Content", page.Transform, new Vector2(PageUnitsWidth, PageUnitsHeight));
        content.LocalScale = new Vector3(PageScale, PageScale, 1f);
        map.contentHolder = content.Transform;

        var (ground, edge) = Theme(layout.theme);
        var panelSprite = Resources.Load<Sprite>(PanelSprite);
        UiFactory.Image("Ground", content.Transform, new Vector2(PageUnitsWidth - 20, PageUnitsHeight - 20), ground, panelSprite);
        // Light words on a dark band in the chapter's own colour: readable on every ground.
        var ribbon = UiFactory.Image("TitleBand", content.Transform, new Vector2(760, 124), edge, panelSprite);
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.AnchoredPosition = new Vector2(0, TitleY);
        var title = UiFactory.Text("Title", ribbon.Transform, new Vector2(740, 110), layout.title, 72f, TextAnchor.MiddleCenter, TitleColor);
        title.RectTransform.Stretch();

        var rails = new RailMapUI[layout.rails.Length];
        // The index must agree with RegisterTemplates: the same r picks both the control points
        // and the sprite drawn from them, and railMapUIs keeps the layout's order.
        for (int r = 0; r < rails.Length; r++) rails[r] = BuildRail(content.Transform, "Rail " + r, layout.RailControlPoints(r), RailSpriteName(chapter, r));
        map.railMapUIs = rails;
        map.bossRailMapUI = BuildRail(content.Transform, "BossRail", layout.BossRailControlPoints(), BossRailSpriteName(chapter));

        var levelSprite = Resources.Load<Sprite>(LevelSprite);
        var levels = new LevelMapUI[layout.LevelCount];
        for (int i = 0; i < levels.Length; i++)
        {
            var marker = UiFactory.Image("Level " + i, content.Transform, new Vector2(120, 120), Color.White, levelSprite);
            marker.RectTransform.AnchoredPosition = layout.LevelPoint(i);
            // Numbers start at 0, the marker's index in the layout, and the invariant culture
            // keeps the digits the same in every language.
            var number = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Markers are tinted from black (locked) to white (reached): a light number with a dark rim reads on all.
            foreach (var offset in s_rimOffsets)
            {
                var rim = UiFactory.Text("NumberRim", marker.Transform, new Vector2(120, 120), number, 56f, TextAnchor.MiddleCenter, Palette.Night);
                rim.RaycastTarget = false;
                rim.RectTransform.AnchoredPosition = offset;
            }
            // Added after the rims so that it lies on top of them.
            var label = UiFactory.Text("Number", marker.Transform, new Vector2(120, 120), number, 56f, TextAnchor.MiddleCenter, Color.White);
            label.RectTransform.Stretch();
            var level = marker.GameObject.AddComponent<LevelMapUI>();
            level.levelImage = marker;
            levels[i] = level;
        }
        map.levelMapUIs = levels;

        // The icons repeat when there are more chapters than icons: with five of them, chapter 5
        // gives 5 % 5 = 0 and shows the first again.
        var bossImage = UiFactory.Image("Boss", content.Transform, new Vector2(190, 190), Color.White, Resources.Load<Sprite>(BossIcons[chapter % BossIcons.Length]));
        bossImage.RectTransform.AnchoredPosition = layout.BossPoint;
        var boss = bossImage.GameObject.AddComponent<BossMapUI>();
        boss.levelImage = bossImage;
        // A child of the boss image, so it moves with it; at 230 against 190 it overhangs the icon
        // by 20 on each side.
        boss.defeatedImage = UiFactory.Image("Defeated", bossImage.Transform, new Vector2(230, 230), Color.White, Resources.Load<Sprite>(StampSprite));
        boss.defeatedImage.RaycastTarget = false;
        map.bossMapUI = boss;

        map.trainImage = UiFactory.Image("Train", content.Transform, new Vector2(130, 130), Color.White, Resources.Load<Sprite>(TrainSprite));
        map.trainImage.RaycastTarget = false;
        map.lockedSign = BuildLockedSign(content.Transform, panelSprite);
        return page;
    }

    /// <summary>
    /// With the band 124 high, this centre puts it from 798 to 922, inside the ground's top edge at
    /// 950. The locked veil is sized to end below it, so check BuildLockedSign when changing
    /// either.
    /// </summary>
    public const float TitleY = 860f;
    public static readonly Color TitleColor = new(1f, 0.96f, 0.86f);
    public const string LockedText = "未解锁";

    /// <summary>
    /// The holder covers the whole page and the image inside it is sized and centred on the curve's
    /// bounds. The sprite must have been drawn from the same controls, or the track would be
    /// stretched or shifted away from the path.
    /// </summary>
    private static RailMapUI BuildRail(Transform parent, string name, Vector2[] controls, string sprite)
    {
        var railObject = UiFactory.Element(name, parent, new Vector2(PageUnitsWidth, PageUnitsHeight));
        var rail = railObject.GameObject.AddComponent<RailMapUI>();
        rail.pathding = new BezierPath2D(controls);
        var bounds = RailBounds(rail.pathding);
        rail.railImage = UiFactory.Image("RailImage", railObject.Transform, bounds.Size, Color.White, Resources.Load<Sprite>(sprite));
        rail.railImage.RaycastTarget = false;
        rail.railImage.RectTransform.AnchoredPosition = bounds.Center;
        return rail;
    }

    /// <summary>A veil over a chapter not reached yet, with a padlock and its word, below the title band.</summary>
    private static GameObject BuildLockedSign(Transform content, Sprite? panelSprite)
    {
        // Height 1730 centred at -85 spans y from -950 to 780: level with the ground's lower edge
        // and 18 units short of the title band, so a locked chapter's name stays readable.
        var veil = UiFactory.Image("Locked", content, new Vector2(PageUnitsWidth - 20, PageUnitsHeight - 190), new Color(0.05f, 0.06f, 0.1f, 0.55f), panelSprite);
        veil.RectTransform.AnchoredPosition = new Vector2(0, -85);
        veil.RaycastTarget = false;
        var plate = UiFactory.Image("Plate", veil.Transform, new Vector2(420, 420), new Color(0.1f, 0.12f, 0.18f, 0.92f), panelSprite);
        plate.RaycastTarget = false;
        var padlock = UiFactory.Image("Padlock", plate.Transform, new Vector2(260, 260), Color.White, Resources.Load<Sprite>("Icon.Lock"));
        padlock.PreserveAspect = true;
        padlock.RaycastTarget = false;
        padlock.RectTransform.AnchoredPosition = new Vector2(0, 50);
        var label = UiFactory.Text("LockedText", plate.Transform, new Vector2(400, 90), LockedText, 64f, TextAnchor.MiddleCenter, TitleColor);
        label.RectTransform.AnchoredPosition = new Vector2(0, -140);
        // Hidden from the start; the page shows it through the returned object, kept in
        // lockedSign.
        veil.GameObject.SetActive(false);
        return veil.GameObject;
    }

    /// <summary>
    /// Ground fills the page and Edge colours the title band. Matching is exact and case-sensitive;
    /// an unknown or null theme gets the neutral grey with the night band.
    /// </summary>
    private static (Color Ground, Color Edge) Theme(string theme) => theme switch
    {
        "desert" => (new Color(0.78f, 0.64f, 0.42f), new Color(0.42f, 0.24f, 0.1f)),
        "forest" => (new Color(0.36f, 0.55f, 0.34f), new Color(0.1f, 0.25f, 0.12f)),
        "ash" => (new Color(0.42f, 0.36f, 0.36f), new Color(0.45f, 0.14f, 0.08f)),
        "snow" => (new Color(0.74f, 0.82f, 0.9f), new Color(0.2f, 0.36f, 0.55f)),
        "marsh" => (new Color(0.3f, 0.4f, 0.26f), new Color(0.32f, 0.42f, 0.1f)),
        _ => (new Color(0.5f, 0.55f, 0.6f), Palette.Night),
    };

    /// <summary>
    /// Used for both registering and loading, so the two cannot drift apart. Chapter and rail count
    /// from 0, and the boss rail's word suffix cannot clash with a rail number.
    /// </summary>
    private static string RailSpriteName(int chapter, int rail) => $"Map.Rail.{chapter}.{rail}";

    private static string BossRailSpriteName(int chapter) => $"Map.Rail.{chapter}.Boss";

    private static void RegisterSprite(Runtime runtime, string name, Func<Sprite> make)
    {
        // The first registration of a name wins, so a sprite registered earlier under that name is
        // used in place of the drawn one.
        if (!runtime.Resources.Contains(name)) runtime.Resources.Register(name, make);
    }

    // ---- drawing ---------------------------------------------------------------------------

    /// <summary>Pixels of a rail sprite per page unit: rails are large and plain, so half resolution reads well.</summary>
    private const float RailPixelsPerUnit = 0.5f;
    /// <summary>
    /// Sleepers reach 20 units to each side of the curve, so 30 leaves 10 more for line thickness
    /// and for any bulge of the curve between samples.
    /// </summary>
    private const float RailMargin = 30f;

    private const int RailSamples = 96;

    /// <summary>The page area a rail's sprite covers: the curve with a margin.</summary>
    private static Rect RailBounds(BezierPath2D path)
    {
        // Starting from the opposite extremes lets the first sampled point replace both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Inclusive, so both ends of the curve count: 97 points for 96 segments. The cast avoids
        // integer division, which would give 0 for all but the last.
        for (int i = 0; i <= RailSamples; i++)
        {
            var p = path.GetPointAtTime(i / (float)RailSamples);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min - new Vector2(RailMargin), max + new Vector2(RailMargin));
    }

    /// <summary>A track along the curve: sleepers across it and two steel rails, on a transparent sprite covering its bounds.</summary>
    private static Sprite DrawRail(Vector2[] controls)
    {
        var path = new BezierPath2D(controls);
        var bounds = RailBounds(path);
        var points = new Vector2[RailSamples + 1];
        for (int i = 0; i <= RailSamples; i++) points[i] = path.GetPointAtTime(i / (float)RailSamples);
        var min = bounds.Min;
        var max = bounds.Max;
        // Rounded up so the far edge is not cut off: a width of 301 units gives 150.5 and so 151
        // pixels.
        int width = Math.Max(1, (int)MathF.Ceiling(bounds.Width * RailPixelsPerUnit));
        int height = Math.Max(1, (int)MathF.Ceiling(bounds.Height * RailPixelsPerUnit));
        var canvas = new PixelCanvas(width, height);
        var topLeft = new Vector2(min.X, max.Y);
        // Converts page units to canvas pixels and flips y, since pixel rows run down from the
        // top. With the top left at (100, 500), the point (140, 460) becomes (20, 20).
        Vector2 Px(Vector2 p) => new((p.X - topLeft.X) * RailPixelsPerUnit, (topLeft.Y - p.Y) * RailPixelsPerUnit);

        var sleeper = new Color(0.45f, 0.3f, 0.18f);
        var steel = new Color(0.85f, 0.87f, 0.9f);
        float length = path.Length;
        // Sleepers sit every 30 units, from 12 after the start to less than 6 before the end: a
        // length of 100 gives 12, 42 and 72. A curve of 18 units or less gets none, so a zero
        // length never reaches the division below.
        for (float d = 12f; d < length - 6f; d += 30f)
        {
            var p = path.GetPointAtDistance(d);
            var t = path.GetTangentAtTime(d / length);
            // The tangent turned by a quarter: a heading of (1, 0) gives (0, 20), a sleeper 40
            // units from end to end.
            var across = new Vector2(-t.Y, t.X) * 20f;
            canvas.DrawLine(Px(p - across), Px(p + across), 9f * RailPixelsPerUnit * 2f, sleeper);
        }
        // Two passes, side -1 and then 1, place the steel 11 units to either side of the curve. It
        // is drawn after the sleepers so that it lies over them.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < RailSamples; i++)
            {
                var t = path.GetTangentAtTime(i / (float)RailSamples);
                // Each end is offset by its own tangent, so one segment ends exactly where the
                // next begins and the rail has no gaps in a bend.
                var t2 = path.GetTangentAtTime((i + 1) / (float)RailSamples);
                var a = points[i] + new Vector2(-t.Y, t.X) * (11f * side);
                var b = points[i + 1] + new Vector2(-t2.Y, t2.X) * (11f * side);
                canvas.DrawLine(Px(a), Px(b), 5f * RailPixelsPerUnit * 2f, steel);
            }
        }
        return canvas.ToSprite("Map Rail");
    }

    /// <summary>
    /// Painted from the outside in, each disc covering the middle of the last: at size 96 the radii
    /// are 47, about 40.3 and about 30.7, leaving a dark rim and a gold ring.
    /// </summary>
    private static Sprite DrawLevel(int size)
    {
        var c = new PixelCanvas(size, size);
        float h = size / 2f;
        c.FillCircle(h, h, h - 1, new Color(0.12f, 0.1f, 0.14f));
        c.FillCircle(h, h, h * 0.84f, new Color(1f, 0.86f, 0.35f));
        c.FillCircle(h, h, h * 0.64f, new Color(1f, 0.95f, 0.72f));
        return c.ToSprite("Map Level");
    }

    private static Sprite DrawTrain(int size)
    {
        var c = new PixelCanvas(size, size);
        // The shapes are laid out on a 100 by 100 grid and scaled to the size asked for: at 128, s
        // is 1.28. The red body sits 4 grid units inside the dark one, which leaves the outline.
        float s = size / 100f;
        var dark = new Color(0.12f, 0.1f, 0.14f);
        c.FillRoundedRect(14 * s, 20 * s, 72 * s, 62 * s, 12 * s, dark);
        c.FillRoundedRect(18 * s, 24 * s, 64 * s, 54 * s, 10 * s, Palette.TrainRed);
        c.FillRoundedRect(26 * s, 30 * s, 48 * s, 20 * s, 5 * s, new Color(0.7f, 0.88f, 1f));
        c.FillCircle(32 * s, 64 * s, 6 * s, Palette.Gold);
        c.FillCircle(68 * s, 64 * s, 6 * s, Palette.Gold);
        c.FillRoundedRect(22 * s, 82 * s, 16 * s, 10 * s, 3 * s, dark);
        c.FillRoundedRect(62 * s, 82 * s, 16 * s, 10 * s, 3 * s, dark);
        return c.ToSprite("Map Train");
    }

    /// <summary>A red "beaten" seal: a double ring crossed out.</summary>
    private static Sprite DrawStamp(int size)
    {
        var c = new PixelCanvas(size, size);
        float h = size / 2f;
        var red = new Color(0.9f, 0.12f, 0.12f, 0.92f);
        c.FillRing(h, h, h - 2, h * 0.86f, red);
        c.FillRing(h, h, h * 0.76f, h * 0.68f, red);
        // Half the side of the cross. At size 160 it is 33.6, so the strokes end about 47.5 from
        // the centre, short of the inner ring, which begins at 54.4.
        float k = h * 0.42f;
        c.DrawLine(new Vector2(h - k, h - k), new Vector2(h + k, h + k), size * 0.1f, red);
        c.DrawLine(new Vector2(h + k, h - k), new Vector2(h - k, h + k), size * 0.1f, red);
        return c.ToSprite("Map Stamp");
    }

    private static Sprite Circle(int size, Color color)
    {
        var c = new PixelCanvas(size, size);
        c.FillCircle(size / 2f, size / 2f, size / 2f - 1, color);
        return c.ToSprite("Map Dot");
    }

    private static Sprite Rounded(int size, float radius)
    {
        var c = new PixelCanvas(size, size);
        c.FillRoundedRect(0, 0, size, size, radius, Color.White);
        // The inset is 2 more than the radius, so it holds the whole rounded corner: radius 22
        // gives 24 on each side and leaves a plain middle of 16 in a 64 pixel sprite.
        return c.ToSprite("Map Panel", new Vector4(radius + 2));
    }
}
