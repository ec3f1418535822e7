/*
 * Checks the movement states of an enemy as it patrols, follows, attacks and retreats. Chaser lays
 * out a walkable surface, a raised player and one enemy with set ranges; the tests then step the
 * host and watch AiState. Expected times are tested by stepping to just before and just after
 * them, so changing a delay or a range in the game means changing the numbers here.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class EnemyMobileTests
{
    /// <summary>
    /// The surface is made before the enemy so that its agent has ground to stand on. Ranges and
    /// the attack delay are set in the build callback, which runs before the enemy's Init.
    /// </summary>
    private static EnemyMobile Chaser(EnemyRig rig, float delayAttack, Vector3 position)
    {
        var surface = new GameObject("ground").AddComponent<NavSurface>();
        surface.AddRectangle(Vector3.Zero, new Vector2(200f, 200f));
        // The player stands on the train, above the ground the enemies walk.
        rig.Player.Transform.Position = new Vector3(0f, 2f, 0f);
        rig.Player.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        EnemyMobile mobile = null!;
        rig.Enemy(position: position, build: root =>
        {
            root.AddComponent<CapsuleCollider>();
            var detection = root.GetComponentInChildren<DetectionModule>()!;
            // Wide enough to cover a start 30 units away, while the attack range of 6 still forces
            // the enemy to walk most of the way.
            detection.DetectionRange = 60f;
            detection.AttackRange = 6f;
            mobile = root.AddComponent<EnemyMobile>();
            mobile.delayAttack = delayAttack;
        });
        return mobile;
    }

    [Fact]
    public void An_enemy_sees_the_player_chases_it_on_the_surface_and_attacks_in_range()
    {
        using var rig = new EnemyRig();
        var mobile = Chaser(rig, delayAttack: 0f, position: new Vector3(0f, 0f, -30f));
        rig.Host.Step(2);
        Assert.Equal(EnemyMobile.AIState.Follow, mobile.AiState);

        // At speed 5 the 24 or so units to cover take about 5 s, so the limit of 20 s is reached
        // only if the chase stalls.
        Assert.True(rig.Host.StepUntil(() => mobile.AiState == EnemyMobile.AIState.Attack, maxSeconds: 20f));
        Assert.InRange(Vector3.Distance(mobile.Transform.Position, Vector3.Zero), 0f, 6f);
    }

    [Fact]
    public void No_attack_before_the_attack_delay_has_run_out()
    {
        using var rig = new EnemyRig();
        // From 4 units away and 2 below, the player is about 4.5 off and already within the attack
        // range of 6. The delay of 3 s is thus the one thing holding the attack back: no attack at
        // 2.5 s, attack at 3.5 s.
        var mobile = Chaser(rig, delayAttack: 3f, position: new Vector3(0f, 0f, -4f));
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(EnemyMobile.AIState.Follow, mobile.AiState);
        rig.Host.StepSeconds(1f);
        Assert.Equal(EnemyMobile.AIState.Attack, mobile.AiState);
    }

    [Fact]
    public void A_target_out_of_sight_is_forgotten_after_the_timeout()
    {
        using var rig = new EnemyRig();
        var mobile = Chaser(rig, delayAttack: 0f, position: new Vector3(0f, 0f, -30f));
        rig.Host.Step(2);
        var enemy = mobile.GetComponent<EnemyController>()!;
        Assert.True(enemy.IsSeeingTarget);
        // Stops the enemy from walking, so it stays behind the wall placed next.
        enemy.NavMeshAgent!.Enabled = false;

        var wall = new GameObject("wall");
        wall.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, 2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(50f, 50f, 1f);
        rig.Host.Step(2);
        Assert.False(enemy.IsSeeingTarget);
        // Losing sight does not end the chase at once: the target is still remembered and the
        // state stays Follow until the timeout passes.
        Assert.Equal(EnemyMobile.AIState.Follow, mobile.AiState);
        rig.Host.StepSeconds(4.2f);
        Assert.Null(enemy.KnownDetectedTarget);
        Assert.Equal(EnemyMobile.AIState.Patrol, mobile.AiState);
    }

    [Fact]
    public void A_fleeing_boss_runs_off_below_half_health_and_is_gone_eight_seconds_later()
    {
        using var rig = new EnemyRig();
        var mobile = Chaser(rig, delayAttack: 0f, position: new Vector3(0f, 0f, -30f));
        mobile.runWhenLoseHP = true;
        rig.Host.Step(2);
        var health = mobile.GetComponent<Health>()!;
        // This leaves 60 of 100 health, above half; the next hit leaves 40. The state changes
        // within the damage call itself, as no frame is stepped before the check.
        health.TakeDamage(40f, rig.Player.GameObject);
        Assert.NotEqual(EnemyMobile.AIState.Retreat, mobile.AiState);
        health.TakeDamage(20f, rig.Player.GameObject);
        Assert.Equal(EnemyMobile.AIState.Retreat, mobile.AiState);
        // 7.8 s and then 8.2 s in total bracket the eight seconds after which the object is
        // removed.
        rig.Host.StepSeconds(7.8f);
        Assert.True(mobile.IsAlive());
        rig.Host.StepSeconds(0.4f);
        Assert.False(mobile.IsAlive());
    }
}
