namespace Railstorm.Engine;

/// <summary>What a track of a <see cref="TweenAnimation"/> drives.</summary>
public enum TweenTrackProperty
{
    LocalPosition,

    /// <summary>Local Euler angles in degrees, interpolated as angles (so keys may spin past 180).</summary>
    LocalRotation,

    LocalScale,

    /// <summary>The local position walked along a path at constant speed, optionally facing along it.</summary>
    LocalPath,

    /// <summary>Through a setter: a float (an alpha, a fill amount...).</summary>
    Float,

    /// <summary>Through a setter: a 2-vector (an anchored position...).</summary>
    Vector2,

    /// <summary>Through a setter: a 3-vector.</summary>
    Vector3,

    /// <summary>Through a setter: a colour.</summary>
    Color,
}
