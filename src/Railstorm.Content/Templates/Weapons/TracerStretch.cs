using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Grows a projectile's streak from nothing to its full length as the shot leaves the muzzle, so it never reaches back
/// through the weapon into the eye.
/// </summary>
public sealed class TracerStretch : Behaviour
{
    public ProjectileBase? projectile;
    public Transform? streak;
    public float length = 1f;
    public float width = 0.05f;

    protected override void LateUpdate()
    {
        if (!projectile.IsAlive() || !streak.IsAlive()) return;
        float travelled = Vector3.Distance(projectile.InitialPosition, projectile.Transform.Position);
        float shown = MathF.Max(0.05f, MathF.Min(length, travelled));
        streak.LocalScale = new Vector3(width, width, shown);
        streak.LocalPosition = new Vector3(0f, 0f, -shown * 0.5f);
    }
}
