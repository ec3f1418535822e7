/*
 * Lays out one tall canvas from top to bottom, with a builder for each block that gets its
 * distance from the top edge. The Top helpers turn that distance into an anchored position, and
 * one rounded sprite is shared by the panels and buttons. BuildGroup returns its CanvasGroup so
 * that a button from BuildButtons can change it. Once built, the screen is driven by button and
 * pager listeners and by two small behaviours, one moving the off-screen target and one cycling
 * the progress bar.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>
/// Every UI widget the game uses on one screen: Chinese and rich text, a three-page pager, fills, a progress bar,
/// a grid of 12 slots, a scroll view, an input field, buttons, a half-transparent group and an off-screen arrow.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    private static readonly Color s_background = new(0.12f, 0.14f, 0.2f);
    private static readonly Color s_panel = new(0.2f, 0.24f, 0.33f);
    private static readonly Color s_accent = new(1f, 0.72f, 0.2f);
    private static readonly Color s_text = new(0.95f, 0.96f, 1f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var ui = Runtime.Current.GetSystem<UiSystem>();
        // Uses the loaded coin if there is one and draws it otherwise, so the gallery doesn't
        // depend on that resource.
        var coin = Runtime.Current.Resources.Load<Sprite>("Icon.Coin") ?? Icon("Icon.Coin");
        // Gives the sprite=0 tag in the rich text below something to show. Defaults that are
        // already set are kept.
        ui.DefaultSprites ??= [coin];
        var rounded = RoundedPanel();

        var canvas = UiFactory.Canvas("Gallery Canvas");
        var root = canvas.Transform;
        UiFactory.Image("Background", root, Vector2.Zero, s_background).RectTransform.Stretch();

        Top(UiFactory.Text("Title", root, new Vector2(1000, 100), "界面组件 · UI Gallery", 64f, TextAnchor.MiddleCenter, s_accent), 40);
        Top(UiFactory.Text("Rich", root, new Vector2(1000, 70),
            "<sprite=0> 200   子弹: <color=green>30</color>   伤害: <color=\"red\">45</color>   <color=#66CCFF>站点 0-0</color>", 42f, TextAnchor.MiddleCenter, s_text), 150);
        var paragraph = UiFactory.Text("Paragraph", root, new Vector2(1000, 130),
            "火力范围: <color=green>12.5</color> 重载: <color=green>1.2</color> — long lines wrap at spaces, and Chinese text wraps between any two characters，标点不在行首。", 34f, TextAnchor.UpperCenter, s_text);
        Top(paragraph, 230);

        // The last argument is the distance from the top. Blocks are spaced by hand: the 420 high
        // grid at 1150 ends at 1570 and the input starts at 1580, so making a block taller means
        // moving those beneath it.
        BuildPager(root, rounded, 370);
        BuildFills(root, rounded, 910);
        BuildGrid(root, rounded, coin, 1150);
        BuildScrollList(root, rounded, 1150);
        BuildInput(root, rounded, 1580);
        // Built before the buttons although it sits below them, because the toggle button needs
        // the group.
        var group = BuildGroup(root, rounded, 1815);
        BuildButtons(root, rounded, group, 1698);

        var hud = UiFactory.Stretched("Offscreen HUD", root);
        var indicator = hud.GameObject.AddComponent<OffscreenIndicator>();
        indicator.ArrowSprite = Arrow();
        var target = new GameObject("Offscreen Target");
        target.AddComponent<OffscreenTarget>().Color = new Color(1f, 0.35f, 0.3f);
        // One component plays two parts: it moves the target and also serves as the indicator's
        // projector.
        indicator.Projector = target.AddComponent<GalleryOrbit>();
    }

    private static Sprite Icon(string name)
    {
        var image = IconCatalog.Draw(name, 96);
        return Sprite.FromRgba(name, image.Width, image.Height, image.Rgba);
    }

    /// <summary>
    /// The border of 18 is wider than the corner radius of 16, so the corners keep their shape when
    /// the sprite is stretched. Just the 12 pixels in the middle give way.
    /// </summary>
    private static Sprite RoundedPanel()
    {
        var canvas = new PixelCanvas(48, 48);
        canvas.FillRoundedRect(0, 0, 48, 48, 16, Color.White);
        return canvas.ToSprite("Gallery Rounded", new Vector4(18, 18, 18, 18));
    }

    private static Sprite Arrow()
    {
        var canvas = new PixelCanvas(64, 64);
        // The third point pulls the base inwards, from 56 to 44, which makes a notched and
        // therefore concave shape. It is white so that a tint shows true.
        canvas.FillPolygon([new Vector2(32, 4), new Vector2(60, 56), new Vector2(32, 44), new Vector2(4, 56)], Color.White);
        return canvas.ToSprite("Gallery Arrow");
    }

    /// <summary>Anchors an element to the top centre, <paramref name="y"/> units down.</summary>
    private static T Top<T>(T element, float y) where T : UiBehaviour
    {
        Top(element.RectTransform, y);
        return element;
    }

    /// <summary>
    /// Anchors and pivot all go to the top centre, so x counts from the middle and y is negated
    /// because up is positive: y = 910 and x = -380 give (-380, -910). The size is read first and
    /// passed back, so it is kept.
    /// </summary>
    private static void Top(RectTransform rt, float y, float x = 0f)
    {
        var size = rt.SizeDelta;
        rt.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -y), size);
    }

    private static void BuildPager(Transform root, Sprite rounded, float y)
    {
        var frame = UiFactory.Image("Pager", root, new Vector2(1000, 420), s_panel, rounded);
        Top(frame.RectTransform, y);
        // Clips the pages that lie beside the centred one.
        frame.GameObject.AddComponent<RectMask2D>();
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Content = UiFactory.Element("Pages", frame.Transform);
        var pager = frame.GameObject.AddComponent<PagerView>();
        var title = UiFactory.Text("Chapter", root, new Vector2(600, 60), "章节 0", 44f, TextAnchor.MiddleCenter, s_accent);
        Top(title.RectTransform, y + 428);
        var dots = new Image[3];
        var dotRow = UiFactory.Element("Dots", root, new Vector2(200, 30));
        Top(dotRow, y + 492);
        var row = dotRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Color[] colours = [new(0.85f, 0.35f, 0.3f), new(0.3f, 0.65f, 0.4f), new(0.3f, 0.45f, 0.85f)];
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes. Without this copy, a template run
            // after the loop would see i as 3 and index past the end of the three colours.
            int index = i;
            var template = new Template("Gallery Page", () =>
            {
                var page = new GameObject("Page " + index);
                page.AddComponent<RectTransform>();
                var inner = UiFactory.Image("Card", page.Transform, Vector2.Zero, colours[index], rounded);
                inner.RectTransform.Stretch(30, 30, 30, 30);
                var label = UiFactory.Text("Label", inner.Transform, Vector2.Zero, $"第 {index + 1} 页 · Page {index + 1}\n左右滑动 swipe", 52f, TextAnchor.MiddleCenter, Color.White);
                label.RectTransform.Stretch();
                return page;
            });
            pager.AddPage(template);
            dots[i] = UiFactory.Image("Dot " + i, dotRow.Transform, new Vector2(24, 24), Color.White, rounded);
        }
        // Added before Init and GoToPage, so a centring they report already updates the title and
        // dots. The page number counts from 0, so the second page shows 1 in the title while its
        // own card says 2.
        pager.OnPanelCentered.AddListener((page, _) =>
        {
            title.Value = $"章节 {page}";
            for (int i = 0; i < dots.Length; i++) dots[i].SetAlpha(i == page ? 1f : 0.4f);
        });
        pager.Init();
        // Opens on the middle page, so there is one to swipe to on either side.
        pager.GoToPage(1, animated: false);
    }

    private static void BuildFills(Transform root, Sprite rounded, float y)
    {
        var radial = UiFactory.Image("Radial 0.3", root, new Vector2(190, 190), s_accent);
        Top(radial.RectTransform, y, -380);
        radial.Sprite = CircleSprite();
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.3f;
        Top(UiFactory.Text("Radial Label", root, new Vector2(220, 50), "0.3", 36f, TextAnchor.MiddleCenter, s_text).RectTransform, y + 195, -380);

        var track = UiFactory.Image("Bar Track", root, new Vector2(560, 56), s_panel, rounded);
        Top(track.RectTransform, y + 10, 130);
        var fill = UiFactory.Image("Bar 0.3", track.Transform, Vector2.Zero, new Color(0.35f, 0.8f, 0.45f));
        // An inset of 6 leaves 548 of the track's 560 units, so a fill of 0.3 covers about 164.
        fill.RectTransform.Stretch(6, 6, 6, 6);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.3f;
        Top(UiFactory.Text("Bar Label", root, new Vector2(560, 44), "水平填充 Horizontal fill 0.3", 32f, TextAnchor.MiddleLeft, s_text).RectTransform, y + 70, 130);

        var progressTrack = UiFactory.Image("Progress Track", root, new Vector2(560, 56), s_panel, rounded);
        Top(progressTrack.RectTransform, y + 130, 130);
        var progressFill = UiFactory.Image("Progress Fill", progressTrack.Transform, Vector2.Zero, s_accent);
        progressFill.RectTransform.Stretch(6, 6, 6, 6);
        progressFill.Type = ImageType.Filled;
        progressFill.FillMethod = FillMethod.Horizontal;
        var bar = progressTrack.GameObject.AddComponent<ProgressBarWidget>();
        bar.Fill = progressFill;
        var percent = UiFactory.Text("Progress Label", progressTrack.Transform, Vector2.Zero, "", 34f, TextAnchor.MiddleCenter, Color.White);
        percent.RectTransform.Stretch();
        bar.Label = percent;
        // Fill and Label are assigned by now, so the bar has something to update. This call puts
        // it at 0.15 at once; the next sets 0.75 as the target and lets it ease there.
        bar.SetValue(0.15f, true);
        bar.SetValue(0.75f, false);
        // Takes over from the values above: with the target at 0.75 its first change is to 0.2.
        progressTrack.GameObject.AddComponent<GalleryProgressCycle>().Bar = bar;
        Top(UiFactory.Text("Progress Caption", root, new Vector2(560, 44), "进度条 Progress bar (animated)", 32f, TextAnchor.MiddleLeft, s_text).RectTransform, y + 190, 130);
    }

    private static Sprite CircleSprite()
    {
        var canvas = new PixelCanvas(128, 128);
        // An outer radius of 62 around the centre of a 128 pixel canvas leaves a 2 pixel margin,
        // so the edge isn't cut off. The inner radius of 40 leaves a band 22 wide.
        canvas.FillRing(64, 64, 62, 40, Color.White);
        return canvas.ToSprite("Gallery Ring");
    }

    /// <summary>
    /// Twelve slots in four columns make three rows. Cells, gaps and padding take 494 by 380 of the
    /// 500 by 420 panel, so a fourth row, at 498, would no longer fit.
    /// </summary>
    private static void BuildGrid(Transform root, Sprite rounded, Sprite coin, float y)
    {
        var panel = UiFactory.Image("Grid Panel", root, new Vector2(500, 420), s_panel, rounded);
        Top(panel.RectTransform, y, -255);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(104, 104);
        grid.Spacing = new Vector2(14, 14);
        grid.Padding = new RectOffset(18, 18, 22, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 12; i++)
        {
            var slot = UiFactory.Button("Slot " + i, panel.Transform, new Vector2(104, 104), "", new Color(0.3f, 0.35f, 0.46f), rounded);
            var icon = UiFactory.Image("Icon", slot.Transform, new Vector2(64, 64), Color.White, coin);
            icon.PreserveAspect = true;
            // Lets a click on the icon go through to the slot button behind it.
            icon.RaycastTarget = false;
            // Relies on the button having a Text child even though its caption is empty.
            var label = slot.GetComponentInChildren<Text>()!;
            label.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.FontSize = 26f;
            label.Alignment = TextAnchor.LowerRight;
            label.RectTransform.Stretch(0, 6, 10, 0);
            // The label came with the button, before the icon. Moving it to the end draws the
            // number over the icon.
            label.Transform.SetAsLastSibling();
            // Darkens the icons in the last three slots, numbers 10 to 12, into silhouettes.
            if (i >= 9) icon.Color = new Color(0f, 0f, 0f, 0.7f);
        }
    }

    private static void BuildScrollList(Transform root, Sprite rounded, float y)
    {
        var view = UiFactory.Image("Scroll View", root, new Vector2(470, 420), s_panel, rounded);
        Top(view.RectTransform, y, 265);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiFactory.Element("Rows", view.Transform, new Vector2(450, 100));
        // Anchors and pivot are at the top, so the list grows downwards as its height changes and
        // the first row stays in place.
        content.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(450, 100));
        scroll.Content = content;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        // Takes the height from the rows, replacing the 100 given above: 15 rows of 64, 14 gaps of
        // 8 and 20 of padding make 1092, well over the 420 visible, so the list scrolls.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] names = ["You", "Ada", "小明", "Kai", "李华", "Noor", "Zoë", "王芳", "Ivo", "Mei", "张伟", "Lars", "Rin", "赵丽", "Tomás"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = UiFactory.Image("Row " + i, content.Transform, new Vector2(430, 64), i == 0 ? new Color(0.45f, 0.38f, 0.15f) : new Color(0.27f, 0.31f, 0.42f), rounded);
            // Numbers run from 97 to 111, and row 0, which has the highlight colour, is "You".
            var label = UiFactory.Text("Label", row.Transform, Vector2.Zero, $"#{97 + i}   {names[i]}", 34f, TextAnchor.MiddleLeft, s_text);
            label.RectTransform.Stretch(24, 0, 10, 0);
        }
    }

    private static void BuildInput(Transform root, Sprite rounded, float y)
    {
        var box = UiFactory.Image("Input", root, new Vector2(640, 100), Color.White, rounded);
        Top(box.RectTransform, y, -150);
        var field = box.GameObject.AddComponent<InputField>();
        var text = UiFactory.Text("Text", box.Transform, Vector2.Zero, "", 42f, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.12f));
        text.RectTransform.Stretch(28, 0, 28, 0);
        text.WordWrap = false;
        var placeholder = UiFactory.Text("Placeholder", box.Transform, Vector2.Zero, "输入关卡 Level…", 42f, TextAnchor.MiddleLeft, new Color(0.45f, 0.45f, 0.5f));
        placeholder.RectTransform.Stretch(28, 0, 28, 0);
        // Text and placeholder are connected, and the content type and limit set, before Value is
        // assigned, so the starting text goes into a complete field. "12" satisfies both rules.
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 6;
        field.Value = "12";
        // Gives the field the focus as soon as the scene is built.
        field.ActivateInputField();
        var go = UiFactory.Button("Go", root, new Vector2(300, 100), "前往 Go", s_accent, rounded, 42f);
        Top(go.RectTransform, y, 340);
    }

    private static CanvasGroup BuildGroup(Transform root, Sprite rounded, float y)
    {
        var panel = UiFactory.Image("Half Alpha Group", root, new Vector2(1000, 90), new Color(0.3f, 0.7f, 0.9f), rounded);
        Top(panel.RectTransform, y);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Set on the group, so the panel and its label fade together without a change to their own
        // colours.
        group.Alpha = 0.5f;
        var label = UiFactory.Text("Label", panel.Transform, Vector2.Zero, "半透明面板 CanvasGroup α = 0.5", 40f, TextAnchor.MiddleCenter, Color.White);
        label.RectTransform.Stretch();
        return group;
    }

    private static void BuildButtons(Transform root, Sprite rounded, CanvasGroup group, float y)
    {
        var play = UiFactory.Button("Play", root, new Vector2(300, 100), "开始 Play", new Color(0.3f, 0.75f, 0.4f), rounded, 42f);
        Top(play.RectTransform, y, -340);
        var label = play.GetComponentInChildren<Text>()!;
        // Captured by the listener below, so the count lives as long as the listener does. It is
        // raised before it is printed, so the first click shows 1.
        int clicks = 0;
        play.OnClick.AddListener(() => label.Value = $"开始 ×{++clicks}");

        var disabled = UiFactory.Button("Disabled", root, new Vector2(300, 100), "禁用 Off", new Color(0.3f, 0.75f, 0.4f), rounded, 42f);
        Top(disabled.RectTransform, y);
        disabled.Interactable = false;

        var toggle = UiFactory.Button("Toggle", root, new Vector2(300, 100), "切换 α", new Color(0.35f, 0.5f, 0.9f), rounded, 42f);
        Top(toggle.RectTransform, y, 340);
        // The threshold lies between the two values, so the test doesn't rest on an exact float
        // comparison: 0.5 goes to 1, and 1 goes back to 0.5.
        toggle.OnClick.AddListener(() => group.Alpha = group.Alpha < 0.75f ? 1f : 0.5f);
    }

    /// <summary>Moves the target round and round beyond the window's edges; also stands in for a camera.</summary>
    private sealed class GalleryOrbit : Behaviour, IWorldToScreen
    {
        protected override void Update()
        {
            // Advances 0.6 radians a second, so one round takes about 10.5 seconds, and unscaled
            // time keeps it going when the game's time is slowed or stopped.
            float t = Time.UnscaledTime * 0.6f + 0.9f;
            // The longer side as radius keeps the target outside the window at every angle. At
            // 1080 by 1920 it is 1920 from the centre, while the corners are about 1101 away.
            float r = MathF.Max(Screen.Width, Screen.Height);
            Transform.Position = new Vector3(Screen.Width * 0.5f + MathF.Cos(t) * r, Screen.Height * 0.5f + MathF.Sin(t) * r, 5f);
        }

        /// <summary>
        /// Update already writes screen coordinates into the position, so there is nothing to
        /// convert.
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 worldPoint) => worldPoint;
    }

    /// <summary>Sends the progress bar back and forth so its easing shows.</summary>
    private sealed class GalleryProgressCycle : Behaviour
    {
        /// <summary>
        /// Compared with the running clock, not with the age of this object, so the first change
        /// comes at once if more than two seconds have already passed.
        /// </summary>
        private float _next = 2f;

        public ProgressBarWidget? Bar { get; set; }

        protected override void Update()
        {
            if (Bar is null || Time.UnscaledTime < _next) return;
            _next = Time.UnscaledTime + 2f;
            // Decides by the target and not by the value on show, so a change in the middle of
            // easing still goes the right way. After the first step it alternates between 0.2 and
            // 0.9.
            Bar.SetValue(Bar.TargetValue > 0.5f ? 0.2f : 0.9f, false);
        }
    }
}
