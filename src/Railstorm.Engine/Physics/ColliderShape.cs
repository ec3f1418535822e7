using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

/// <summary>
/// The Jitter shape behind one collider: a box, sphere or capsule placed in its body's frame by an offset and a rotation,
/// with the collider's world scale already applied to its dimensions. Holds its collider, so queries map hits back at once.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    /// <summary>
    /// Switches on the kind handle Capsule in their default arm, so a new kind would be treated as
    /// a capsule wherever it gets no case of its own.
    /// </summary>
    public enum Kind
    {
        Box,
        Sphere,
        Capsule,
    }

    public ColliderShape(Collider owner, Kind kind)
    {
        Owner = owner;
        ShapeKind = kind;
    }

    public Collider Owner { get; }
    public Kind ShapeKind { get; }

    /// <summary>The static body its collider stood on last time, kept in the world bare for the next.</summary>
    public RigidBody? SpareBody;

    /// <summary>
    /// Makes a shape out of the world (its collider's last life) what a new one would be, with an id of its own taken
    /// where a new shape would take it, so the ids the library hands out, and the orders they decide, stay the same.
    /// </summary>
    public void Renew()
    {
        if (RigidBody is not null || TreeLayer >= 0) throw new InvalidOperationException("A shape still in the world cannot be renewed.");
        IdOf(this) = World.RequestId();
        Trigger = false;
        HasTightBounds = false;
        FramePosition = default;
        FrameRotation = Quaternion.Identity;
        HalfExtents = default;
        Radius = 0f;
        HalfSegment = 0f;
        Axis = Vector3.UnitY;
        Offset = default;
        Rotation = Quaternion.Identity;
        Rotated = false;
        Margin = 0f;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(ShapeId))]
    private static extern ref ulong IdOf(Shape shape);

    /// <summary>
    /// Whether the shape is filed as a trigger volume: then it is part of no body of the library's, lives in a tree of
    /// the triggers of its layer (<see cref="TreeLayer"/>) and is placed by <see cref="FramePosition"/> and
    /// <see cref="FrameRotation"/> (its body's pose, or its transform's), which stand in for a body's pose.
    /// </summary>
    public bool Trigger;
    public int TreeLayer = -1;

    /// <summary>
    /// The exact world box of a static collider's shape at its body's pose, kept by each move (the tree holds a box with
    /// room to spare): a ray tests it before the shape itself. Valid only while <see cref="HasTightBounds"/>.
    /// </summary>
    public Vector3 TightMin, TightMax;
    public bool HasTightBounds;
    public Vector3 FramePosition;
    public Quaternion FrameRotation = Quaternion.Identity;

    /// <summary>Half extents for a box.</summary>
    public Vector3 HalfExtents;

    /// <summary>Radius for a sphere or capsule.</summary>
    public float Radius;

    /// <summary>Half the distance between a capsule's cap centres.</summary>
    public float HalfSegment;

    /// <summary>Local axis of a capsule (unit X, Y or Z).</summary>
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Pose in the body's frame.</summary>
    public Vector3 Offset;
    public Quaternion Rotation = Quaternion.Identity;
    /// <summary>
    /// Rotation is read only while this is true, so the two have to be set together. False saves
    /// the quaternion work for shapes aligned with their body.
    /// </summary>
    public bool Rotated;

    /// <summary>
    /// Finds the point of the volume farthest along a direction, in the body's frame. The direction
    /// is turned into the shape's frame by the conjugate, which is the inverse of a unit
    /// quaternion, and the point is turned back and then offset.
    /// </summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = direction.ToV();
        if (Rotated) d = Vector3.Transform(d, Quaternion.Conjugate(Rotation));
        Vector3 p;
        switch (ShapeKind)
        {
            case Kind.Box:
                // The farthest corner takes its sign from the direction on each axis, with zero
                // counting as positive: half extents (1, 2, 3) and direction (1, -1, 0) give (1,
                // -2, 3).
                p = new Vector3(d.X >= 0f ? HalfExtents.X : -HalfExtents.X, d.Y >= 0f ? HalfExtents.Y : -HalfExtents.Y, d.Z >= 0f ? HalfExtents.Z : -HalfExtents.Z);
                break;
            case Kind.Sphere:
                p = Scale(d, Radius);
                break;
            default:
                // A capsule is a sphere swept along its core segment, so its farthest point is the
                // sphere's point added to the cap centre on the side the direction faces.
                p = Scale(d, Radius) + Axis * (Vector3.Dot(d, Axis) >= 0f ? HalfSegment : -HalfSegment);
                break;
        }
        if (Rotated) p = Vector3.Transform(p, Rotation);
        result = (p + Offset).ToJ();
    }

    public override void GetCenter(out JVector point) => point = Offset.ToJ();

    /// <summary>
    /// Extra room around the bounds kept in the tree. Static colliders that move get some, so small moves stay inside
    /// their stored box and the tree is only touched when they leave it.
    /// </summary>
    public float Margin;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Without a body the library asks for the bounds at the origin; a trigger's frame stands in for the body.
        Vector3 min, max;
        if (Trigger && RigidBody is null) ExactBounds(FrameRotation, FramePosition, out min, out max);
        else ExactBounds(orientation.ToQ(), position.ToV(), out min, out max);
        var margin = new Vector3(Margin);
        box = new JBoundingBox((min - margin).ToJ(), (max + margin).ToJ());
    }

    /// <summary>World bounds of the volume for a body at the given pose.</summary>
    public void ExactBounds(Quaternion bodyRotation, Vector3 bodyPosition, out Vector3 min, out Vector3 max)
    {
        // The right-hand quaternion applies first: the shape's own rotation, then the body's. The
        // offset is already in the body's frame, so it turns with the body's rotation alone.
        var rotation = Rotated ? bodyRotation * Rotation : bodyRotation;
        var centre = bodyPosition + Vector3.Transform(Offset, bodyRotation);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 extent;
        switch (ShapeKind)
        {
            case Kind.Box:
                var h = HalfExtents;
                // The matrix rows are the box's axes in world space. Summing the absolute share of
                // each half extent per world axis gives the tight bounds: a box of half extents 1
                // turned 45 degrees about Z reaches about 0.707 + 0.707 = 1.414 along X.
                extent = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                break;
            case Kind.Sphere:
                extent = new Vector3(Radius);
                break;
            default:
                extent = Vector3.Abs(Vector3.Transform(Axis, rotation)) * HalfSegment + new Vector3(Radius);
                break;
        }
        min = centre - extent;
        max = centre + extent;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!Trigger || RigidBody is not null) return FrameRayCast(origin, direction, out normal, out lambda);
        // Without a body the library casts in world space; the trigger's frame stands in for the body, as it would place it.
        var orientation = FrameRotation.ToJ();
        bool hit = FrameRayCast(JVector.ConjugatedTransform(origin - FramePosition.ToJ(), orientation), JVector.ConjugatedTransform(direction, orientation),
            out normal, out lambda);
        JVector.Transform(normal, orientation, out normal);
        return hit;
    }

    private bool FrameRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin.ToV() - Offset;
        var d = direction.ToV();
        if (Rotated)
        {
            var inverse = Quaternion.Conjugate(Rotation);
            o = Vector3.Transform(o, inverse);
            d = Vector3.Transform(d, inverse);
        }
        bool hit;
        Vector3 n;
        switch (ShapeKind)
        {
            case Kind.Box:
                hit = RayBox(o, d, HalfExtents, out lambda, out n);
                break;
            case Kind.Sphere:
                hit = RaySphere(o, d, Vector3.Zero, Radius, out lambda, out n);
                break;
            default:
                hit = RayCapsule(o, d, Axis * HalfSegment, Radius, out lambda, out n);
                break;
        }
        if (hit && Rotated) n = Vector3.Transform(n, Rotation);
        normal = n.ToJ();
        return hit;
    }

    /// <summary>World pose of the shape's own frame.</summary>
    public void WorldPose(out Vector3 position, out Quaternion rotation)
    {
        FramePose(out var bodyPosition, out var bodyRotation);
        position = bodyPosition + Vector3.Transform(Offset, bodyRotation);
        rotation = Rotated ? bodyRotation * Rotation : bodyRotation;
    }

    /// <summary>The pose the shape is placed in: its body's, or a trigger's frame.</summary>
    public void FramePose(out Vector3 position, out Quaternion rotation)
    {
        var body = RigidBody;
        if (body is null)
        {
            position = FramePosition;
            rotation = FrameRotation;
            return;
        }
        position = body.Position.ToV();
        rotation = body.Orientation.ToQ();
    }

    /// <summary>Exact overlap for the pairs that have a closed form (anything with a sphere, box with box); false when GJK must decide.</summary>
    public static bool TryOverlap(ColliderShape a, ColliderShape b, out bool overlap)
    {
        if (a.ShapeKind == Kind.Sphere || b.ShapeKind == Kind.Sphere)
        {
            var sphere = a.ShapeKind == Kind.Sphere ? a : b;
            var other = sphere == a ? b : a;
            sphere.WorldPose(out var centre, out _);
            // Touching counts as overlapping, here and in the box test. With two spheres, a plays
            // the sphere and b the other volume.
            overlap = other.DistanceTo(centre) <= sphere.Radius;
            return true;
        }
        if (a.ShapeKind == Kind.Box && b.ShapeKind == Kind.Box)
        {
            overlap = BoxesOverlap(a, b);
            return true;
        }
        // Reached by a capsule paired with a box or another capsule. The overlap value carries no
        // answer here; only the false return does.
        overlap = false;
        return false;
    }

    // Separating axes of two oriented boxes: three face normals each, then their nine cross products.
    private static bool BoxesOverlap(ColliderShape a, ColliderShape b)
    {
        a.WorldPose(out var pa, out var qa);
        b.WorldPose(out var pb, out var qb);
        var ma = Matrix4x4.CreateFromQuaternion(qa);
        var mb = Matrix4x4.CreateFromQuaternion(qb);
        // With the row-vector convention of System.Numerics, each matrix row is one of the box's
        // unit axes in world space.
        Span<Vector3> ua = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> ub = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        var t = pb - pa;
        // The six face axes come first because they are cheap and one separating axis is enough to
        // stop.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ua[i], t, ua, ha, ub, hb)) return false;
            if (Separated(ub[i], t, ua, ha, ub, hb)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                // Nearly parallel edges give a cross product close to zero, which is no usable
                // axis; the face axes already cover that arrangement.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, t, ua, ha, ub, hb)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Compares the projected distance between the centres with the sum of both projected half
    /// sizes. The axis need not be unit length, since its length scales both sides alike. Aligned
    /// boxes with half extents 0.5 and centres 1 apart give 1 &gt; 0.5 + 0.5, which is false, so
    /// they are not separated.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> ua, Vector3 ha, ReadOnlySpan<Vector3> ub, Vector3 hb)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(ua[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(ua[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(ua[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(ub[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(ub[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(ub[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Distance from the world point to the volume (0 inside).</summary>
    public float DistanceTo(Vector3 worldPoint) => Vector3.Distance(worldPoint, ClosestPoint(worldPoint));

    /// <summary>The point of the volume closest to the world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        WorldPose(out var position, out var rotation);
        var p = Vector3.Transform(worldPoint - position, Quaternion.Conjugate(rotation));
        Vector3 q;
        switch (ShapeKind)
        {
            case Kind.Box:
                q = Vector3.Clamp(p, -HalfExtents, HalfExtents);
                break;
            case Kind.Sphere:
                float length = p.Length();
                // The division runs only when the length exceeds the radius, so a point at the
                // centre cannot divide by zero.
                q = length <= Radius ? p : p * (Radius / length);
                break;
            default:
                // Finds the nearest point on the core segment first, then treats the rest as a
                // sphere around it. Along Y with half segment 1 and radius 0.5, the point (2, 0.5,
                // 0) has core (0, 0.5, 0) and is pulled in to (0.5, 0.5, 0).
                var core = Axis * Math.Clamp(Vector3.Dot(p, Axis), -HalfSegment, HalfSegment);
                var away = p - core;
                float distance = away.Length();
                q = distance <= Radius ? p : core + away * (Radius / distance);
                break;
        }
        // An unchanged local point was inside, so the input itself is returned. Sending it through
        // the rotation and back would add rounding error, and DistanceTo would no longer give
        // exactly 0.
        return q == p ? worldPoint : position + Vector3.Transform(q, rotation);
    }

    /// <summary>Sweeps a sphere against the volume exactly: a ray against the volume grown by the radius.</summary>
    public void SweepSphere(Vector3 origin, Vector3 direction, float distance, float radius, out bool hit, out float travelled, out Vector3 point, out Vector3 normal)
    {
        hit = false;
        travelled = 0f;
        point = default;
        normal = default;
        WorldPose(out var position, out var rotation);
        var inverse = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - position, inverse);
        var d = Vector3.Transform(direction, inverse);
        float lambda;
        Vector3 n;
        // Growing a sphere or capsule only enlarges its radius, but a box grown by a sphere gets
        // rounded edges and corners and needs its own routine.
        bool found = ShapeKind switch
        {
            Kind.Box => RayRoundedBox(o, d, HalfExtents, radius, out lambda, out n),
            Kind.Sphere => RaySphere(o, d, Vector3.Zero, Radius + radius, out lambda, out n),
            _ => RayCapsule(o, d, Axis * HalfSegment, Radius + radius, out lambda, out n),
        };
        // Lambda is compared directly with the distance, so the direction must have unit length
        // for the limit to hold in world units.
        if (!found || lambda > distance) return;
        hit = true;
        travelled = lambda;
        // A zero normal means the sphere already overlapped the volume at the start. That is
        // reported as a hit after travelling 0, with point and normal left at their defaults.
        if (n == Vector3.Zero) return;
        normal = Vector3.Transform(n, rotation);
        // The sphere's centre at contact, moved back by the radius along the normal, lands on the
        // surface of the volume.
        point = origin + direction * lambda - normal * radius;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 halfAxis, float r, out float lambda, out Vector3 normal) =>
        RayCapsule(o, d, -halfAxis, halfAxis, r, out lambda, out normal);

    /// <summary>A ray against a box grown by <paramref name="r"/> on every side, with rounded edges and corners.</summary>
    private static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = Vector3.Zero;
        // Per axis, how far the origin lies beyond the box. A length within the radius means the
        // origin is already inside the rounded volume.
        var q = Vector3.Max(Vector3.Abs(o) - h, Vector3.Zero);
        if (q.LengthSquared() <= r * r) return true;
        if (!RayBox(o, d, h + new Vector3(r), out float t, out var n)) return false;
        var p = o + d * t;
        // Counts the axes on which the entry point lies beyond the ungrown box. With half extents
        // 1 and radius 0.5, (1.5, 0, 0) counts 1 and lies on a flat face, while (1.5, 1.4, 0)
        // counts 2 and lies near an edge, where the sharp grown box sticks out past the rounding.
        int outside = (MathF.Abs(p.X) > h.X ? 1 : 0) + (MathF.Abs(p.Y) > h.Y ? 1 : 0) + (MathF.Abs(p.Z) > h.Z ? 1 : 0);
        if (outside <= 1)
        {
            lambda = t;
            normal = n;
            return true;
        }
        // Near an edge or corner: the rounded part is the union of capsules along the twelve edges.
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            // The axis is the direction the edge runs, and the two bits of k choose its side on
            // the other two axes. Axis 0 with k = 2 is the edge along X at -h.Y and +h.Z.
            for (int k = 0; k < 4; k++)
            {
                float s1 = (k & 1) == 0 ? -1f : 1f;
                float s2 = (k & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                switch (axis)
                {
                    case 0:
                        a = new Vector3(-h.X, s1 * h.Y, s2 * h.Z);
                        b = new Vector3(h.X, s1 * h.Y, s2 * h.Z);
                        break;
                    case 1:
                        a = new Vector3(s1 * h.X, -h.Y, s2 * h.Z);
                        b = new Vector3(s1 * h.X, h.Y, s2 * h.Z);
                        break;
                    default:
                        a = new Vector3(s1 * h.X, s2 * h.Y, -h.Z);
                        b = new Vector3(s1 * h.X, s2 * h.Y, h.Z);
                        break;
                }
                if (RayCapsule(o, d, a, b, r, out float te, out var ne) && te < best && ne != Vector3.Zero)
                {
                    best = te;
                    bestNormal = ne;
                }
            }
        }
        // The ray cut through a sharp corner of the grown box but passed outside the rounding, so
        // it misses.
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float lambda, out Vector3 normal)
    {
        var ab = b - a;
        float abLen2 = ab.LengthSquared();
        normal = Vector3.Zero;
        lambda = 0f;
        if (abLen2 < 1e-12f) return RaySphere(o, d, Vector3.Zero, r, out lambda, out normal);
        // Inside: distance from the segment below the radius.
        float t0 = Math.Clamp(Vector3.Dot(o - a, ab) / abLen2, 0f, 1f);
        if ((o - (a + ab * t0)).LengthSquared() <= r * r) return true;

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        // The side: the infinite cylinder, then only between the caps.
        var abUnit = ab / MathF.Sqrt(abLen2);
        var ao = o - a;
        // Removing the parts along the axis reduces the side test to a ray against a circle.
        var dPerp = d - abUnit * Vector3.Dot(d, abUnit);
        var oPerp = ao - abUnit * Vector3.Dot(ao, abUnit);
        float qa = dPerp.LengthSquared();
        // A ray parallel to the axis cannot enter through the side, which leaves only the caps.
        if (qa > 1e-20f)
        {
            float qb = Vector3.Dot(oPerp, dPerp);
            float qc = oPerp.LengthSquared() - r * r;
            float disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                if (t >= 0f)
                {
                    var p = o + d * t;
                    float s = Vector3.Dot(p - a, abUnit);
                    // A cylinder hit counts only between the two cap centres. The sign test has to
                    // come first, because squaring would let a negative s through.
                    if (s >= 0f && s * s <= abLen2)
                    {
                        best = t;
                        bestNormal = Vector3.Normalize(p - (a + abUnit * s));
                    }
                }
            }
        }
        // Both caps are tested as whole spheres, and the nearest of side and caps wins.
        if (RaySphere(o, d, a, r, out float ta, out var na) && ta < best)
        {
            best = ta;
            bestNormal = na;
        }
        if (RaySphere(o, d, b, r, out float tb, out var nb) && tb < best)
        {
            best = tb;
            bestNormal = nb;
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Resizes a vector to the given length. A vector too short to have a direction gives zero, so
    /// a support query then falls back to the centre instead of dividing by zero.
    /// </summary>
    private static Vector3 Scale(Vector3 d, float radius)
    {
        float length = d.Length();
        return length < 1e-12f ? Vector3.Zero : d * (radius / length);
    }

    // Origin inside counts as a hit at 0 with a zero normal, as Jitter's own shapes report it.
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float lambda, out Vector3 normal)
    {
        var m = o - c;
        float a = d.LengthSquared();
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        normal = Vector3.Zero;
        lambda = 0f;
        if (cc <= 0f) return true;
        // The origin is outside at this point, so a positive b means the ray is heading away from
        // the centre. A direction of almost no length is rejected before it is used as a divisor.
        if (b > 0f || a < 1e-20f) return false;
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. From (0, 0, -5) along +Z at a unit sphere: a = 1, b
        // = -5, cc = 24, disc = 1, so lambda = 5 - 1 = 4 and the normal is (0, 0, -1).
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = Vector3.Normalize(m + d * lambda);
        return true;
    }

    /// <summary>
    /// Clips the ray against the three pairs of faces: tMin is the latest entry, tMax the earliest
    /// exit, and the ray misses once they cross. Starting tMin at 0 also rejects boxes behind the
    /// origin.
    /// </summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float lambda, out Vector3 normal)
    {
        float tMin = 0f;
        float tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        normal = Vector3.Zero;
        lambda = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            // A ray parallel to these faces never crosses them, so it either misses at once or
            // this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            float s = -1f;
            // A negative direction meets the positive face first, so the two distances swap and
            // the normal's sign flips to +1.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // No face was entered after the start, so the origin is in or on the box: a hit at 0 with
        // a zero normal.
        if (axis < 0) return true;
        lambda = tMin;
        normal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        return true;
    }
}
