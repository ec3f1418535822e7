using System.Numerics;

namespace Railstorm.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override ColliderShape.Kind ShapeKind => ColliderShape.Kind.Sphere;

    internal override void ApplyDimensions(ColliderShape shape, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        shape.Radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), PhysicsWorld.MinimumExtent);
    }
}
