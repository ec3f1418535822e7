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

    /// <summary>
    /// Distance from the camera at which the streak reaches its full width. Closer it thins, and within
    /// <see cref="hiddenDistance"/> it is not drawn: seen end-on from there, any streak is a square in the middle of the view.
    /// </summary>
    public float fullWidthDistance = 8f;
    public float hiddenDistance = 1.5f;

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
            w *= MathUtil.Clamp01((near - hiddenDistance) / MathF.Max(fullWidthDistance - hiddenDistance, 1e-3f));
        }
        streak.LocalScale = new Vector3(MathF.Max(w, 1e-4f), MathF.Max(w, 1e-4f), shown);
        streak.LocalPosition = new Vector3(0f, 0f, -shown * 0.5f);
    }
}
