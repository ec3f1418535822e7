/*
 * Checks the world map's pages and popup as the GamePlay scene builds them: locks and boss rails
 * for several stages of progress, the legibility and spacing of the titles, and the countdown
 * before the close button. Load stores the progress, loads the scene and returns the popup, and
 * keeps the host in a field for Dispose to end. Contrast gives the ratio the title check needs.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

/// <summary>The shipped world-map pages and popup, built by the real "GamePlay" scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WorldMapPagesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so one field per instance is enough. It
    /// stays null if a test fails before Load has made the host.
    /// </summary>
    private HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        GameConfigsSO.ResetInstance();
    }

    /// <summary>
    /// Chapter and level are stored before the scene loads, so the pages are built for them. The
    /// popup is still inactive then, which is why the lookup includes inactive objects.
    /// </summary>
    private WorldMapPopup Load(int chapter, int level)
    {
        _host = ContentHost.Start(rethrow: true);
        PlayerPrefsManager.Chapter = chapter;
        PlayerPrefsManager.Level = level;
        _host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        _host.Step();
        return SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
    }

    /// <summary>
    /// In the row (1, 4), pages 0 and 1 are open and 2 to 4 locked. The rail is 1 on the finished
    /// page 0, 0.3 on page 1, whose last level is reached, and 0 beyond. In the row (2, 0), page 2
    /// is open but its rail is still 0.
    /// </summary>
    [Theory]
    // chapter, level: what each page shows (locked, boss rail status grey).
    [InlineData(0, 2, new[] { false, true, true, true, true }, new[] { 0f, 0f, 0f, 0f, 0f })]
    [InlineData(1, 4, new[] { false, false, true, true, true }, new[] { 1f, 0.3f, 0f, 0f, 0f })]
    [InlineData(2, 0, new[] { false, false, false, true, true }, new[] { 1f, 1f, 0f, 0f, 0f })]
    [InlineData(4, 5, new[] { false, false, false, false, false }, new[] { 1f, 1f, 1f, 1f, 0.3f })]
    public void Chapters_not_reached_carry_a_lock_and_the_boss_rail_lights_with_the_last_level(int chapter, int level, bool[] locked, float[] bossRailGrey)
    {
        var map = Load(chapter, level);
        for (int page = 0; page < map._chapterMapUIs.Length; page++)
        {
            var ui = map._chapterMapUIs[page];
            Assert.Equal(locked[page], ui.IsLocked);
            Assert.Equal(bossRailGrey[page], ui.bossRailMapUI!.railImage!.Color.R, 3);
            // The boss rail runs from the last level marker to the boss marker.
            var rail = ui.bossRailMapUI;
            var start = rail.GetWorldPointAtTime(0f);
            var end = rail.GetWorldPointAtTime(1f);
            Assert.True(System.Numerics.Vector3.Distance(ui.levelMapUIs[^1].Transform.Position, start) < 1f, $"page {page} rail starts at {start}");
            Assert.True(System.Numerics.Vector3.Distance(ui.bossMapUI!.Transform.Position, end) < 1f, $"page {page} rail ends at {end}");
        }
    }

    [Fact]
    public void Every_page_title_reads_clearly_and_the_boss_and_its_stamp_keep_clear_of_it()
    {
        var map = Load(0, 0);
        foreach (var page in map._chapterMapUIs)
        {
            // Culling is turned off so that a page out of view is measured like the one on show.
            page.SetCulling(false);
            var title = page.contentHolder!.GetComponentsInChildren<Text>(true).Single(t => t.GameObject.Name == "Title");
            var band = title.Transform.Parent!.GameObject.GetComponent<Image>()!;
            // 4.5 is the WCAG minimum contrast for normal-sized text.
            Assert.True(Contrast(title.Color, band.Color) >= 4.5f, $"'{title.Value}': contrast {Contrast(title.Color, band.Color):0.0}");

            var bandRect = band.RectTransform.WorldBounds();
            var stamp = page.bossMapUI!.defeatedImage!.RectTransform.WorldBounds();
            var boss = page.bossMapUI.levelImage!.RectTransform.WorldBounds();
            // World Y grows upward, so the higher of the two top edges has to stay below the
            // band's lower edge.
            Assert.True(Math.Max(stamp.YMax, boss.YMax) < bandRect.YMin, $"'{title.Value}': boss reaches {Math.Max(stamp.YMax, boss.YMax)}, title band starts at {bandRect.YMin}");
        }
    }

    [Fact]
    public void While_the_map_moves_on_a_greyed_close_control_counts_down_to_the_close_button()
    {
        var map = Load(0, 1);
        Assert.False(map.closeWait!.ActiveSelf);
        map.SetMoveNextLevelOnShow(true);
        map.Show();
        _host!.Step();
        Assert.True(map.closeWait.ActiveSelf);
        Assert.False(map.closeButton!.GameObject.ActiveSelf);
        int first = int.Parse(map.closeWaitText!.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(first, 3, 6);

        float waited = 0f;
        int last = first;
        while (!map.closeButton.GameObject.ActiveSelf && waited < 8f)
        {
            _host.Step();
            waited += HeadlessHost.DefaultFrameTime;
            // The text is not read once the countdown is hidden; the checks after the loop then
            // demand that the close button came up in that same frame.
            if (!map.closeWait.ActiveSelf) break;
            int shown = int.Parse(map.closeWaitText.Value, System.Globalization.CultureInfo.InvariantCulture);
            // The number may stay or fall from frame to frame but not rise, and 0 is not to be
            // shown.
            Assert.True(shown <= last && shown >= 1, $"{last} then {shown}");
            last = shown;
        }
        Assert.True(map.closeButton.GameObject.ActiveSelf);
        Assert.False(map.closeWait.ActiveSelf);
        // The count ended where the button came back, give or take a second.
        Assert.InRange(waited, first - 1.2f, first + 0.2f);
        Assert.Equal(1, last);
    }

    /// <summary>
    /// Follows the WCAG contrast ratio: each channel is made linear, the three are weighted into a
    /// luminance, and the lighter is divided by the darker with 0.05 added to both. White on black
    /// gives 1.05 / 0.05 = 21 and equal colours give 1. The order of the arguments does not matter,
    /// and alpha is ignored.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
