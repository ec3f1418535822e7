using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Marks a collider that projectiles never hit.</summary>
public class IgnoreHitDetection : Behaviour
{
}
