/*
 * Checks which element a pointer or key reaches, and what then happens to clicks, hover, scrolling
 * and focus. A `UiFixture` supplies a host and a root canvas; a test adds elements, steps the host
 * so that they are laid out, then sends input and reads counters or state. Pointer positions are
 * window pixels with y growing downwards, while sizes and anchored positions are canvas units with
 * y growing upwards. One pixel is two units here, so (270, 480) is the centre of a 1080 by 1920
 * canvas. The last two tests compare layout on demand with layout in every frame.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class HitTestTests
{
    [Fact]
    public void Topmost_element_takes_the_click_later_siblings_and_higher_canvases_first()
    {
        using var ui = new UiFixture();
        int lower = 0, upper = 0, overlay = 0;
        // Both buttons are centred on the root with the same size, so sibling order alone decides
        // which gets the click.
        var a = UiFactory.Button("lower", ui.Root, new Vector2(300, 300), "A", Color.White);
        a.OnClick.AddListener(() => lower++);
        var b = UiFactory.Button("upper", ui.Root, new Vector2(300, 300), "B", Color.White);
        b.OnClick.AddListener(() => upper++);
        ui.Host.Step();

        ui.Click(new Vector2(270, 480));
        Assert.Equal((0, 1), (lower, upper));

        // As first sibling, B is drawn first and A ends up on top, so the next click goes to A.
        b.Transform.SetAsFirstSibling();
        ui.Click(new Vector2(270, 480));
        Assert.Equal((1, 1), (lower, upper));

        // A second canvas with a higher sort order is on top, whatever the creation order.
        var top = UiFactory.Canvas("top", sortOrder: 5);
        var c = UiFactory.Button("overlay", top.Transform, new Vector2(100, 100), "C", Color.White);
        c.OnClick.AddListener(() => overlay++);
        // 10 beats the overlay's 5, so the root canvas takes the click although it was created
        // first. Set back to 0 below, it loses again.
        ui.Canvas.SortOrder = 10;
        ui.Host.Step();
        ui.Click(new Vector2(270, 480));
        Assert.Equal((2, 1, 0), (lower, upper, overlay));
        ui.Canvas.SortOrder = 0;
        ui.Host.Step();
        ui.Click(new Vector2(270, 480));
        Assert.Equal((2, 1, 1), (lower, upper, overlay));
    }

    [Fact]
    public void Canvas_groups_gate_raycasts_and_interaction()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var button = UiFactory.Button("button", ui.Root, new Vector2(300, 300), "Go", Color.White);
        button.OnClick.AddListener(() => clicks++);
        // 1080 by 1920 units fill the window, and as a later sibling the cover lies over the
        // button.
        var cover = UiFactory.Image("cover", ui.Root, new Vector2(1080, 1920), Color.Black);
        var coverGroup = cover.GameObject.AddComponent<CanvasGroup>();
        ui.Host.Step();
        var centre = new Vector2(270, 480);

        // An invisible full-screen panel still blocks input.
        coverGroup.Alpha = 0f;
        ui.Click(centre);
        Assert.Equal(0, clicks);

        // Visibility stays at zero; only this flag changes, and it lets the click through to the
        // button.
        coverGroup.BlocksRaycasts = false;
        ui.Click(centre);
        Assert.Equal(1, clicks);

        // A non-interactable group around the button keeps hits but stops clicks and shows the disabled tint.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.Step();
        ui.Click(centre);
        Assert.Equal(1, clicks);
        // The button is still the hit, so a disabled control swallows the click and does not pass
        // it to what lies behind.
        Assert.Same(button.GameObject, ui.Ui.Raycast(centre));
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.TintColor);

        group.Interactable = true;
        // With the group enabled again, the button's own flag must be enough to stop the click.
        button.Interactable = false;
        ui.Click(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_elsewhere_or_a_drag_cancels_the_click()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var button = UiFactory.Button("button", ui.Root, new Vector2(300, 300), "Go", Color.White);
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Ui.PointerDown(0, new Vector2(270, 480));
        // A click needs press and release on the same element; (10, 10) is far outside the button.
        ui.Ui.PointerUp(0, new Vector2(10, 10));
        ui.Host.Step();
        Assert.Equal(0, clicks);

        // Inside a scroll view, dragging from the button scrolls instead of clicking.
        var view = UiFactory.Image("view", ui.Root, new Vector2(600, 600), Color.Gray);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // 2000 units of content in a 600-unit view leave 1400 units to scroll, the upper bound
        // checked below.
        var content = UiFactory.Element("content", view.Transform, new Vector2(600, 2000));
        scroll.Content = content;
        scroll.Horizontal = false;
        // Anchored and pivoted at the top centre, so a y of 0 shows the top of the content and
        // larger values scroll further down.
        content.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(600, 2000));
        // Passing false keeps the local placement and not the world position; the next line then
        // puts the button's centre 150 units below the content's top.
        button.Transform.SetParent(content.Transform, false);
        button.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(300, 300));
        ui.Host.Step();
        // Must follow the step, since the button has just changed parent and its place in the
        // window comes from the new layout.
        var at = ui.WindowCentre(button.RectTransform);
        ui.Drag(at, at - new Vector2(0, 100));
        Assert.Equal(0, clicks);
        // The drag goes up by 100 pixels, which is 200 units. The bound of 150 leaves room for a
        // part of the drag that does not scroll.
        Assert.True(content.AnchoredPosition.Y > 150f);
        // Time for the scroll to run out: the speed must reach exactly zero and the content must
        // rest within its range.
        ui.Host.StepSeconds(5f);
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1400f);

        // Scrolled out of the viewport, the button cannot be hit through the mask.
        scroll.VerticalNormalizedPosition = 0f;
        ui.Host.Step();
        Assert.Equal(1400f, content.AnchoredPosition.Y, 1);
        Assert.NotSame(button.GameObject, ui.Ui.Raycast(ui.WindowCentre(button.RectTransform)));
    }

    [Fact]
    public void Enter_and_exit_reach_the_hovered_object_and_its_parents()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button("button", ui.Root, new Vector2(300, 300), "Go", Color.White);
        button.TargetGraphic!.RaycastTarget = true;
        // Makes the label the element under the pointer, so the button can only learn of the hover
        // as its parent.
        button.GetComponentInChildren<Text>()!.RaycastTarget = true;
        ui.Host.Step();
        ui.Ui.PointerMove(0, new Vector2(270, 480));
        ui.Host.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(button.Colors.Highlighted, button.TargetGraphic.TintColor);
        ui.Ui.PointerMove(0, new Vector2(5, 5));
        ui.Host.Step();
        Assert.False(button.IsHovered);
        Assert.False(ui.Ui.IsPointerOverUi(0));
    }

    [Fact]
    public void A_mouse_moving_without_a_button_hovers_through_the_input_facility()
    {
        using var ui = new UiFixture();
        // From here the pointer comes from a device read during a host step, not from direct
        // `PointerMove` calls, so each move needs a step to take effect.
        var device = VirtualInputBackend.Install(ui.Host.Runtime);
        var button = UiFactory.Button("button", ui.Root, new Vector2(300, 300), "Go", Color.White);
        ui.Host.Step();
        device.MoveMouse(new Vector2(270, 480));
        ui.Host.Step();
        Assert.True(button.IsHovered);
        device.MoveMouse(new Vector2(10, 10));
        ui.Host.Step();
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void Layout_on_demand_hits_and_places_what_a_layout_every_frame_does()
    {
        // A column that gains a row on top pushes its buttons down; the window then shrinks. With no layout after
        // the frames, a hit test and a click must still find each button where a player would see it.
        using var eager = new UiFixture();
        using var lazy = new UiFixture();
        lazy.Ui.LayoutOnDemand = true;
        var (eagerButtons, eagerColumn) = Column(eager);
        var (lazyButtons, lazyColumn) = Column(lazy);
        int clicks = 0;
        lazyButtons[1].OnClick.AddListener(() => clicks++);

        foreach (var (ui, column) in new[] { (eager, eagerColumn), (lazy, lazyColumn) })
        {
            // Both fixtures get the same change after `Column` has already laid them out, so
            // `lazy` now holds outdated positions.
            UiFactory.Element("header", column, new Vector2(400, 150)).Transform.SetAsFirstSibling();
            ui.Host.Step(3);
        }
        for (int i = 0; i < 2; i++)
        {
            // The position is asked of `eager` only. Asking `lazy` could bring its layout up to
            // date and hide a hit test that works on old positions.
            var probe = eager.WindowCentre(eagerButtons[i].GetComponent<RectTransform>()!);
            // The fixtures hold separate objects, so hits are compared by name.
            Assert.Equal(eager.Ui.Raycast(probe)?.Name, lazy.Ui.Raycast(probe)?.Name);
            Assert.Equal(eagerButtons[i].GetComponent<RectTransform>()!.WorldBounds(), lazyButtons[i].GetComponent<RectTransform>()!.WorldBounds());
        }
        eager.Resize(400, 700);
        lazy.Resize(400, 700);
        // No step follows the resize. The click lands only if `lazy` lays itself out for 400 by
        // 700 before looking for a target.
        lazy.Click(eager.WindowCentre(eagerButtons[1].GetComponent<RectTransform>()!));
        Assert.Equal(1, clicks);
        Assert.Equal(eagerButtons[0].GetComponent<RectTransform>()!.WorldBounds(), lazyButtons[0].GetComponent<RectTransform>()!.WorldBounds());

        static (Button[] Buttons, Transform Column) Column(UiFixture ui)
        {
            var column = UiFactory.Element("column", ui.Root, new Vector2(400, 800));
            // Anchor and pivot at the top centre fix the column's upper edge to the top of the
            // root, so the column follows the window when it shrinks.
            column.AnchorMin = column.AnchorMax = new Vector2(0.5f, 1f);
            column.Pivot = new Vector2(0.5f, 1f);
            var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 20;
            var buttons = new[]
            {
                UiFactory.Button("first", column.Transform, new Vector2(300, 120), "1", Color.White),
                UiFactory.Button("second", column.Transform, new Vector2(300, 120), "2", Color.White),
            };
            // Lays the column out once before the caller adds the header, so there are old
            // positions to go wrong.
            ui.Host.Step();
            return (buttons, column.Transform);
        }
    }

    [Fact]
    public void Keyboard_focus_moves_as_it_does_with_a_layout_every_frame()
    {
        var focused = new List<string?>[2];
        for (int run = 0; run < 2; run++)
        {
            using var ui = new UiFixture();
            // The first run lays out in every frame and serves as the reference for the second.
            ui.Ui.LayoutOnDemand = run == 1;
            var device = VirtualInputBackend.Install(ui.Host.Runtime);
            var navigation = ui.Host.Runtime.GetSystem<UiNavigation>();
            var column = UiFactory.Element("column", ui.Root, new Vector2(400, 900));
            column.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 20;
            foreach (var name in new[] { "first", "second", "third" }) UiFactory.Button(name, column.Transform, new Vector2(300, 120), name, Color.White);
            ui.Host.Step();
            // A row added on top moves every button down before the first key.
            UiFactory.Element("header", column.Transform, new Vector2(400, 200)).Transform.SetAsFirstSibling();
            ui.Host.Step();
            focused[run] = new List<string?>();
            foreach (var key in new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.UpArrow })
            {
                device.Tap(key);
                ui.Host.Step(2);
                // Null is recorded when nothing has focus, so a lost focus shows up in the
                // comparison as well.
                focused[run].Add(navigation.Focused?.Name);
            }
        }
        Assert.Equal(focused[0], focused[1]);
        // Keeps the comparison from passing on two equally dead runs. Focus going first, second,
        // third, second has three distinct names; a focus that never moved would have one.
        Assert.Equal(3, focused[0].Distinct().Count());
    }
}
