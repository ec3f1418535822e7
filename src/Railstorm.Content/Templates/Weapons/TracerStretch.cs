using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Grows a projectile's streak from nothing to its full length as the shot leaves the muzzle, so it never reaches back
/// through the weapon into the eye, and keeps it thin while it is close to the camera: seen from just behind, a streak
/// of full width would lie across the middle of the view as a slab.
/// </summary>
public sealed class TracerStretch : Behaviour
{
    public ProjectileBase? projectile;
    public Transform? streak;
    public float length = 1f;
    public float width = 0.05f;

    /// <summary>Distance from the camera at which the streak reaches its full width; closer it thins to a fifth.</summary>
    public float fullWidthDistance = 8f;

    protected override void LateUpdate()
    {
        if (!projectile.IsAlive() || !streak.IsAlive()) return;
        float travelled = Vector3.Distance(projectile.InitialPosition, projectile.Transform.Position);
        float shown = MathF.Max(0.05f, MathF.Min(length, travelled));
        float w = width;
        var camera = Camera.Main;
        if (camera.IsAlive())
        {
            var rear = projectile.Transform.Position - projectile.Transform.Forward * shown;
            float near = MathF.Min(Vector3.Distance(camera.Transform.Position, rear), Vector3.Distance(camera.Transform.Position, projectile.Transform.Position));
            w *= 0.2f + 0.8f * MathUtil.Clamp01(near / fullWidthDistance);
        }
        streak.LocalScale = new Vector3(w, w, shown);
        streak.LocalPosition = new Vector3(0f, 0f, -shown * 0.5f);
    }
}
