/*
 * Checks explosion damage by placing bodies at known distances from a DamageArea and comparing
 * their health with worked values. Body builds a root holding Health with damageable colliders on
 * child objects, the layout in which one blast can touch the same body several times. The host is
 * stepped before each blast, so the new objects have been through a frame when the area looks for
 * them.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

public sealed class DamageAreaTests
{
    /// <summary>
    /// The parts have no offset from the root, so each collider sits exactly at the given position
    /// and the distance in the expected values is simply that position's distance.
    /// </summary>
    private static Health Body(string name, Vector3 position, int colliders, float multiplier = 1f)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var health = root.AddComponent<Health>();
        health.MaxHealth = 100f;
        for (int i = 0; i < colliders; i++)
        {
            var part = new GameObject($"{name} part {i}");
            part.Transform.SetParent(root.Transform, false);
            part.AddComponent<SphereCollider>().Radius = 0.3f;
            part.AddComponent<Damageable>().DamageMultiplier = multiplier;
        }
        return health;
    }

    [Fact]
    public void Each_body_is_hurt_once_with_falloff_measured_from_the_area_and_its_owner_takes_the_self_damage_factor()
    {
        using var host = new HeadlessHost();
        var area = new GameObject("explosion").AddComponent<DamageArea>();
        area.AreaOfEffectDistance = 5f;
        // Three hit colliders on one body, and armour that explosions ignore.
        var armoured = Body("armoured", new Vector3(3f, 0f, 0f), colliders: 3, multiplier: 4f);
        var owner = Body("owner", new Vector3(0f, 0f, 1f), colliders: 1);
        var far = Body("far", new Vector3(0f, 0f, -9f), colliders: 1);
        host.Step();

        // The sphere is centred away from the area's object; the falloff still runs from the object.
        area.InflictDamageInArea(50f, new Vector3(2f, 0f, 0f), LayerMask.Everything, QueryTriggerInteraction.Collide, owner.GameObject);

        // The body is 3 units from the area's object, so the loss is 50 * (1 - 0.6) = 20 and 80
        // remains. Measured from the sphere's centre, 1 unit away, it would lose 40; counted once
        // per collider, 60; with the multiplier of 4, 80.
        Assert.Equal(100f - 50f * (1f - 3f / 5f), armoured.CurrentHealth, 3);
        // At 1 unit the falloff leaves 50 * 0.8 = 40, and the owner takes half of that, so 80
        // remains.
        Assert.Equal(100f - 50f * (1f - 1f / 5f) * 0.5f, owner.CurrentHealth, 3);
        Assert.Equal(100f, far.CurrentHealth);
    }

    [Fact]
    public void Colliders_without_a_damageable_or_health_are_skipped_and_the_bodies_beside_them_are_still_hurt()
    {
        using var host = new HeadlessHost();
        var area = new GameObject("explosion").AddComponent<DamageArea>();
        area.AreaOfEffectDistance = 5f;
        // The wall and the orphan both sit at the blast's centre, so they are certainly within
        // range. An exception on either would end the call and fail the test.
        new GameObject("wall").AddComponent<BoxCollider>();
        var orphan = new GameObject("orphan");
        orphan.AddComponent<SphereCollider>();
        orphan.AddComponent<Damageable>();
        var body = Body("body", new Vector3(1f, 0f, 0f), colliders: 1);
        host.Step();

        area.InflictDamageInArea(10f, Vector3.Zero, LayerMask.Everything, QueryTriggerInteraction.Collide, null);

        // 10 * (1 - 0.2) = 8 is lost, leaving 92.
        Assert.Equal(100f - 10f * (1f - 1f / 5f), body.CurrentHealth, 3);
        Assert.True(orphan.IsAlive());
    }
}
