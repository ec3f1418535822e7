/*
 * Vector and scalar helpers that return new values and leave their arguments unchanged.
 */
using System.Numerics;

namespace Plinth.Utils.Extensions;

public static class MathExtension
{
    public static Vector3 SetX(this Vector3 vec, float x) => vec with { X = x };
    public static Vector3 SetY(this Vector3 vec, float y) => vec with { Y = y };
    public static Vector3 SetZ(this Vector3 vec, float z) => vec with { Z = z };

    public static Vector3 Multiply(this Vector3 vec, float x, float y, float z) => new(vec.X * x, vec.Y * y, vec.Z * z);
    public static Vector3 Multiply(this Vector3 vec, Vector3 other) => vec * other;

    public static Vector3 Clamp(this Vector3 vec, Vector3 min, Vector3 max) =>
        new(ClampOne(vec.X, min.X, max.X), ClampOne(vec.Y, min.Y, max.Y), ClampOne(vec.Z, min.Z, max.Z));

    /// <summary>
    /// Linear and unclamped: from 10..20 to 0..100, 15 gives 50 and 25 gives 150. The source bounds
    /// must differ, as their difference is the divisor.
    /// </summary>
    public static float Remap(this float f, float fromMin, float fromMax, float toMin, float toMax) =>
        (f - fromMin) / (fromMax - fromMin) * (toMax - toMin) + toMin;

    /// <summary>
    /// Unlike Math.Clamp, this does not throw when min exceeds max.
    /// </summary>
    private static float ClampOne(float c, float min, float max) => c < min ? min : c > max ? max : c;
}
