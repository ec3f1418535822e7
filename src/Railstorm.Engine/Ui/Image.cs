/*
 * Turns a sprite or a plain colour into quads and triangles for the UI draw list. Emit settles the
 * colour, rect and texture coordinates, then picks one stretched quad, the nine-slice path or the
 * filled path. Straight fills cut the quad and its texture range together, while radial fills
 * build a triangle fan from RadialFrame, RayToEdge and the corners swept over. Rect coordinates
 * have y up and texture v runs down, so each path swaps top and bottom when it maps one to the
 * other. Texture ranges are held as left, top, right, bottom.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>A sprite (or plain colour when there is none) drawn in the rect: simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN is caught first because Math.Clamp would pass it through, and later comparisons with
        // it would all be false.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Simple and filled images keep the sprite's proportions, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rect to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSizeWithCurrentAnchors(true, Sprite.NativeSize.X);
        RectTransform.SetSizeWithCurrentAnchors(false, Sprite.NativeSize.Y);
    }

    internal override void Emit(UiDrawList list, in UiDrawContext ctx)
    {
        var color = Color * TintColor;
        color.A *= ctx.Alpha;
        if (color.A <= 0f) return;
        var rect = RectTransform.Rect;
        // An empty rect shows nothing, and its width and height are divisors in the texture
        // mapping further on.
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = Sprite;
        var texture = sprite?.Texture;
        var uv = sprite?.Uv ?? new Vector4(0f, 0f, 1f, 1f);
        // Sliced images are left out, since their fixed corners already adapt to the proportions
        // of the rect.
        if (PreserveAspect && sprite is not null && Type != ImageType.Sliced) rect = FitAspect(rect, sprite.Rect.Width / sprite.Rect.Height);

        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
                EmitSliced(list, ctx, sprite, rect, uv, color);
                break;
            case ImageType.Filled:
                EmitFilled(list, ctx, texture, rect, uv, color);
                break;
            // Also takes sliced images that have no sprite or no border, which are simply
            // stretched.
            default:
                list.AddQuad(ctx, texture, rect.Min, rect.Max, uv, color);
                break;
        }
    }

    /// <summary>
    /// Shrinks the side that is too long and centres the result: a 200 by 100 rect with aspect 1
    /// becomes 100 by 100, moved 50 to the right. An aspect that is NaN or not positive leaves the
    /// rect as it is.
    /// </summary>
    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (aspect <= 0f || float.IsNaN(aspect)) return rect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    private static void EmitSliced(UiDrawList list, in UiDrawContext ctx, Sprite sprite, Rect rect, Vector4 uv, Color color)
    {
        // Converts the border from sprite pixels to canvas units; the texture coordinates below
        // use the unscaled border, as they are measured in texture pixels.
        float unit = Sprite.ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        var b = sprite.Border * unit; // left, bottom, right, top in canvas units
        // Borders wider than the rect shrink together so the corners still meet.
        float sx = b.X + b.Z > rect.Width ? rect.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.Height ? rect.Height / (b.Y + b.W) : 1f;
        // Four cut lines per axis bound three columns and three rows. Entry i of us and vs belongs
        // to entry i of xs and ys, so these arrays must keep the same order.
        Span<float> xs = [rect.XMin, rect.XMin + b.X * sx, rect.XMax - b.Z * sx, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b.Y * sy, rect.YMax - b.W * sy, rect.YMax];
        var tr = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = [uv.X, (tr.XMin + sprite.Border.X) / tw, (tr.XMax - sprite.Border.Z) / tw, uv.Z];
        // v runs down the texture: bottom of the rect is the largest v.
        Span<float> vs = [uv.W, (tr.YMax - sprite.Border.Y) / th, (tr.YMin + sprite.Border.W) / th, uv.Y];
        for (int row = 0; row < 3; row++)
        {
            // A missing border or a fully shrunken centre leaves a strip without extent, which
            // needs no quad.
            if (ys[row + 1] - ys[row] <= 0f) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f) continue;
                list.AddQuad(ctx, sprite.Texture, new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]),
                    new Vector4(us[col], vs[row + 1], us[col + 1], vs[row]), color);
            }
        }
    }

    private void EmitFilled(UiDrawList list, in UiDrawContext ctx, Texture2D? texture, Rect rect, Vector4 uv, Color color)
    {
        float amount = _fillAmount;
        if (amount <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                float x0 = FillOrigin == 1 ? rect.XMax - w : rect.XMin;
                // Cuts the texture by the same share as the rect, so the sprite is uncovered
                // rather than squeezed: half filled from the right uses the right half of its u
                // range.
                float u0 = uv.X + (uv.Z - uv.X) * ((x0 - rect.XMin) / rect.Width);
                float u1 = uv.X + (uv.Z - uv.X) * ((x0 + w - rect.XMin) / rect.Width);
                list.AddQuad(ctx, texture, new Vector2(x0, rect.YMin), new Vector2(x0 + w, rect.YMax), new Vector4(u0, uv.Y, u1, uv.W), color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                float y0 = FillOrigin == 1 ? rect.YMax - h : rect.YMin;
                float vTop = UvV(uv, rect, y0 + h), vBottom = UvV(uv, rect, y0);
                list.AddQuad(ctx, texture, new Vector2(rect.XMin, y0), new Vector2(rect.XMax, y0 + h), new Vector4(uv.X, vTop, uv.Z, vBottom), color);
                return;
            }
        }
        // A completed radial fill covers the whole rect whatever its origin, so one quad replaces
        // the fan.
        if (amount >= 1f)
        {
            list.AddQuad(ctx, texture, rect.Min, rect.Max, uv, color);
            return;
        }
        var (centre, clockwiseStart, span) = RadialFrame(rect);
        float sweep = span * amount;
        // A counter-clockwise fill begins where the clockwise one would end. For Radial90 at
        // origin 0, clockwise runs from 90 down to 0 degrees and counter-clockwise from 0 up to
        // 90.
        float start = FillClockwise ? clockwiseStart : clockwiseStart - span;
        float dir = FillClockwise ? -1f : 1f;

        // At most six are used: the start point, four corners and the end point.
        Span<Vector2> points = stackalloc Vector2[8];
        int count = 0;
        points[count++] = RayToEdge(rect, centre, start);
        // Corners strictly inside the swept angle, in sweep order.
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = [rect.Min, new Vector2(rect.XMax, rect.YMin), rect.Max, new Vector2(rect.XMin, rect.YMax)];
        int cornerCount = 0;
        Span<Vector2> found = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            // For Radial90 the centre is itself a corner, which has no direction from the centre
            // and adds no outline point.
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
            // Degrees travelled from the start in the fill direction. In a square with Radial360,
            // origin 0 and clockwise, the start is -90; the bottom-left corner at -135 gives 45
            // and the top-left at 135 gives 135. At half fill (sweep 180) only these two are kept,
            // so the fan covers the left half.
            float rel = Wrap360((angle - start) * dir);
            // Corners on the first or last ray are dropped, since RayToEdge already yields those
            // points and repeating them would add empty triangles.
            if (rel <= 1e-3f || rel >= sweep - 1e-3f) continue;
            int at = cornerCount++;
            // Insertion sort by swept angle; the fan joins neighbouring points, so corners out of
            // order would make its triangles overlap.
            while (at > 0 && cornerAngles[at - 1] > rel)
            {
                cornerAngles[at] = cornerAngles[at - 1];
                found[at] = found[at - 1];
                at--;
            }
            cornerAngles[at] = rel;
            found[at] = corners[i];
        }
        for (int i = 0; i < cornerCount; i++) points[count++] = found[i];
        points[count++] = RayToEdge(rect, centre, start + dir * sweep);

        var uvCentre = UvAt(uv, rect, centre);
        for (int i = 0; i + 1 < count; i++)
            list.AddTriangle(ctx, texture, centre, uvCentre, points[i], UvAt(uv, rect, points[i]), points[i + 1], UvAt(uv, rect, points[i + 1]), color);
    }

    /// <summary>The fan's centre, the angle where a clockwise fill starts (degrees, 0 = right, y up) and the full sweep.</summary>
    private (Vector2 Centre, float ClockwiseStart, float Span) RadialFrame(Rect r)
    {
        // Keeps the lowest two bits, so any integer maps to 0..3: 4 becomes 0 and -1 becomes 3.
        int origin = FillOrigin & 3;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                return origin switch
                {
                    0 => (r.Min, 90f, 90f),
                    1 => (new Vector2(r.XMin, r.YMax), 0f, 90f),
                    2 => (r.Max, -90f, 90f),
                    _ => (new Vector2(r.XMax, r.YMin), 180f, 90f),
                };
            case FillMethod.Radial180:
                return origin switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 180f, 180f),
                    1 => (new Vector2(r.XMin, r.Center.Y), 90f, 180f),
                    2 => (new Vector2(r.Center.X, r.YMax), 0f, 180f),
                    _ => (new Vector2(r.XMax, r.Center.Y), -90f, 180f),
                };
            default:
                return (r.Center, origin switch { 0 => -90f, 1 => 180f, 2 => 90f, _ => 0f }, 360f);
        }
    }

    private static float Wrap360(float degrees)
    {
        // The remainder in C# keeps the sign of the left operand, so -225 stays -225 here and
        // needs 360 added to become 135.
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>
    /// Finds where a ray from a point in or on the rect leaves it: the nearer of the vertical and
    /// the horizontal side it heads for.
    /// </summary>
    private static Vector2 RayToEdge(Rect r, Vector2 from, float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // A direction almost parallel to the side counts as never reaching it. At 90 degrees the
        // cosine may come out as a tiny negative number; from a centre on the left edge that would
        // give distance 0 and collapse the point onto the centre.
        float tx = d.X > 1e-6f ? (r.XMax - from.X) / d.X : d.X < -1e-6f ? (r.XMin - from.X) / d.X : float.PositiveInfinity;
        float ty = d.Y > 1e-6f ? (r.YMax - from.Y) / d.Y : d.Y < -1e-6f ? (r.YMin - from.Y) / d.Y : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        if (float.IsInfinity(t)) t = 0f;
        var p = from + d * t;
        // Pulls rounding errors back onto the rect, so texture coordinates stay within the
        // sprite's range.
        return new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
    }

    /// <summary>
    /// The top of the rect maps to uv.Y and the bottom to uv.W, because v grows downwards while y
    /// grows upwards.
    /// </summary>
    private static float UvV(Vector4 uv, Rect r, float y) => uv.Y + (uv.W - uv.Y) * ((r.YMax - y) / r.Height);

    private static Vector2 UvAt(Vector4 uv, Rect r, Vector2 p) =>
        new(uv.X + (uv.Z - uv.X) * ((p.X - r.XMin) / r.Width), UvV(uv, r, p.Y));
}
