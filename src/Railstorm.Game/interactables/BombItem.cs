using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A bomb on the track that explodes when a shot touches it.</summary>
public class BombItem : Behaviour
{
    /// <summary>Called by a projectile whose sweep touches the bomb's collider.</summary>
    public virtual void OnHit(Vector3 point, Vector3 normal, Collider collider) { }
}
