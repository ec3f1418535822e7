using System.Numerics;

namespace Railstorm.Engine;

/// <summary>A box volume of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override ColliderShape.Kind ShapeKind => ColliderShape.Kind.Box;

    internal override void ApplyDimensions(ColliderShape shape, Vector3 scale) =>
        shape.HalfExtents = Vector3.Max(Vector3.Abs(_size * scale) * 0.5f, new Vector3(PhysicsWorld.MinimumExtent));
}
