/*
 * Tests the world map popup, its chapter pages, the level label and the level chooser. MapRig
 * builds a map from code: it registers one page template per chapter, stores the progress, wires
 * up the popup, and calls Init while the popup is still inactive. Tests then scroll or show the
 * map and read colours, culling, positions and button states. For the move to the next level,
 * SetMoveNextLevelOnShow has to come before Show; the animation then runs on stepped time, and the
 * close button returns once it is over.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class WorldMapTests
{
    /// <summary>
    /// White marks what has been reached, grey the next step, and black what lies beyond it. The
    /// tests compare marker and rail colours with these exact values.
    /// </summary>
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>A map popup over <paramref name="chapters"/> pages of five levels each, at the given stored progress.</summary>
    private sealed class MapRig : IDisposable
    {
        public const int Levels = 5;

        public HeadlessHost Host { get; }
        public WorldMapPopup Map { get; }
        /// <summary>
        /// Counts how often the popup reports a close that followed a move to the next level; an
        /// ordinary close must leave it at zero.
        /// </summary>
        public int ClosedAfterMoveNext { get; private set; }

        /// <summary>
        /// The order matters: the configuration, page templates and stored progress must be in
        /// place before Init, because the pages are built and coloured from them.
        /// </summary>
        public MapRig(int chapters, int chapter, int level)
        {
            GameConfigsSO.ResetInstance();
            Host = new HeadlessHost();
            var configs = new GameConfigsSO();
            configs.chaterMapDataSO.chapterMapUIs = Enumerable.Range(0, chapters).Select(c => new TemplateRef("Page" + c)).ToArray();
            Host.Runtime.Resources.Register("GameConfigsSO", () => configs);
            // The pages share one builder and differ only in their template name, which has to
            // match the references listed in the chapter configuration.
            for (int c = 0; c < chapters; c++) Host.Runtime.Templates.Register(new Template<ChapterMapUI>("Page" + c, Page));
            PlayerPrefsManager.Chapter = chapter;
            PlayerPrefsManager.Level = level;

            var canvas = UiFactory.Canvas("Canvas");
            var root = UiFactory.Stretched("Map", canvas.Transform);
            Map = root.GameObject.AddComponent<WorldMapPopup>();
            Map.popupPanel = UiFactory.Element("Panel", root.Transform, new Vector2(1000, 1600)).Transform;
            var pager = UiFactory.Element("Pager", Map.popupPanel, new Vector2(900, 1400));
            Map.scrollRect = pager.GameObject.AddComponent<ScrollRect>();
            Map.scrollRect.Content = UiFactory.Element("Pages", pager.Transform);
            Map.pagerView = pager.GameObject.AddComponent<PagerView>();
            Map.chapterText = UiFactory.Text("Title", Map.popupPanel, new Vector2(500, 80), "");
            Map.dotHolder = UiFactory.Element("Dots", Map.popupPanel).Transform;
            Map.dotPrefab = Template<Image>.Of("Dot", () => UiFactory.Element("Dot", new GameObject("loose").Transform).GameObject.AddComponent<Image>());
            Map.closeButton = UiFactory.Button("Close", Map.popupPanel, new Vector2(100, 100), "x", White);
            Map.closeButton.OnClick.AddListener(Map.OnClickClose);
            Map.OnClosedAfterMoveNext.AddListener(() => ClosedAfterMoveNext++);
            // The popup is inactive while Init builds it, as it would be before it is opened, so
            // Show is what makes it visible.
            root.GameObject.SetActive(false);
            Map.Init();
            Host.Step();
        }

        /// <summary>Markers climb the page; each rail bows out to the side, so its curve is no straight line.</summary>
        private static GameObject Page()
        {
            var page = new GameObject("Page");
            page.AddComponent<RectTransform>();
            var map = page.AddComponent<ChapterMapUI>();
            var content = UiFactory.Element("Content", page.Transform, new Vector2(1080, 1920));
            map.contentHolder = content.Transform;
            map.levelMapUIs = Enumerable.Range(0, Levels).Select(i =>
            {
                var image = UiFactory.Image("Level" + i, content.Transform, new Vector2(80, 80), White);
                image.RectTransform.AnchoredPosition = Point(i);
                var marker = image.GameObject.AddComponent<LevelMapUI>();
                marker.levelImage = image;
                return marker;
            }).ToArray();
            // One rail joins two neighbouring markers, so there is one rail fewer than there are
            // levels: rail i runs from marker i to marker i + 1.
            map.railMapUIs = Enumerable.Range(0, Levels - 1).Select(i =>
            {
                var rt = UiFactory.Element("Rail" + i, content.Transform, new Vector2(1080, 1920));
                var rail = rt.GameObject.AddComponent<RailMapUI>();
                rail.railImage = UiFactory.Image("Image", rt.Transform, new Vector2(10, 10), White);
                var a = Point(i);
                var b = Point(i + 1);
                // The two inner control points lie 300 to the side of the end points. At the
                // middle of the curve this gives an offset of 3/4 * 300 = 225, which is what lets
                // a test tell the curve from a straight line.
                rail.pathding = new BezierPath2D([a, a + new Vector2(300, 0), b + new Vector2(300, 0), b]);
                return rail;
            }).ToArray();
            // The boss starts out grey, so finding it white later shows that the page coloured it.
            var boss = UiFactory.Image("Boss", content.Transform, new Vector2(120, 120), Grey);
            boss.RectTransform.AnchoredPosition = new Vector2(0, 800);
            map.bossMapUI = boss.GameObject.AddComponent<BossMapUI>();
            map.bossMapUI.levelImage = boss;
            map.bossMapUI.defeatedImage = UiFactory.Image("Stamp", boss.Transform, new Vector2(100, 100), White);
            map.trainImage = UiFactory.Image("Train", content.Transform, new Vector2(60, 60), White);
            return page;
        }

        /// <summary>
        /// Levels are 300 apart: level 0 lies at -700 and level 4 at 500, below the boss at 800.
        /// </summary>
        public static Vector2 Point(int level) => new(0, -700 + level * 300);

        public ChapterMapUI Page(int i) => Map._chapterMapUIs[i];

        public void Dispose()
        {
            Host.Dispose();
            GameConfigsSO.ResetInstance();
        }
    }

    /// <summary>
    /// From chapter 2 all five pages are within two, while from chapter 0 only pages 0 to 2 are.
    /// The dot of the current chapter is opaque and the others are at 0.4.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0, new[] { 0, 1, 2 })]
    public void Pages_farther_than_two_from_the_current_chapter_start_culled(int chapter, int[] shown)
    {
        using var rig = new MapRig(5, chapter, 0);
        Assert.Equal(shown, Enumerable.Range(0, 5).Where(i => !rig.Page(i).IsCulled));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == chapter ? 1f : 0.4f), rig.Map.dotImages.Select(d => d.Color.A));
        Assert.Equal($"章节 {chapter}", rig.Map.chapterText!.Value);
    }

    /// <summary>
    /// A second Init must not pile up on the first. The frame stepped after it lets the old pages
    /// and dots disappear before they are counted.
    /// </summary>
    [Fact]
    public void Building_the_map_again_replaces_its_pages_and_dots()
    {
        using var rig = new MapRig(3, 1, 0);
        rig.Map.Init();
        rig.Host.Step();
        Assert.Equal(3, rig.Map.pagerView!.PageCount);
        Assert.Equal(3, rig.Map.dotHolder!.ChildCount);
        Assert.Equal(3, rig.Map._chapterMapUIs.Count(p => p.IsAlive()));
    }

    /// <summary>
    /// While scrolling, the visible pages run from two before the scrolled page to one after it:
    /// page 2 shows 0 to 3, page 4 shows 2 to 4, and page 1 shows 0 to 2. This differs from the
    /// start, when two pages after the current one are shown as well.
    /// </summary>
    [Fact]
    public void Scrolling_shows_pages_entering_the_bounds_and_hides_those_leaving_them()
    {
        using var rig = new MapRig(5, 0, 0);
        rig.Map.OnScrollPage(2, 2);
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 5).Where(i => !rig.Page(i).IsCulled));
        rig.Map.OnScrollPage(4, 4);
        Assert.Equal([2, 3, 4], Enumerable.Range(0, 5).Where(i => !rig.Page(i).IsCulled));
        Assert.Equal("章节 4", rig.Map.chapterText!.Value);
        Assert.Equal([0.4f, 0.4f, 0.4f, 0.4f, 1f], rig.Map.dotImages.Select(d => d.Color.A));
        rig.Map.OnScrollPage(1, 1);
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 5).Where(i => !rig.Page(i).IsCulled));
    }

    /// <summary>
    /// The stored progress is chapter 1, level 2, so page 0 is finished, page 1 is current and page
    /// 2 lies ahead.
    /// </summary>
    [Fact]
    public void Finished_current_and_future_pages_colour_markers_and_rails_by_progress()
    {
        using var rig = new MapRig(3, 1, 2);
        var (done, current, future) = (rig.Page(0), rig.Page(1), rig.Page(2));

        Assert.All(done.levelMapUIs, m => Assert.Equal(White, m.levelImage!.Color));
        Assert.All(done.railMapUIs, r => Assert.Equal(White, r.railImage!.Color));
        Assert.True(done.bossMapUI!.defeatedImage!.GameObject.ActiveSelf);

        Assert.All(future.levelMapUIs, m => Assert.Equal(Black, m.levelImage!.Color));
        Assert.All(future.railMapUIs, r => Assert.Equal(Black, r.railImage!.Color));
        Assert.False(future.bossMapUI!.defeatedImage!.GameObject.ActiveSelf);

        Assert.Equal([White, White, White, Grey, Black], current.levelMapUIs.Select(m => m.levelImage!.Color));
        // A rail has the colour of the marker it leads to: rails 0 and 1 lead to the reached
        // markers 1 and 2, rail 2 to the grey marker 3, and rail 3 to the black marker 4.
        Assert.Equal([White, White, Grey, Black], current.railMapUIs.Select(r => r.railImage!.Color));
        Assert.False(current.bossMapUI!.defeatedImage!.GameObject.ActiveSelf);
        // The boss of the current chapter is shown in full colour before it is beaten; only the
        // stamp tells that it has been defeated.
        Assert.Equal(White, current.bossMapUI.levelImage!.Color);

        Assert.Equal([false, true, false], new[] { done, current, future }.Select(p => p.trainImage!.GameObject.ActiveSelf));
        Assert.Equal(current.levelMapUIs[2].Transform.LocalPosition, current.trainImage!.Transform.LocalPosition);
        Assert.Equal([2], Pulsing(current));
        Assert.Empty(Pulsing(done));
        Assert.Empty(Pulsing(future));

        // The pulse grows the marker by 0.4 and back.
        var marker = current.levelMapUIs[2].Transform;
        // A quarter of a second in, the marker should be close to its peak of 1.4, and the check
        // at 1.3 leaves room for the easing and the frame grid.
        rig.Host.StepSeconds(0.25f);
        Assert.True(marker.LocalScale.X > 1.3f, $"{marker.LocalScale.X}");
    }

    private static int[] Pulsing(ChapterMapUI page) =>
        Enumerable.Range(0, page.levelMapUIs.Length).Where(i => page.levelMapUIs[i].IsHighlighting).ToArray();

    [Fact]
    public void A_move_next_takes_the_train_along_the_rail_curve_in_64_hops_then_the_close_button_leads_on()
    {
        using var rig = new MapRig(3, 1, 2);
        var page = rig.Page(1);
        var rail = page.railMapUIs[2];
        var train = page.trainImage!.Transform;
        // The request has to be made before Show, which starts the move when it opens the map.
        rig.Map.SetMoveNextLevelOnShow(true);
        rig.Map.Show();
        Assert.False(rig.Map.closeButton!.GameObject.ActiveSelf);

        // Each new hop starts where the last one ended: on the curve at the previous fraction.
        var starts = new SortedDictionary<int, Vector3>();
        Assert.True(rig.Host.StepUntil(() =>
        {
            // The condition runs as frames are stepped, and TryAdd keeps only the first position
            // seen in a hop, which is where that hop begins. A value of zero means that the train
            // is not on the rail.
            if (page.LerpOnBezier > 0) starts.TryAdd(page.LerpOnBezier, train.Position);
            return page.CurrentLevel == 3;
        }, 5f));
        // Paging is switched off during the move, so the page cannot be scrolled away from under
        // the train.
        Assert.False(rig.Map.scrollRect!.Enabled);
        Assert.False(rig.Map.pagerView!.Enabled);
        Assert.Equal(Enumerable.Range(1, ChapterMapUI.BezierHops), starts.Keys);
        // Hop 1 is left out. Hop 2 has to begin at 1/64 of the curve and hop 33 at 32/64, which is
        // the halfway point used below.
        foreach (var (hop, position) in starts.Skip(1))
            Assert.True(Vector3.Distance(rail.GetWorldPointAtTime((hop - 1) / 64f), position) < 0.01f, $"hop {hop}");
        // Halfway the icon is well off the straight line between the markers.
        var straight = (rail.GetWorldPointAtTime(0f) + rail.GetWorldPointAtTime(1f)) / 2f;
        Assert.True(Vector3.Distance(straight, starts[33]) > 100f);
        Assert.True(Vector3.Distance(page.levelMapUIs[3].Transform.Position, train.Position) < 0.01f);

        // On arrival the colours move on by one: marker 3 is now reached and pulses, while marker
        // 4 and the rail leading to it turn from black to grey.
        Assert.Equal([3], Pulsing(page));
        Assert.Equal(White, page.levelMapUIs[3].levelImage!.Color);
        Assert.Equal(Grey, page.levelMapUIs[4].levelImage!.Color);
        Assert.Equal(Grey, page.railMapUIs[3].railImage!.Color);
        Assert.Equal(White, page.railMapUIs[2].railImage!.Color);

        // The two checks, at 1.9 s and 2.1 s after arrival, bracket a delay of about two seconds
        // before the button appears.
        rig.Host.StepSeconds(1.9f);
        Assert.False(rig.Map.closeButton.GameObject.ActiveSelf);
        rig.Host.StepSeconds(0.2f);
        Assert.True(rig.Map.closeButton.GameObject.ActiveSelf);
        Assert.True(rig.Map.pagerView.Enabled);

        rig.Map.closeButton.Press();
        // The event fires on the press itself, before the closing animation has hidden the popup.
        Assert.Equal(1, rig.ClosedAfterMoveNext);
        rig.Host.StepSeconds(0.6f);
        Assert.False(rig.Map.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Without the move request the close button is there from the start, and three seconds, long
    /// enough for a move to begin, leave the level at 1.
    /// </summary>
    [Fact]
    public void Opened_from_the_menu_the_map_moves_nothing_and_its_close_button_only_closes()
    {
        using var rig = new MapRig(3, 0, 1);
        rig.Map.Show();
        Assert.True(rig.Map.closeButton!.GameObject.ActiveSelf);
        rig.Host.StepSeconds(3f);
        Assert.Equal(1, rig.Page(0).CurrentLevel);
        rig.Map.closeButton.Press();
        Assert.Equal(0, rig.ClosedAfterMoveNext);
    }

    /// <summary>
    /// Level 4 is the last of the five, so there is no rail to travel and the boss is beaten
    /// instead. Measured from Show, nothing has happened at 0.55 s, the boss shakes at 0.85 s, the
    /// stamp is landing at 1.35 s and rests by 2.35 s, and the button is back by 4.45 s.
    /// </summary>
    [Fact]
    public void Beating_the_boss_shakes_its_marker_then_the_stamp_lands_and_fades_in()
    {
        using var rig = new MapRig(3, 0, MapRig.Levels - 1);
        var page = rig.Page(0);
        var boss = page.bossMapUI!;
        var stamp = boss.defeatedImage!;
        // The position is saved before the map is shown, so the shake can be measured against it
        // and the boss must return to exactly this point.
        var home = boss.Transform.Position;
        rig.Map.SetMoveNextLevelOnShow(true);
        rig.Map.Show();
        rig.Host.StepSeconds(0.55f);
        Assert.False(page.trainImage!.GameObject.ActiveSelf);
        Assert.False(stamp.GameObject.ActiveSelf);
        Assert.Equal(0, page.LerpOnBezier);

        rig.Host.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(home, boss.Transform.Position) > 0.5f, "shaking");
        Assert.False(stamp.GameObject.ActiveSelf);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(home, boss.Transform.Position);
        Assert.True(stamp.GameObject.ActiveSelf);
        // A scale above one and an alpha below one show the stamp in mid-landing: it shrinks to
        // its final size while it fades in.
        Assert.InRange(stamp.Transform.LocalScale.X, 1.01f, 5f);
        Assert.InRange(stamp.Color.A, 0f, 0.99f);
        Assert.False(rig.Map.closeButton!.GameObject.ActiveSelf);

        rig.Host.StepSeconds(1f);
        Assert.Equal(Vector3.One, stamp.Transform.LocalScale);
        Assert.Equal(1f, stamp.Color.A);
        rig.Host.StepSeconds(2.1f);
        Assert.True(rig.Map.closeButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The stored chapter 1 and level 3 appear as they are, without one being added to either.
    /// </summary>
    [Fact]
    public void The_level_label_counts_from_zero()
    {
        using var host = new HeadlessHost();
        PlayerPrefsManager.Chapter = 1;
        PlayerPrefsManager.Level = 3;
        var panel = new GameObject("level").AddComponent<LevelPanel>();
        panel.levelText = new GameObject("text").AddComponent<Text>();
        panel.Init();
        Assert.Equal("站点 1-3", panel.levelText.Value);
    }

    /// <summary>
    /// Only the first row names a level that exists. The others fail on text that is no number, on
    /// an empty field, on level 7 in a chapter of five, and on a negative level; they must neither
    /// store anything nor reload.
    /// </summary>
    [Theory]
    [InlineData("3", "1", true)]
    [InlineData("3", "x", false)]
    [InlineData("", "1", false)]
    [InlineData("7", "1", false)]
    [InlineData("-1", "0", false)]
    public void The_level_chooser_stores_a_level_that_exists_and_reloads(string level, string chapter, bool goes)
    {
        GameConfigsSO.ResetInstance();
        using var host = new HeadlessHost();
        var configs = new GameConfigsSO();
        configs.chapterDataSO.chapterDatas = [new ChapterData { chapterLevels = [0, 1, 2, 3, 4] }, new ChapterData { chapterLevels = [5, 6, 7, 8, 9] }];
        host.Runtime.Resources.Register("GameConfigsSO", () => configs);
        int loads = 0;
        // The game scene is registered with a counter in place of its content, so a reload can be
        // counted without building the game.
        host.Runtime.Scenes.Register(GameManager.GamePlaySceneName, _ => loads++);
        var chooser = new GameObject("chooser").AddComponent<ChooseLevelPanel>();
        chooser.levelInput = new GameObject("level").AddComponent<InputField>();
        chooser.chapterInput = new GameObject("chapter").AddComponent<InputField>();
        chooser.levelInput.Value = level;
        chooser.chapterInput.Value = chapter;
        chooser.OnGoToLevelClick();
        // The scene load requested by the click takes effect when a frame is stepped, so the
        // counter is read only after this.
        host.Step();
        // A refused choice leaves the stored level and chapter at zero, so the tuple checks the
        // load and both stored values together.
        Assert.Equal(goes ? (1, 3, 1) : (0, 0, 0), (loads, PlayerPrefsManager.Level, PlayerPrefsManager.Chapter));
        GameConfigsSO.ResetInstance();
    }
}
