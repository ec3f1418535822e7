using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

// Stepping: the fixed step and the pose written back to dynamic bodies.
public sealed partial class PhysicsWorld
{
    protected override void OnFixedStep(float fixedDeltaTime)
    {
        SyncTransforms(beforeStep: true);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) SweepKinematic(rb, fixedDeltaTime);
            else UpdateContinuous(rb, fixedDeltaTime, IsWaking(rb));
            if (rb.PendingAcceleration == Vector3.Zero) continue;
            if (!rb.IsKinematic) rb.Body!.Velocity += (rb.PendingAcceleration * fixedDeltaTime).ToJ();
            rb.PendingAcceleration = Vector3.Zero;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.PreStepVelocity = rb.Body!.Velocity.ToV();
        }

        _stepping = true;
        try
        {
            _world.Step(fixedDeltaTime, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        _waking.Clear();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                rb.StepPosition = rb.Transform.Position;
                rb.StepRotation = rb.Transform.Rotation;
                PlaceTriggers(rb);
                continue;
            }
            if (!body.IsActive) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            rb.SeenVersion = t.Version;
            PlaceTriggers(rb);
        }
        TriggerTreeUpkeep(fixedDeltaTime);

        _stamp++;
        GatherTriggers();
        GatherCollisions();
        Deliver();
    }

    /// <summary>
    /// A body that would cover more than half its thinnest extent in one step is swept continuously for that step,
    /// whatever its mode says: small fast things (bullets, shells, coins) must not pass through walls.
    /// </summary>
    private static void UpdateContinuous(Rigidbody rb, float dt, bool waking)
    {
        var body = rb.Body!;
        bool wanted = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        if (!wanted && (body.IsActive || waking))
        {
            float thinnest = float.MaxValue;
            foreach (var s in body.Shapes)
            {
                if (s is ColliderShape shape) thinnest = MathF.Min(thinnest, Thinnest(shape));
            }
            foreach (var c in rb.Triggers) thinnest = MathF.Min(thinnest, Thinnest(c.Shape!));
            float travel = body.Velocity.Length() * dt;
            wanted = thinnest < float.MaxValue && travel > thinnest * 0.5f;
        }
        if (body.EnableCcd != wanted) body.EnableCcd = wanted;
    }

    /// <summary>
    /// The library's tree gets a little rebalancing in each of its steps; the trigger trees get the same, one tree a
    /// step in turn (each call has a fixed cost of its own, whatever the tree holds).
    /// </summary>
    private void TriggerTreeUpkeep(float dt)
    {
        if (_triggerLayers == 0) return;
        for (int k = 0; k < LayerMask.LayerCount; k++)
        {
            _upkeepLayer = (_upkeepLayer + 1) % LayerMask.LayerCount;
            if ((_triggerLayers & (1 << _upkeepLayer)) == 0) continue;
            _triggerTrees[_upkeepLayer]!.Update(multiThread: false, dt);
            return;
        }
    }

    private static float Thinnest(ColliderShape shape) => shape.ShapeKind == ColliderShape.Kind.Box
        ? MathF.Min(shape.HalfExtents.X, MathF.Min(shape.HalfExtents.Y, shape.HalfExtents.Z))
        : shape.Radius;

    /// <summary>
    /// Gives a kinematic body the velocity that carries it from its last stepped pose to its transform during this
    /// step, so it pushes what is in its way instead of appearing inside it.
    /// </summary>
    private static void SweepKinematic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var target = t.Position;
        var targetRotation = t.Rotation;
        var from = rb.StepPosition;
        var fromRotation = rb.StepRotation;
        if (Vector3.DistanceSquared(body.Position.ToV(), from) > 1e-8f || MathF.Abs(Quaternion.Dot(body.Orientation.ToQ(), fromRotation)) < 0.9999999f)
        {
            body.Position = from.ToJ();
            body.Orientation = fromRotation.ToJ();
        }
        body.Velocity = ((target - from) / dt).ToJ();
        var delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(fromRotation));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        body.AngularVelocity = sinHalf < 1e-6f
            ? JVector.Zero
            : (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f)) / dt)).ToJ();
        rb.SeenVersion = t.Version;
    }

    protected override void OnAttached() => Runtime.TrackReparenting = true;

    // Frames without a step (paused) must not let the list of new parents grow; moved transforms are listed once each.
    protected override void OnEndOfFrame()
    {
        if (Runtime.ReparentedTransforms.Count > 0 && !_stepping) Relink();
    }

    protected override void OnShutdown()
    {
        Runtime.TrackReparenting = false;
        Runtime.ReparentedTransforms.Clear();
        _world.Dispose();
    }
}
