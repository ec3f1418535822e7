/*
 * Checks how an Image turns its fill, slicing and aspect settings into triangles. The fill tests
 * set an image up under a UiFixture canvas and pass it to Coverage, which rebuilds the draw list
 * and measures the triangles in it. Coverage sums every command in the list, so an image under
 * test has to be the only thing drawn. Triangle positions are window pixels with y down, while
 * WorldBounds has y up, so vertical edges are flipped before they are compared.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class ImageFillTests
{
    /// <summary>Area covered by the image's triangles, as a fraction of its rect, and their bounds in window pixels.</summary>
    private static (float Fraction, Rect Bounds) Coverage(UiFixture ui, Image image)
    {
        // Rebuilding here lets a test change the image and call Coverage again without stepping
        // the host.
        var list = ui.Ui.BuildDrawList();
        float area = 0f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var cmd in list.Commands)
        {
            // Vertices come in independent triples, with no index list, so the loop steps by
            // three.
            for (int i = cmd.FirstVertex; i < cmd.FirstVertex + cmd.VertexCount; i += 3)
            {
                var a = list.Vertices[i].Position;
                var b = list.Vertices[i + 1].Position;
                var c = list.Vertices[i + 2].Position;
                // Half the cross product of two edges is the triangle's area; Abs makes winding
                // irrelevant. Overlapping triangles would count twice, so a fill that drew over
                // itself shows up as too large a fraction.
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
                min = Vector2.Min(min, Vector2.Min(a, Vector2.Min(b, c)));
                max = Vector2.Max(max, Vector2.Max(a, Vector2.Max(b, c)));
            }
        }
        var bounds = image.RectTransform.WorldBounds();
        // With nothing drawn, min and max still hold their extreme start values, so an empty rect
        // is returned instead.
        return (area / (bounds.Width * bounds.Height), area > 0 ? Rect.FromMinMax(min, max) : default);
    }

    /// <summary>
    /// The 400 unit square is 200 pixels wide at the fixture's 0.5 scale, so a 0.3 fill must cover
    /// 12000 of 40000 square pixels. For Radial360, 0.375 is 135 degrees, or three of the eight
    /// equal triangles around the centre.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.3f)]
    // Radial fills sweep an angle; at multiples of 45 degrees the covered area of a square equals the amount.
    [InlineData(FillMethod.Radial360, 0, 0.375f)]
    [InlineData(FillMethod.Radial360, 2, 0.125f)]
    [InlineData(FillMethod.Radial360, 3, 0.625f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0f)]
    public void Filled_image_covers_its_fill_amount_of_a_square(FillMethod method, int origin, float amount)
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image("fill", ui.Root, new Vector2(400, 400), Color.White);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var (fraction, _) = Coverage(ui, image);
        Assert.Equal(amount, fraction, 3);
    }

    [Fact]
    public void Fill_starts_where_its_origin_says()
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image("fill", ui.Root, new Vector2(400, 400), Color.White);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        // The canvas is centred in a 540 × 960 window, so this is x 170 to 370 and y 380 to 580.
        var square = image.RectTransform.WorldBounds();
        var (_, left) = Coverage(ui, image);
        Assert.Equal(square.XMin, left.XMin, 2);
        image.FillOrigin = 1;
        var (_, right) = Coverage(ui, image);
        Assert.Equal(square.XMax, right.XMax, 2);

        // A clockwise quarter from the top of a 360 fill covers the top-right quadrant (window y down).
        image.FillMethod = FillMethod.Radial360;
        // FillAmount is still 0.25 here, which is the quarter turn.
        image.FillOrigin = 2;
        var (_, quadrant) = Coverage(ui, image);
        Assert.Equal(square.Center.X, quadrant.XMin, 2);
        // 960 is the window height: the square's top at 580 with y up is 380 with y down.
        Assert.Equal(960 - square.YMax, quadrant.YMin, 2);
        Assert.Equal(960 - square.Center.Y, quadrant.YMax, 2);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_nan_is_empty()
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image("fill", ui.Root, new Vector2(400, 400), Color.White);
        image.FillAmount = 1.3f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_preserve_aspect_letterboxes()
    {
        // A 1080 × 1920 window gives scale 1, so units and pixels are the same in the vertex check
        // below.
        using var ui = new UiFixture(1080, 1920);
        var canvas = new PixelCanvas(30, 30);
        canvas.FillRoundedRect(0, 0, 30, 30, 10, Color.White);
        var sprite = canvas.ToSprite("panel", new Vector4(10, 10, 10, 10));
        var image = UiFactory.Image("panel", ui.Root, new Vector2(300, 100), Color.White, sprite);
        Assert.Equal(ImageType.Sliced, image.Type);
        var list = ui.Ui.BuildDrawList();
        // Four corners, four edges and the centre make nine quads of two triangles each.
        Assert.Equal(9 * 6, list.Commands.Single().VertexCount);
        // The top-left corner quad is 10 × 10 units.
        var v = list.Vertices;
        Assert.Equal(10f, v[5].Position.X - v[0].Position.X, 2);

        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        // The 30 × 30 sprite fits a 300 × 100 rect as a 100 × 100 square, a third of its area.
        var (fraction, bounds) = Coverage(ui, image);
        Assert.Equal(100f, bounds.Width, 2);
        Assert.Equal(1f / 3f, fraction, 3);
    }
}
