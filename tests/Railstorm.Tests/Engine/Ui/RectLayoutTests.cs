/*
 * Checks how anchors, offsets, pivots and canvas scaling combine into rects, and how those rects
 * are hit and drawn. Sizes and anchored positions are in canvas units, while WorldBounds, draw
 * list vertices and pointer positions are in window pixels. The default fixture is 540 × 960
 * against a 1080 × 1920 reference, so one unit is half a pixel. Changes to the window or canvas
 * are followed by a frame before reading, whereas changes to a RectTransform are often read back
 * at once.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class RectLayoutTests
{
    // A 200 × 100 panel anchored to the top-right corner, 20 units in from both edges.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)] // the reference shape at half size
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(720, 960, 0.5f, 1440f, 1920f)] // wider window: the canvas grows sideways, height fits
    [InlineData(540, 1170, 0.5f, 1080f, 2340f)] // taller phone: width fits
    public void Corner_anchored_panel_keeps_its_inset_at_any_window_size(int w, int h, float scale, float canvasW, float canvasH)
    {
        using var ui = new UiFixture(w, h);
        var panel = UiFactory.Element("panel", ui.Root, new Vector2(200, 100));
        // The arguments are the two anchors, the pivot, the anchored position and the size delta.
        // With all three points at the top-right corner, the position is the inset itself.
        panel.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasW, canvasH), ui.Canvas.RectTransform.Size);
        var b = panel.WorldBounds();
        Assert.Equal(w - 20 * scale, b.XMax, 2);
        // World bounds have y up, so the top inset is taken off the window height.
        Assert.Equal(h - 20 * scale, b.YMax, 2);
        Assert.Equal(200 * scale, b.Width, 2);
        Assert.Equal(100 * scale, b.Height, 2);
    }

    [Fact]
    public void Match_width_or_height_blends_in_log_space()
    {
        // This window makes the two ratios differ: 540 / 1080 = 0.5 for width and 1920 / 1920 = 1
        // for height.
        using var ui = new UiFixture(540, 1920);
        ui.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        ui.Canvas.MatchWidthOrHeight = 0f;
        ui.Host.Step();
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 4);
        ui.Canvas.MatchWidthOrHeight = 1f;
        ui.Host.Step();
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
        ui.Canvas.MatchWidthOrHeight = 0.5f;
        ui.Host.Step();
        // Halfway between the logarithms of 0.5 and 1 is the square root of 0.5, about 0.707; a
        // plain average would give 0.75.
        Assert.Equal(MathF.Sqrt(0.5f), ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Stretched_element_follows_a_resize_and_keeps_its_anchored_offset()
    {
        using var ui = new UiFixture(540, 960);
        var bar = UiFactory.Element("bar", ui.Root);
        // A full-width bar 150 tall along the bottom, lifted by 30.
        bar.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(0, 150));
        var child = UiFactory.Element("child", bar.Transform, new Vector2(50, 50));
        child.AnchoredPosition = new Vector2(100, 0);
        ui.Host.Step();
        Assert.Equal(new Vector2(1080, 150), bar.Size);

        ui.Resize(720, 960);
        Assert.Equal(new Vector2(1440, 150), bar.Size);
        Assert.Equal(new Vector2(0, 30), bar.AnchoredPosition);
        Assert.Equal(new Vector2(100, 0), child.AnchoredPosition);
        // The child sits 100 units right of the bar's middle: 360 + 50 = 410 pixels.
        Assert.Equal(720 * 0.5f + 100 * 0.5f, child.WorldBounds().Center.X, 2);
    }

    [Fact]
    public void Offsets_and_transform_moves_agree_with_the_anchored_position()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.Element("panel", ui.Root);
        panel.Stretch();
        // Offsets are measured from the matching parent corners, so the size shrinks by 10 + 30
        // and 20 + 40.
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(1080 - 40, 1920 - 60), panel.Size);
        // With a centred pivot the anchored position is the mean of the two offsets: (10 - 30) / 2
        // and (20 - 40) / 2.
        Assert.Equal(new Vector2(-10, -10), panel.AnchoredPosition);

        // Moving the transform (as a tween of the local position does) is seen as an anchored move.
        var dot = UiFactory.Element("dot", panel.Transform, new Vector2(10, 10));
        dot.AnchorMin = dot.AnchorMax = new Vector2(0, 0);
        dot.AnchoredPosition = new Vector2(5, 5);
        dot.Transform.LocalPosition += new Vector3(0, 750, 0);
        // No frame is stepped, so the anchored position has to follow the local position directly:
        // 5 + 750.
        Assert.Equal(new Vector2(5, 755), dot.AnchoredPosition);
    }

    [Fact]
    public void Reparented_stretched_element_takes_its_new_parents_size()
    {
        using var ui = new UiFixture();
        var small = UiFactory.Element("small", ui.Root, new Vector2(200, 100));
        var big = UiFactory.Element("big", ui.Root, new Vector2(800, 400));
        var fill = new GameObject("fill").AddComponent<RectTransform>();
        fill.Stretch(10, 10, 10, 10);
        // Without a parent rect the stretched area counts as zero, leaving just the two insets of
        // 10 per axis as a negative size.
        Assert.Equal(new Vector2(-20, -20), fill.Size);
        fill.Transform.SetParent(small.Transform, false);
        Assert.Equal(new Vector2(180, 80), fill.Size);
        small.Transform.SetParent(big.Transform, false);
        small.Stretch();
        // The new size passes down two levels: small now fills big at 800 × 400, and fill is that
        // less 20 on each axis. No frame runs in between.
        Assert.Equal(new Vector2(780, 380), fill.Size);
        // The inset is 20 units, or 10 pixels at scale 0.5.
        Assert.Equal(big.WorldBounds().Width - 20 * 0.5f, fill.WorldBounds().Width, 2);
    }

    [Fact]
    public void Scaled_parent_scales_children_and_hits()
    {
        using var ui = new UiFixture();
        var popup = UiFactory.Image("popup", ui.Root, new Vector2(400, 400), Color.White);
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Host.Step();
        // 400 units × 0.5 local scale × 0.5 canvas scale = 100 pixels, so the popup reaches 50
        // pixels either side of centre. The raycasts at 45 and 55 fall just inside and just
        // outside that edge.
        Assert.Equal(100f, popup.RectTransform.WorldBounds().Width, 2);
        Assert.Same(popup.GameObject, ui.Ui.Raycast(new Vector2(270 + 45, 480)));
        Assert.Null(ui.Ui.Raycast(new Vector2(270 + 55, 480)));
    }

    [Fact]
    public void A_canvas_inside_a_canvas_is_laid_out_and_drawn_once_as_part_of_it()
    {
        using var ui = new UiFixture();
        var popup = UiFactory.Element("popup", ui.Root, new Vector2(400, 300));
        popup.GameObject.AddComponent<Canvas>();
        UiFactory.Image("panel", popup.Transform, new Vector2(400, 300), Color.White);
        var list = ui.Ui.BuildDrawList();
        // Only the outer canvas is listed as a root, which keeps the inner one from being laid out
        // to the window or drawn a second time.
        Assert.Single(ui.Ui.Canvases);
        Assert.Equal(new Vector2(400, 300), popup.Size);
        // One quad is six vertices; drawing the panel through both canvases would give twelve.
        Assert.Equal(6, list.Vertices.Count);
    }

    [Fact]
    public void World_space_canvas_is_seen_through_the_main_camera_and_takes_no_pointer()
    {
        using var ui = new UiFixture();
        var eye = new GameObject("camera");
        // The UI system is given no camera directly and finds this one by its tag.
        eye.Tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var bar = UiFactory.Canvas("health bar");
        bar.RenderMode = CanvasRenderMode.WorldSpace;
        bar.RectTransform.SizeDelta = new Vector2(100, 20);
        // At 0.01 scale the 100 × 20 bar is 1 × 0.2 world units.
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        bar.Transform.Position = new Vector3(0, 0, 10);
        UiFactory.Image("fill", bar.Transform, new Vector2(100, 20), Color.Red);
        var list = ui.Ui.BuildDrawList();

        // One metre at ten metres with a 60 degree view on a 960 pixel high window.
        float metre = 960f / (2f * 10f * MathF.Tan(30f * MathUtil.Deg2Rad));
        var xs = list.Vertices.Select(v => v.Position.X).ToList();
        Assert.Equal(6, xs.Count);
        Assert.Equal(270f - metre / 2, xs.Min(), 1);
        Assert.Equal(270f + metre / 2, xs.Max(), 1);
        // The point lies in the middle of the drawn bar, so a null result shows that world-space
        // canvases are skipped by the raycast.
        Assert.Null(ui.Ui.Raycast(new Vector2(270, 480)));

        // The camera stays at the origin looking along +z, so the bar is now behind it and must
        // produce no vertices.
        bar.Transform.Position = new Vector3(0, 0, -10);
        Assert.Empty(ui.Ui.BuildDrawList().Vertices);
    }
}
