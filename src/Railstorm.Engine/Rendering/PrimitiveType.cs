namespace Railstorm.Engine;

/// <summary>The built-in shapes. Sizes: cube 1; sphere 1 across; cylinder and capsule 1 across and 2 tall; cone 1 across
/// and 1 tall, tip up; plane 10 × 10 facing up; quad 1 × 1 facing −Z (towards a camera looking along +Z).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Quad,
}
