/*
 * Checks that a PagerView lays its pages side by side in a ScrollRect, moves between them and
 * reports each page it settles on. Build makes a pager as wide as the canvas and records its
 * OnPanelCentered events, and the tests then drive it by GoToPage, by simulated drags or by the
 * wheel. The content's x position is the measure of the current page: page n rests at -n times the
 * view width. Slides and snaps need time, so tests step the host for a second or more before
 * reading the result.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class PagerViewTests
{
    /// <summary>
    /// Bundles what the tests inspect, with the events in the order they were raised.
    /// </summary>
    private sealed class Pager
    {
        public required PagerView View;
        public required ScrollRect Scroll;
        public readonly List<(int Centred, int Selected)> Events = new();
    }

    // A full-width pager of three pages (1080 units, so 540 window pixels, per page).
    private static Pager Build(UiFixture ui, int pages = 3)
    {
        var view = UiFactory.Image("pager", ui.Root, new Vector2(1080, 800), Color.Gray);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = UiFactory.Element("content", view.Transform);
        var pager = view.GameObject.AddComponent<PagerView>();
        // The page gets no size of its own here, since the tests expect the pager to give the
        // content its width.
        var template = new Template("page", () =>
        {
            var go = new GameObject("page");
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            return go;
        });
        for (int i = 0; i < pages; i++) pager.AddPage(template);
        var result = new Pager { View = pager, Scroll = scroll };
        // The listener has to be added before Init, because the first event, (0, 0), has already
        // been raised by the time Build returns.
        pager.OnPanelCentered.AddListener((c, s) => result.Events.Add((c, s)));
        pager.Init();
        ui.Host.Step();
        return result;
    }

    [Fact]
    public void Pages_are_laid_out_a_view_apart_and_go_to_page_jumps_or_slides()
    {
        using var ui = new UiFixture();
        var p = Build(ui);
        Assert.Equal(3, p.View.PageCount);
        Assert.Equal(new Vector2(3 * 1080, 800), p.Scroll.Content!.Size);
        Assert.Equal([(0, 0)], p.Events);

        p.View.GoToPage(2, animated: false);
        // A jump takes effect within the call: two pages of 1080 units, with no frame stepped.
        Assert.Equal(-2160f, p.Scroll.Content.AnchoredPosition.X);
        Assert.Equal((2, 2), p.Events[^1]);

        p.View.GoToPage(1);
        // An animated move has reported nothing yet; its event comes once the slide has run.
        Assert.Equal(2, p.Events.Count);
        ui.Host.StepSeconds(1f);
        Assert.Equal(-1080f, p.Scroll.Content.AnchoredPosition.X);
        Assert.Equal([(0, 0), (2, 2), (1, 1)], p.Events);

        // Out-of-range requests stay on the ends; going where it already is reports nothing new.
        p.View.GoToPage(99, animated: false);
        Assert.Equal(2, p.View.CurrentPage);
        p.View.GoToPage(2, animated: false);
        // The clamped jump to page 2 raised the fourth event, and asking for page 2 again raised
        // none.
        Assert.Equal(4, p.Events.Count);
    }

    /// <summary>
    /// Distances are window pixels, with a page 540 wide and its halfway point at 270. So -200 over
    /// 150 frames falls short and -350 passes it, while -120 in 2 frames turns the page by speed
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(-200f, 150, 0)] // a slow, short drag springs back
    [InlineData(-350f, 150, 1)] // a slow drag past half a page lands on the next page
    [InlineData(-120f, 2, 1)] // a quick flick goes on one page
    [InlineData(150f, 2, 0)] // a flick the other way at the first page stays there
    public void Release_snaps_to_the_page_the_swipe_aims_at(float dx, int frames, int expected)
    {
        using var ui = new UiFixture();
        var p = Build(ui);
        var start = new Vector2(270, 480);
        ui.Drag(start, start + new Vector2(dx, 0), frames);
        // Long enough for the snap to finish, so that position and events are final.
        ui.Host.StepSeconds(1.5f);
        Assert.False(p.View.IsSnapping);
        Assert.Equal(expected, p.View.CurrentPage);
        Assert.Equal(-1080f * expected, p.Scroll.Content!.AnchoredPosition.X, 1);
        Assert.Equal(expected, p.Events[^1].Centred);
        // Springing back to page 0 raises no event, leaving only the one from Build.
        Assert.Equal(expected == 0 ? 1 : 2, p.Events.Count);
    }

    [Fact]
    public void Wheel_turns_one_page_per_notch()
    {
        using var ui = new UiFixture();
        var p = Build(ui);
        // A negative y notch moves forward one page, and a positive one moves back.
        ui.Ui.Scroll(new Vector2(270, 480), new Vector2(0, -1));
        ui.Host.StepSeconds(1f);
        Assert.Equal(1, p.View.CurrentPage);
        ui.Ui.Scroll(new Vector2(270, 480), new Vector2(0, 1));
        ui.Host.StepSeconds(1f);
        Assert.Equal(0, p.View.CurrentPage);
        Assert.Equal(0f, p.Scroll.Content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_disabled_scroll_view_does_not_swipe()
    {
        using var ui = new UiFixture();
        var p = Build(ui);
        // The drag below covers 350 pixels in 3 frames, enough to turn the page if either
        // component still reacted. The position is compared without tolerance because nothing may
        // move at all.
        p.Scroll.Enabled = false;
        p.View.Enabled = false;
        ui.Drag(new Vector2(400, 480), new Vector2(50, 480), 3);
        ui.Host.StepSeconds(1f);
        Assert.Equal(0f, p.Scroll.Content!.AnchoredPosition.X);
        Assert.Single(p.Events);
    }

    [Fact]
    public void Pager_set_up_while_its_screen_is_built_rests_on_its_page_at_the_real_width()
    {
        using var host = new HeadlessHost();
        // The screen size is set before the canvas is built, since the factory below already
        // relies on it.
        host.Runtime.Screen.Width = 540;
        host.Runtime.Screen.Height = 960;
        PagerView? pager = null;
        var screen = new Template("screen", () =>
        {
            var canvas = UiFactory.Canvas("canvas");
            var view = UiFactory.Stretched("view", canvas.Transform);
            view.GameObject.AddComponent<Image>();
            view.GameObject.AddComponent<ScrollRect>().Content = UiFactory.Element("content", view.Transform);
            pager = view.GameObject.AddComponent<PagerView>();
            // These pages are put straight under the pager's content instead of going through
            // AddPage, and Init still has to count them.
            for (int i = 0; i < 3; i++) UiFactory.Element("page" + i, pager.Content.Transform);
            // The stretched view has its real width while the factory is still running, before any
            // frame, so the jump to page 2 below can be computed from 1080.
            Assert.Equal(1080f, view.Size.X);
            pager.Init();
            pager.GoToPage(2, animated: false);
            return canvas.GameObject;
        });
        EngineObject.Instantiate(screen);
        host.Step();
        Assert.Equal(-2160f, pager!.Content.AnchoredPosition.X);

        // A wider window keeps the view on its page.
        host.Runtime.Screen.Width = 720;
        host.Step(2);
        // At 720 × 960 the canvas is 1440 units wide, so page 2 now rests at -2880 instead of
        // -2160.
        Assert.Equal(-2 * pager.RectTransform.Size.X, pager.Content.AnchoredPosition.X, 1);
    }
}
