/*
 * Projects each enabled target to the screen every LateUpdate and, for those out of view, places
 * an arrow where the ray from this rect's centre meets the inset edge. Arrow hands out pooled
 * images by slot, creating one when a slot is empty or its image is dead. Slots fill from 0
 * without gaps, and the arrows beyond the used count are then hidden, not destroyed.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// For every <see cref="OffscreenTarget"/> outside the view (or behind the camera), shows an arrow on this rect's
/// edge (inset by <see cref="EdgeMargin"/>) on the line from the screen centre towards the target, turned to point
/// at it. Projects with <see cref="Projector"/>, else the UI system's projector, else the main camera.
/// Arrows are pooled children.
/// </summary>
public sealed class OffscreenIndicator : UiBehaviour
{
    private readonly List<Image> _arrows = new();

    public Sprite? ArrowSprite { get; set; }
    public Vector2 ArrowSize { get; set; } = new(72f, 72f);
    /// <summary>
    /// Measured to the arrow's centre, since its pivot is in the middle.
    /// </summary>
    public float EdgeMargin { get; set; } = 60f;
    public IWorldToScreen? Projector { get; set; }

    public int VisibleArrows { get; private set; }

    /// <summary>The arrows in use this frame come first.</summary>
    public IReadOnlyList<Image> Arrows => _arrows;

    protected override void LateUpdate()
    {
        int used = 0;
        // With no projector nothing is placed, and the last loop hides the arrows left from
        // earlier frames.
        var projector = Projector ?? Ui.ResolveProjector();
        if (projector is not null)
        {
            var screen = GameObject.Runtime.Screen;
            var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
            var targets = Ui.OffscreenTargets;
            var rect = RectTransform.Rect;
            float margin = EdgeMargin;
            // Stops at 0 so that a rect narrower than two margins does not flip the arrows to the
            // opposite side.
            float halfW = MathF.Max(0f, rect.Width * 0.5f - margin), halfH = MathF.Max(0f, rect.Height * 0.5f - margin);
            for (int i = 0; i < targets.Count; i++)
            {
                var target = targets[i];
                if (!target.IsActiveAndEnabled) continue;
                var p = projector.WorldToScreenPoint(target.Transform.Position);
                bool behind = p.Z < 0f;
                var point = new Vector2(p.X, p.Y);
                if (!behind && point.X >= 0f && point.X <= screen.Width && point.Y >= 0f && point.Y <= screen.Height) continue;
                // A point behind the camera projects mirrored, so it is reflected through the
                // screen centre: with the centre at x 960, 1200 becomes 720.
                if (behind) point = centre - (point - centre);
                if (!RectTransform.WorldToLocal(point, out var local)) continue;
                var dir = local - rect.Center;
                // A target exactly at the centre gives no direction, so the arrow points down.
                if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0f, -1f);
                float tx = MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.PositiveInfinity;
                float ty = MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.PositiveInfinity;
                // The smaller factor is the edge met first. With half sizes 900 x 480 and dir
                // (1800, 480), tx is 0.5 and ty is 1, so the arrow sits at (900, 240) from the
                // centre.
                var at = rect.Center + dir * MathF.Min(tx, ty);
                var arrow = Arrow(used++);
                arrow.Color = target.Color;
                arrow.Sprite = ArrowSprite;
                var rt = arrow.RectTransform;
                rt.SizeDelta = ArrowSize;
                rt.AnchoredPosition = at - rect.Center;
                // The sprite is taken to point up when unrotated, so a target straight to the
                // right (0 degrees) needs a turn of -90.
                float angle = MathF.Atan2(dir.Y, dir.X) * MathUtil.Rad2Deg - 90f;
                arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
                if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
            }
        }
        for (int i = used; i < _arrows.Count; i++)
        {
            if (_arrows[i].IsAlive() && _arrows[i].GameObject.ActiveSelf) _arrows[i].GameObject.SetActive(false);
        }
        VisibleArrows = used;
    }

    private Image Arrow(int index)
    {
        // A destroyed arrow is replaced in its own slot below, which keeps the used arrows first
        // in the list.
        if (index < _arrows.Count && _arrows[index].IsAlive()) return _arrows[index];
        var go = new GameObject("Offscreen Arrow");
        go.Transform.SetParent(Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, ArrowSize);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        if (index < _arrows.Count) _arrows[index] = image;
        else _arrows.Add(image);
        return image;
    }
}
