using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

/// <summary>
/// The Jitter shape behind one collider: a box, sphere or capsule placed in its body's frame by an offset and a rotation,
/// with the collider's world scale already applied to its dimensions. Holds its collider, so queries map hits back at once.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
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
    public bool Rotated;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = direction.ToV();
        if (Rotated) d = Vector3.Transform(d, Quaternion.Conjugate(Rotation));
        Vector3 p;
        switch (ShapeKind)
        {
            case Kind.Box:
                p = new Vector3(d.X >= 0f ? HalfExtents.X : -HalfExtents.X, d.Y >= 0f ? HalfExtents.Y : -HalfExtents.Y, d.Z >= 0f ? HalfExtents.Z : -HalfExtents.Z);
                break;
            case Kind.Sphere:
                p = Scale(d, Radius);
                break;
            default:
                p = Scale(d, Radius) + Axis * (Vector3.Dot(d, Axis) >= 0f ? HalfSegment : -HalfSegment);
                break;
        }
        if (Rotated) p = Vector3.Transform(p, Rotation);
        result = (p + Offset).ToJ();
    }

    public override void GetCenter(out JVector point) => point = Offset.ToJ();

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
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
                return base.LocalRayCast(origin, direction, out normal, out lambda);
        }
        if (hit && Rotated) n = Vector3.Transform(n, Rotation);
        normal = n.ToJ();
        return hit;
    }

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
        if (b > 0f || a < 1e-20f) return false;
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = Vector3.Normalize(m + d * lambda);
        return true;
    }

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
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            float s = -1f;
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
        if (axis < 0) return true;
        lambda = tMin;
        normal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        return true;
    }
}
