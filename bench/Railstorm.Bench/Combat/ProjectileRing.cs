using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Bench.Combat;

/// <summary>Bullets fired outwards in a ring, slow and high, so all of them stay in flight for the whole benchmark.</summary>
internal static class ProjectileRing
{
    public static void Fire(HeadlessHost host, int count, float height)
    {
        var shooter = new GameObject("shooter");
        var weapon = EngineObject.Instantiate(host.Runtime.Templates.Get<WeaponController>(TemplateNames.WeaponHornet), shooter.Transform);
        weapon.Owner = shooter;
        weapon.Init(10, false);
        var bullet = host.Runtime.Templates.Get(TemplateNames.ProjectileBullet);
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            var direction = new Vector3(MathF.Cos(angle), 0.02f, MathF.Sin(angle));
            ProjectileStandard projectile;
            // Held in a build so the lifetime is set before the projectile wakes and schedules its end.
            using (host.Runtime.BeginBuild())
            {
                var go = EngineObject.Instantiate(bullet, new Vector3(0f, height + i % 5, 0f), MathUtil.LookRotation(direction));
                projectile = go.GetComponent<ProjectileStandard>()!;
                projectile.Speed = 2f;
                projectile.MaxLifeTime = 1e6f;
            }
            projectile.Shoot(weapon);
        }
    }
}
