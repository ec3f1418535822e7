/*
 * Turns a capsule's radius, height and axis into the scaled numbers its collision shape works
 * with. Each setter stores the raw value and marks the shape dirty, which also tells the world
 * when there is one; ApplyDimensions combines the raw values with the scale. Negative radii,
 * heights and scales count by their magnitude.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length including both caps, along the
/// local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The cast turns a negative value into a huge one, so a single comparison rejects both
            // -1 and 3.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "The capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override ColliderShape.Kind ShapeKind => ColliderShape.Kind.Capsule;

    internal override void ApplyDimensions(ColliderShape shape, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case 0:
                shape.Axis = Vector3.UnitX;
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                shape.Axis = Vector3.UnitZ;
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                shape.Axis = Vector3.UnitY;
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }
        shape.Radius = MathF.Max(MathF.Abs(_radius) * across, PhysicsWorld.MinimumExtent);
        // The caps are taken off the scaled half height. Radius 0.5 and height 2 along Y at scale
        // (1, 2, 3) give radius 0.5 * 3 = 1.5 and half segment 2 * 2 * 0.5 - 1.5 = 0.5, given a
        // smaller MinimumExtent.
        shape.HalfSegment = MathF.Max(MathF.Abs(_height) * along * 0.5f - shape.Radius, 0f);
    }
}
