/*
 * Local position, rotation and scale are the state kept here; the world matrix and world rotation
 * are derived from them through the parent chain. Local setters store a value and call MarkDirty,
 * which flags the subtree; the next world read finds the flag and runs Recompute, which pulls the
 * ancestors up to date first. World setters convert into the parent's space and then go through
 * the local setters, so a change of pose takes the same path. Parent links and child lists are two
 * views of one tree and must change together, as SetParent does.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. Axes follow the usual game convention:
/// +X right, +Y up, +Z forward; a positive turn about +Y swings forward towards right.
/// World values are cached and recomputed lazily after a change anywhere above.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Invariant: a dirty transform has only dirty descendants.
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every change of this transform's world pose; lets followers (colliders, batches) skip work.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Followers that want to hear of moves (physics). While above zero, the first change after each hand-over puts
    /// the transform on <see cref="Runtime.MovedTransforms"/>.
    /// </summary>
    internal int FollowerCount;
    /// <summary>
    /// True once this transform is on the moved list, so further moves don't add it twice; whoever
    /// empties the list must clear it before a later move can queue again.
    /// </summary>
    internal bool MoveQueued;

    /// <summary>Put back in its built state by the pool: the version keeps growing, so followers see a change.</summary>
    internal void RestoredFromPool(int lastVersion)
    {
        // The pool's field copy has just put back the built version, so the caller reads the old
        // one beforehand: built at 3 and last seen at 40, it returns as 41.
        Version = lastVersion + 1;
        _dirty = true;
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized because Compose and the world rotation expect a unit quaternion.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // The inverse is not cached: each read inverts again, so keep it in a local when
            // converting many points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Recompute();
            return _worldRotation;
        }
        // World rotation is parent * local, so the parent's inverse goes on the left: under a
        // parent turned 90 degrees about Y, a world turn of 90 degrees stores identity.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter bumps Version, so one call raises it by two; descendants are bumped at most
        // once, since the second write finds this transform already dirty.
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make Root and Recompute run without end.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        }
        // Read before the links change, because these getters go through the current parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        // A transform without a parent is listed in its scene's roots, otherwise in its parent's
        // children, and must leave one list before joining the other.
        if (_parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.Runtime.Scenes.MoveToScene(GameObject, parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 stores 0.5. An axis where the parent's scale
            // is about zero keeps the world value undivided.
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            // MarkDirty stops at a transform already dirty; clearing the flag first makes it reach
            // the descendants, whose world values depend on the new parent.
            _dirty = false;
            MarkDirty();
            Rotation = rotation;
            Position = position;
        }
        else
        {
            _dirty = false;
            MarkDirty();
        }
        var runtime = GameObject.Runtime;
        if (runtime.TrackReparenting) runtime.ReparentedTransforms.Add(this);
        // A root counts as having an active parent.
        GameObject.UpdateActiveInHierarchy(parent is null || parent.GameObject.ActiveInHierarchy);
    }

    public int GetSiblingIndex() => _parent is null ? GameObject.Scene.RootIndex(GameObject) : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        // Scene roots are not reordered by the sibling setters.
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The index counts the list without this child: in A, B, C, moving A to 2 gives B, C, A,
        // and any larger index does the same.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>
    /// Looks at direct children only; the first in sibling order wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated, so unlike points they ignore scale and position and keep their
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor turns first: q on the right turns about the transform's own axes,
        // q on the left about the world's.
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var direction = worldPoint - Position;
        // Closer than about one millionth of a unit there is no usable direction, so the rotation
        // stays.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(direction, up);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // Counted and queued before the early return, so writes to an already dirty transform
        // still show. Its descendants are not bumped again until a world read has cleaned it.
        Version++;
        if (FollowerCount > 0 && !MoveQueued)
        {
            MoveQueued = true;
            GameObject.Runtime.MovedTransforms.Add(this);
        }
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same bits as multiplying the three matrices (whose
    /// other terms add only zeros, which turn a negative zero positive: hence the + 0f), without two full products.
    /// </summary>
    internal static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            scale.X * r.M11 + 0f, scale.X * r.M12 + 0f, scale.X * r.M13 + 0f, 0f,
            scale.Y * r.M21 + 0f, scale.Y * r.M22 + 0f, scale.Y * r.M23 + 0f, 0f,
            scale.Z * r.M31 + 0f, scale.Z * r.M32 + 0f, scale.Z * r.M33 + 0f, 0f,
            translation.X + 0f, translation.Y + 0f, translation.Z + 0f, 1f);
    }

    private void Recompute()
    {
        var local = Compose(_localScale, _localRotation, _localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Matrices here apply left to right, quaternions right to left, hence the opposite
            // orders. Local (1,0,0) under an unrotated parent at (10,0,0) with scale 2 lands at
            // (12,0,0). Reading the parent cleans it first, which keeps a clean transform from
            // sitting under a dirty one.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Normalized so rounding errors don't build up down a deep hierarchy.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
