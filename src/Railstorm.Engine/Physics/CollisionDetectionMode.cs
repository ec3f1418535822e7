namespace Railstorm.Engine;

public enum CollisionDetectionMode
{
    Discrete = 0,

    /// <summary>Sweeps the body between steps so small fast bodies do not tunnel through thin colliders.</summary>
    Continuous = 1,
}
