/*
 * Checks that a bomb damages either everything in its area or only the collider it was hit on, and
 * that it goes off a single time. Two targets stand at different distances from the bomb at the
 * origin. The test calls OnHit directly, so no projectile is needed.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Interactables;

public sealed class BombItemTests
{
    private static Health Target(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var health = go.AddComponent<Health>();
        health.MaxHealth = 100f;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<Damageable>().DamageMultiplier = 2f;
        return health;
    }

    /// <summary>
    /// Area damage falls off linearly from the bomb's own position: at distance 2 of 4 it is 40 *
    /// 0.5 = 20, at distance 3 it is 10, and the multiplier of 2 is left out. A direct hit does use
    /// it, 40 * 2 = 80, and spares the neighbour.
    /// </summary>
    [Theory]
    [InlineData(true, 100f - 40f * 0.5f, 100f - 40f * 0.25f)]
    [InlineData(false, 100f - 40f * 2f, 100f)]
    public void A_bomb_hurts_by_area_or_else_only_what_was_hit_and_goes_off_once(bool withArea, float hitAfter, float nearAfter)
    {
        using var host = new HeadlessHost();
        var bombObject = new GameObject("bomb");
        bombObject.AddComponent<BoxCollider>();
        var bomb = bombObject.AddComponent<BombItem>();
        bomb.Damage = 40f;
        if (withArea)
        {
            var area = bombObject.AddComponent<DamageArea>();
            area.AreaOfEffectDistance = 4f;
            bomb.AreaOfDamage = area;
        }
        var hit = Target("hit", new Vector3(2f, 0f, 0f));
        var near = Target("near", new Vector3(0f, 0f, 3f));
        host.Step();

        var collider = hit.GetComponent<Collider>()!;
        bomb.OnHit(new Vector3(1.5f, 0f, 0f), Vector3.UnitX, collider);
        // The repeated hit comes before any step, while the bomb object still exists, so the bomb
        // itself has to ignore it.
        bomb.OnHit(new Vector3(1.5f, 0f, 0f), Vector3.UnitX, collider);
        Assert.Equal(hitAfter, hit.CurrentHealth, 3);
        Assert.Equal(nearAfter, near.CurrentHealth, 3);
        host.Step();
        Assert.False(bombObject.IsAlive());
    }
}
