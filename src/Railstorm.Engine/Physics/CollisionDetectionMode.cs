namespace Railstorm.Engine;

/// <summary>How a rigidbody's contacts are found. Discrete bodies still get swept in steps where they move farther than half their thinnest extent.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,

    /// <summary>Sweeps the body between steps so small fast bodies do not tunnel through thin colliders.</summary>
    Continuous = 1,
}
