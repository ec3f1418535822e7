using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The 2D layout of a UI object, beside its <see cref="Transform"/>: anchors in the parent's rectangle, a pivot,
/// the anchored position (the pivot's offset from the anchor point) and the size delta (size beyond the anchor span).
/// The transform's local position is kept equal to the anchor point plus the anchored position, so tweens of the
/// transform and of the anchored position agree; when the parent's rectangle changes the anchored position is kept.
/// Sizes are cached; any change to any rect of the thread, a new parent, and every layout pass of the UI system
/// (which runs before drawing and hit testing) make them be computed again.
/// </summary>
public sealed class RectTransform : Component
{
    [ThreadStatic] private static int t_geometryVersion;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchorPoint;
    private bool _anchorPointKnown;
    private Vector2 _cachedSize;
    private int _cachedAt = -1;
    private RectTransform? _cachedParent;

    /// <summary>Bumped whenever any rect's geometry may have changed; caches compare against it.</summary>
    internal static int GeometryVersion => t_geometryVersion;

    internal static void InvalidateAll() => t_geometryVersion++;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; InvalidateAll(); Sync(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; InvalidateAll(); Sync(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; InvalidateAll(); Sync(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            InvalidateAll();
        }
    }

    /// <summary>The pivot's position relative to the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - _anchorPoint;
        }
        set
        {
            Sync();
            var p = Transform.LocalPosition;
            var target = _anchorPoint + value;
            if (p.X == target.X && p.Y == target.Y) return;
            Transform.LocalPosition = new Vector3(target, p.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The rect of the parent object, or null at a root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in own units.</summary>
    public Vector2 Size
    {
        get
        {
            int version = t_geometryVersion;
            var parent = ParentRect;
            if (_cachedAt == version && ReferenceEquals(parent, _cachedParent)) return _cachedSize;
            // A canvas knows its size before it wakes, so layout done while building sees the window.
            if (parent is null) GameObject.GetComponent<Canvas>()?.UpdateGeometry();
            version = t_geometryVersion;
            var parentSize = parent is null ? Vector2.Zero : parent.Size;
            _cachedSize = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            _cachedAt = version;
            _cachedParent = parent;
            return _cachedSize;
        }
    }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        InvalidateAll();
        Sync();
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Anchors at all four edges of the parent with the given insets (0 fills the parent).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Sets the width or height through the size delta, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = _sizeDelta;
        if (horizontal) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The four corners in world space (screen pixels, y up, for a screen-space canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = ToWorld(m, r.XMin, r.YMin);
        corners[1] = ToWorld(m, r.XMin, r.YMax);
        corners[2] = ToWorld(m, r.XMax, r.YMax);
        corners[3] = ToWorld(m, r.XMax, r.YMin);
    }

    /// <summary>The bounding box of the rect in world space.</summary>
    public Rect WorldBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Maps a world point (screen pixels, y up) into this rect's local space; false if the rect is degenerate.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(world, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the world point lies inside this rect.</summary>
    public bool ContainsWorldPoint(Vector2 world) => WorldToLocal(world, out var local) && Rect.Contains(local);

    private static Vector2 ToWorld(Matrix4x4 m, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Moves the local position with the anchor point when the anchor point has moved (parent resized,
    /// reparented, anchors or pivot changed), which keeps the anchored position.
    /// </summary>
    internal void Sync()
    {
        var point = ComputeAnchorPoint();
        if (!_anchorPointKnown)
        {
            _anchorPoint = point;
            _anchorPointKnown = true;
            return;
        }
        if (point == _anchorPoint) return;
        var shift = point - _anchorPoint;
        _anchorPoint = point;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
    }

    private Vector2 ComputeAnchorPoint()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.XMin + pr.Width * a.X, pr.YMin + pr.Height * a.Y);
    }
}
