/*
 * Carries changes made to transforms and colliders over to the bodies, shapes and trees of the
 * simulation. SyncTransforms first relinks reparented colliders, then walks the moved transforms,
 * then the colliders queued by OnShapeChanged, and empties each queue it has worked through. Every
 * collider ends up in one of three cases: solid with a static body of its own, a trigger without a
 * body, or part of a rigidbody. Stored transform versions tell whether a pose was already taken
 * over, so a collider reached through both queues is worked on once.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

// Following transforms: moved transforms are pushed into the simulation before a step or a query.
public sealed partial class PhysicsWorld
{
    /// <summary>Pushes every moved transform into the simulation now.</summary>
    public void SyncTransforms() => SyncTransforms(beforeStep: false);

    /// <summary>Only what moved or changed since the last sync is visited.</summary>
    private void SyncTransforms(bool beforeStep)
    {
        // During the library's step the queues are left as they are, so changes made then wait for
        // the next sync.
        if (_stepping) return;
        // Parents come first: SyncCollider picks its case from Body and OwnBody, which Relink may
        // replace.
        if (Runtime.ReparentedTransforms.Count > 0) Relink();
        var moved = Runtime.MovedTransforms;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.MoveQueued = false;
            if (t.IsDestroyed) continue;
            var components = t.GameObject.Components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    // The step sweeps kinematic bodies itself.
                    case Rigidbody rb when rb.World == this && !(beforeStep && rb.IsKinematic):
                        // A sync for a query does place a kinematic body at its transform;
                        // SweepKinematic later sets it back to its last stepped pose, so its
                        // velocity still covers the whole move.
                        SyncBody(rb);
                        break;
                    case Collider c when c.World == this:
                        SyncCollider(c);
                        break;
                }
            }
        }
        moved.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            // Cleared even if the collider has left this world, because OnShapeChanged queues
            // nothing while the flag is set.
            c.QueuedDirty = false;
            if (c.World == this) SyncCollider(c);
        }
        _dirtyColliders.Clear();
        _structureChanged = false;
    }

    /// <summary>After objects changed parent: each collider below them joins the rigidbody now above it, or stands alone.</summary>
    private void Relink()
    {
        var moved = Runtime.ReparentedTransforms;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            if (t.IsDestroyed) continue;
            _adoptees.Clear();
            t.GameObject.GetComponentsInChildren(_adoptees, includeInactive: true);
            foreach (var c in _adoptees)
            {
                if (c.World != this) continue;
                var rb = FindRigidbody(c);
                // Also true when both are null, so a collider that stood alone and still does
                // keeps its static body or tree entry.
                if (rb == c.Body) continue;
                // Detach reads the old Body and OwnBody to know what to leave, so it has to run
                // before either attach overwrites them.
                Detach(c);
                if (rb is not null) AttachToBody(c, rb);
                else AttachStatic(c);
            }
        }
        _adoptees.Clear();
        moved.Clear();
    }

    private void EnsureSynced()
    {
        if (_structureChanged || Runtime.MovedTransforms.Count > 0 || _dirtyColliders.Count > 0 || Runtime.ReparentedTransforms.Count > 0)
            SyncTransforms();
    }

    internal void SyncBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var t = rb.Transform;
        // The step stores the version after writing a dynamic body's pose to its transform, so
        // that write is not pushed back here as a move.
        if (t.Version == rb.SeenVersion) return;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SeenVersion = t.Version;
        // Triggers are not among the library body's shapes, so they don't follow it by themselves.
        PlaceTriggers(rb);
    }

    private void SyncCollider(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        var t = c.Transform;
        if (c.OwnBody is { } own)
        {
            if (t.Version == c.SeenVersion && !c.ShapeDirty) return;
            MoveStatic(c, own, shape, t);
            return;
        }
        if (c.Body is null)
        {
            if (t.Version == c.SeenVersion && !c.ShapeDirty) return;
            MoveStaticTrigger(c, shape, t);
            return;
        }
        var rb = c.Body;
        // The offset on the body depends on both transforms, so both versions must match before
        // the work can be skipped.
        if (t.Version == c.SeenVersion && rb.Transform.Version == c.SeenBodyVersion && !c.ShapeDirty) return;
        // Read now, because PlaceOnBody clears the flag.
        bool dirty = c.ShapeDirty;
        var before = shape.Offset;
        var beforeRotation = shape.Rotation;
        float beforeRadius = shape.Radius;
        var beforeHalf = shape.HalfExtents;
        PlaceOnBody(c, rb);
        // If a body moves unscaled, a collider on its own object gets the same Center * scale
        // again, and the tree is left alone.
        if (dirty || before != shape.Offset || beforeRotation != shape.Rotation || beforeRadius != shape.Radius || beforeHalf != shape.HalfExtents)
        {
            if (shape.Trigger)
            {
                PlaceTrigger(shape, rb.Body!.Position.ToV(), rb.Body.Orientation.ToQ(), resized: true);
                if (dirty) RefreshMass(rb);
                return;
            }
            shape.UpdateWorldBoundingBox();
            _world.DynamicTree.Update(shape);
            if (dirty) RefreshMass(rb);
        }
    }

    /// <summary>
    /// Moves a static collider with its transform. The pose is written straight into the body (Jitter's setters wake
    /// and re-sort far more than needed), and the tree is touched only when the volume leaves the box stored there.
    /// </summary>
    private void MoveStatic(Collider c, RigidBody own, ColliderShape shape, Transform t)
    {
        var scale = t.LossyScale;
        bool resized = c.ShapeDirty;
        if (!resized)
        {
            var before = shape.HalfExtents;
            float radius = shape.Radius, half = shape.HalfSegment;
            c.ApplyDimensions(shape, scale);
            // A changed scale raises no dirty flag, so it is noticed by comparing the dimensions
            // before and after.
            resized = before != shape.HalfExtents || radius != shape.Radius || half != shape.HalfSegment;
        }
        else
        {
            c.ApplyDimensions(shape, scale);
        }
        c.ShapeDirty = false;
        shape.Offset = c.Center * scale;
        var position = t.Position;
        var rotation = t.Rotation;
        ref var data = ref own.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        c.SeenVersion = t.Version;

        // Bodies resting on it must notice it moved.
        foreach (var arbiter in own.Contacts)
        {
            // The static body may be either side of the contact.
            var other = arbiter.Body1 == own ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }

        shape.ExactBounds(rotation, position, out var min, out var max);
        shape.TightMin = min;
        shape.TightMax = max;
        // The exact bounds are refreshed before the early return, since the box stored in the tree
        // may be larger and stay unchanged.
        shape.HasTightBounds = true;
        var stored = shape.WorldBoundingBox;
        if (!resized && Inside(stored, min, max)) return;
        // It moves: give it room, so the next small moves need no tree update.
        var size = max - min;
        // A quarter of the longest side, held between 0.25 and 2: a side of 0.5 gives 0.25, 4
        // gives 1, and 20 gives 2.
        shape.Margin = MathF.Min(MathF.Max(0.25f, 0.25f * MathF.Max(size.X, MathF.Max(size.Y, size.Z))), 2f);
        shape.UpdateWorldBoundingBox();
        _world.DynamicTree.Update(shape);
    }

    /// <summary>A trigger without a rigidbody follows its transform, as a static collider does.</summary>
    private void MoveStaticTrigger(Collider c, ColliderShape shape, Transform t)
    {
        var scale = t.LossyScale;
        bool resized = c.ShapeDirty;
        var before = shape.HalfExtents;
        float radius = shape.Radius, half = shape.HalfSegment;
        c.ApplyDimensions(shape, scale);
        resized |= before != shape.HalfExtents || radius != shape.Radius || half != shape.HalfSegment;
        c.ShapeDirty = false;
        shape.Offset = c.Center * scale;
        c.SeenVersion = t.Version;
        // PlaceTrigger stores the new pose in any case, but updates the layer's tree only if
        // resized or outside the stored box.
        PlaceTrigger(shape, t.Position, t.Rotation, resized);
    }

    /// <summary>
    /// Touching faces count as inside: with a stored maximum of 2, a volume reaching 2 fits and one
    /// reaching 2.01 does not.
    /// </summary>
    private static bool Inside(in JBoundingBox box, Vector3 min, Vector3 max) =>
        min.X >= box.Min.X && min.Y >= box.Min.Y && min.Z >= box.Min.Z && max.X <= box.Max.X && max.Y <= box.Max.Y && max.Z <= box.Max.Z;
}
