/*
 * Fires real projectiles from a fixture weapon at box targets and reads the result from the
 * targets' health and the number of projectiles left. Each test sets up its scene first, shoots,
 * and then steps the host so that the projectile can sweep forward along +Z. Targets start with
 * 100 health and the weapon usually deals 20, so 80 means one direct hit. Projectile settings have
 * to go into ConfigureProjectile before MakeWeapon. The last two tests check velocity, which
 * depends on when the holder moves within a frame.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class ProjectileTests
{
    /// <summary>
    /// The weapon gets one frame to run before it is used. The assertion makes sure that the shot
    /// really left, so a later failure concerns the projectile and not the trigger.
    /// </summary>
    private static void FireOnce(CombatFixture f, WeaponController weapon)
    {
        f.Step();
        Assert.True(weapon.HandleShootInputs(true, true, false));
    }

    [Fact]
    public void A_shot_sweeps_into_the_nearest_target_deals_its_damage_once_and_disappears()
    {
        using var f = new CombatFixture();
        var weapon = f.MakeWeapon(baseDamage: 20);
        var near = CombatFixture.Target(new Vector3(0f, 0f, 5f));
        var far = CombatFixture.Target(new Vector3(0f, 0f, 8f));
        // Recording the source of every hit checks two things at once: a single entry means the
        // damage was dealt once, and its value must be the weapon's owner.
        var hits = new List<GameObject?>();
        near.Health.OnDamaged += (_, source) => hits.Add(source);

        FireOnce(f, weapon);
        f.StepSeconds(1f);

        Assert.Equal(80f, near.Health.CurrentHealth);
        Assert.Equal(100f, far.Health.CurrentHealth);
        Assert.Equal(new[] { weapon.Owner }, hits);
        Assert.Equal(0, CombatFixture.ProjectileCount());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_trigger_volume_is_hit_only_when_it_carries_a_damage_receiver(bool damageable, bool passesThrough)
    {
        using var f = new CombatFixture();
        var weapon = f.MakeWeapon(baseDamage: 20);
        // The zone stands in front of the wall, so exactly one of them loses 20: the wall at 80
        // shows that the shot passed through, the zone at 80 that it was stopped.
        var zone = CombatFixture.Target(new Vector3(0f, 0f, 4f), trigger: true, damageable: damageable);
        var wall = CombatFixture.Target(new Vector3(0f, 0f, 8f));

        FireOnce(f, weapon);
        f.StepSeconds(1f);

        Assert.Equal(passesThrough ? 80f : 100f, wall.Health.CurrentHealth);
        Assert.Equal(passesThrough ? 100f : 80f, zone.Health.CurrentHealth);
    }

    [Fact]
    public void A_shot_never_hits_its_shooter_nor_a_collider_marked_to_be_ignored()
    {
        using var f = new CombatFixture();
        var weapon = f.MakeWeapon(baseDamage: 20);
        // The shooter's own body wraps the muzzle, so the first sweep starts inside it.
        var body = weapon.Owner!.AddComponent<BoxCollider>();
        body.Size = new Vector3(2f, 2f, 2f);
        weapon.Owner.AddComponent<Health>().MaxHealth = 100f;
        weapon.Owner.AddComponent<Damageable>();
        // The ghost stands in the line of fire before the target, so damage on the target proves
        // that the shot went through it and did not just miss.
        var ghost = CombatFixture.Target(new Vector3(0f, 0f, 3f));
        ghost.Collider.GameObject.AddComponent<IgnoreHitDetection>();
        var target = CombatFixture.Target(new Vector3(0f, 0f, 6f));

        FireOnce(f, weapon);
        f.StepSeconds(1f);

        Assert.Equal(100f, weapon.Owner.GetComponent<Health>()!.CurrentHealth);
        Assert.Equal(100f, ghost.Health.CurrentHealth);
        Assert.Equal(80f, target.Health.CurrentHealth);
    }

    [Fact]
    public void An_obstacle_between_the_players_camera_and_the_muzzle_is_hit_in_the_frame_of_the_shot()
    {
        using var f = new CombatFixture();
        var weapon = f.MakeWeapon(baseDamage: 20);
        var camera = new GameObject("WeaponCamera");
        camera.Transform.SetParent(weapon.Owner!.Transform, false);
        // The camera sits at z -1 and the obstacle fills z -0.6 to -0.4, behind the muzzle. A
        // projectile flying forward from the muzzle could never reach it, so the damage has to
        // come from a check along the line from camera to muzzle.
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        weapon.Owner.AddComponent<PlayerWeaponsManager>().WeaponCamera = camera.AddComponent<Camera>();
        var obstacle = CombatFixture.Target(new Vector3(0f, 0f, -0.5f));
        obstacle.Collider.Size = new Vector3(1f, 1f, 0.2f);
        var ahead = CombatFixture.Target(new Vector3(0f, 0f, 5f));

        FireOnce(f, weapon);
        // No frame is stepped after the shot, so the hit must already have been handled within the
        // shooting call.
        Assert.Equal(80f, obstacle.Health.CurrentHealth);

        f.StepSeconds(1f);
        // Health still at 80 a second later shows that the early hit ended the projectile and did
        // not damage the obstacle again.
        Assert.Equal(80f, obstacle.Health.CurrentHealth);
        Assert.Equal(100f, ahead.Health.CurrentHealth);
        Assert.Equal(0, CombatFixture.ProjectileCount());
    }

    [Fact]
    public void An_explosive_shot_hurts_the_target_directly_and_every_body_in_range_once()
    {
        using var f = new CombatFixture();
        f.ConfigureProjectile = p =>
        {
            var area = p.GameObject.AddComponent<DamageArea>();
            area.AreaOfEffectDistance = 3f;
            // A constant ratio makes the area damage 10 at any distance within the 3 m, so the
            // expected numbers do not depend on the exact point of impact.
            area.DamageRatioOverDistance = _ => 0.5f;
            p.AreaOfDamage = area;
        };
        var weapon = f.MakeWeapon(baseDamage: 20);

        // One body with three hit colliders, all in range.
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0f, 0f, 6f);
        var health = body.AddComponent<Health>();
        health.MaxHealth = 100f;
        health.Init();
        // The nested boxes share the one Health on their parent. If the explosion counted
        // colliders instead of bodies, the list would hold three area hits.
        foreach (float size in new[] { 1f, 0.8f, 0.6f })
        {
            var part = new GameObject("Part");
            part.Transform.SetParent(body.Transform, false);
            part.AddComponent<BoxCollider>().Size = new Vector3(size);
            part.AddComponent<Damageable>().DamageMultiplier = 2f;
        }
        // The order of the list is part of the check: the explosion comes first with 20 x 0.5 =
        // 10, then the direct hit with 20 x 2 = 40.
        var amounts = new List<float>();
        health.OnDamaged += (amount, _) => amounts.Add(amount);
        // The shot strikes the body's front face near z 5.5, which puts this target about 1.5 m
        // from the blast and the next one about 8 m away.
        var bystander = CombatFixture.Target(new Vector3(1.5f, 0f, 5.5f));
        var outOfRange = CombatFixture.Target(new Vector3(8f, 0f, 5.5f));

        FireOnce(f, weapon);
        f.StepSeconds(1f);

        // The explosion ignores the damage multiplier; the direct hit does not.
        Assert.Equal(new[] { 10f, 40f }, amounts);
        Assert.Equal(90f, bystander.Health.CurrentHealth);
        Assert.Equal(100f, outOfRange.Health.CurrentHealth);
    }

    [Fact]
    public void A_shot_that_hits_nothing_disappears_after_its_lifetime()
    {
        using var f = new CombatFixture();
        f.ConfigureProjectile = p => p.MaxLifeTime = 2f;
        var weapon = f.MakeWeapon();
        FireOnce(f, weapon);
        // This stops one frame of 1/16 s before the 2 s lifetime, and the next step ends one frame
        // after it.
        f.StepSeconds(1.9375f);
        Assert.Equal(1, CombatFixture.ProjectileCount());
        f.StepSeconds(0.125f);
        Assert.Equal(0, CombatFixture.ProjectileCount());
    }
    // Enemies turn their gun onto the target in one frame; the shot must take along the holder's motion only, not that
    // swing divided by the frame time, or the same shot flies further the higher the frame rate.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_shot_that_inherits_velocity_takes_along_its_holders_motion_at_every_frame_rate(int fps)
    {
        using var f = new CombatFixture();
        f.ConfigureProjectile = p =>
        {
            p.InheritWeaponVelocity = true;
            p.MaxLifeTime = 5f;
        };
        var weapon = f.MakeWeapon();
        var holder = weapon.Owner!;
        var holderVelocity = new Vector3(3f, 0f, 0f);
        float frame = 1f / fps;
        // The holder moves before the step and by the same frame time, so the weapon sees a
        // displacement that fits the step's delta time.
        void Frame()
        {
            holder.Transform.Position += holderVelocity * frame;
            f.Host.Step(1, frame);
        }

        // A quarter second of steady motion comes first, so that the holder's velocity has been
        // measured before the gun swings.
        for (int i = 0; i < fps / 4; i++) Frame();
        // The swing to the aim: the muzzle, half a metre out, jumps sideways within this one frame.
        weapon.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        Frame();
        // The start is read after the swing and right before the shot, so it is the muzzle
        // position the projectile leaves from.
        var start = weapon.WeaponMuzzle!.Position;
        Assert.True(weapon.HandleShootInputs(true, true, false));
        var shot = SceneManager.FindObjectsOfType<ProjectileStandard>().Single();
        for (int i = 0; i < fps / 2; i++) Frame();

        // Half a second along the muzzle's new forward (+X) at the shot's speed, plus the holder's own 1.5 m.
        var expected = start + new Vector3(0.5f * 16f, 0f, 0f) + holderVelocity * 0.5f;
        // The muzzle's swing covers about 0.7 m in one frame, which at 144 frames per second would
        // count as roughly 100 m/s. Inheriting that would put the shot tens of metres off, far
        // outside the 5 cm allowed.
        Assert.InRange(Vector3.Distance(shot.Transform.Position, expected), 0f, 0.05f);
    }
    // Enemies are moved by their navigation agents after Update; the holder's velocity must still be its displacement
    // over that same frame's time when the frame times vary from frame to frame, as they do in a window.
    [Fact]
    public void The_holders_velocity_is_right_when_it_moves_after_update_at_varying_frame_times()
    {
        using var f = new CombatFixture();
        var weapon = f.MakeWeapon();
        var walker = weapon.Owner!.AddComponent<LateWalker>();
        walker.Velocity = new Vector3(0f, 0f, 5f);
        // Neighbouring frame times differ by up to 4.8 times. A displacement from a 1/30 s frame
        // divided by the following 1/144 s would give 24 m/s instead of 5.
        float[] frames = [1f / 30f, 1f / 144f, 1f / 60f, 1f / 144f, 1f / 30f, 1f / 90f];
        f.Host.Step(1, 1f / 60f);
        for (int i = 0; i < 24; i++)
        {
            f.Host.Step(1, frames[i % frames.Length]);
            // The walker only starts in the step before the loop, so the first pass is left
            // unchecked while the measurement settles.
            if (i > 0) Assert.InRange(Vector3.Distance(weapon.MuzzleWorldVelocity, walker.Velocity), 0f, 1e-3f);
        }
    }

    /// <summary>
    /// Moves its object from a coroutine, which resumes after Update, and so reproduces the order
    /// in which the agents move enemies. Each pass covers the velocity times that frame's own delta
    /// time.
    /// </summary>
    private sealed class LateWalker : Behaviour
    {
        public Vector3 Velocity;

        protected override void Start() => StartCoroutine(Walk());

        private System.Collections.IEnumerator Walk()
        {
            while (true)
            {
                Transform.Position += Velocity * Time.DeltaTime;
                yield return null;
            }
        }
    }
}
