/*
 * Follows an enemy from Init to death: the check for required components, hits and who dealt them,
 * the thinning of groups, drops, kill events, speed and attacks. EnemyRig supplies the scene and
 * returns enemies that are already initialised and have run one frame. Most tests deal damage
 * through Hit, straight to Health, and then read the enemy, the manager's counts or the objects
 * left in the scene. Effects that need a frame, such as destruction and emission colours, are read
 * only after the host has been stepped.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class EnemyControllerTests
{
    /// <summary>
    /// Goes straight to Health and skips colliders and damage receivers, so the amount is taken
    /// unscaled. The source matters, because the enemy reacts differently to the player and to
    /// another enemy.
    /// </summary>
    private static void Hit(EnemyController enemy, float damage, GameObject? source) =>
        enemy.Health!.TakeDamage(damage, source);

    [Fact]
    public void An_enemy_built_without_its_actor_stops_at_init_naming_it()
    {
        using var rig = new EnemyRig();
        var go = new GameObject("enemy");
        var enemy = go.AddComponent<EnemyController>();
        // Health is present and Actor is not, so the error must name the part that is really
        // missing.
        go.AddComponent<Health>();
        var e = Assert.Throws<InvalidOperationException>(enemy.Init);
        Assert.Contains("needs Actor", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_group_of_four_loses_its_figures_one_by_one_and_its_first_figure_falls_at_death()
    {
        using var rig = new EnemyRig();
        var group = rig.Enemy(figures: 4);
        bool[] Shown() => group.groupEnemies.Select(f => f.GameObject.ActiveSelf).ToArray();

        // 100 - 40 leaves 60 percent, and 60 percent of 4 figures is 2.4, shown as 3. The next hit
        // leaves exactly half, which shows 2. Figures vanish from the end of the array, so the
        // first is the last one standing.
        Hit(group, 40f, rig.Player.GameObject);
        Assert.Equal(new[] { true, true, true, false }, Shown());
        Hit(group, 10f, rig.Player.GameObject);
        Assert.Equal(new[] { true, true, false, false }, Shown());

        // Taken before the killing blow, because the figure leaves the group at death and outlives
        // it.
        var first = group.groupEnemies[0];
        Hit(group, 50f, rig.Player.GameObject);
        // Without a parent the figure is not destroyed along with the group's object, so its fall
        // can still be seen.
        Assert.Null(first.Transform.Parent);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.True(first.GetBool(EnemyMobile.k_AnimDeathParameter));
        Assert.NotNull(first.GetComponent<Rigidbody>());

        rig.Host.Step();
        Assert.False(group.IsAlive());
        // The fallen figure is removed by itself some time later, and 3.6 s must be enough for
        // that.
        rig.Host.StepSeconds(3.6f);
        Assert.False(first.GameObject.IsAlive());
    }

    [Theory]
    [InlineData(40f, 1f, true)]
    [InlineData(60f, 1f, false)]
    [InlineData(50f, 1f, false)]
    [InlineData(40f, 0f, false)]
    public void Every_death_leaves_gold_and_loot_only_when_the_target_is_below_half_health(float playerHealth, float dropRate, bool loot)
    {
        using var rig = new EnemyRig();
        rig.Player.CurrentHealth = playerHealth;
        var enemy = rig.Enemy(dropRate: dropRate);
        Hit(enemy, 10f, rig.Player.GameObject);
        Hit(enemy, 1000f, rig.Player.GameObject);
        // This blow lands after death. Still finding only one coin proves that death is handled
        // once.
        Hit(enemy, 1000f, rig.Player.GameObject);

        Assert.Equal(1, rig.Count(EnemyRig.CoinName));
        Assert.Equal(loot ? 1 : 0, rig.Count(EnemyRig.LootName));
    }

    [Fact]
    public void Killing_one_of_three_announces_two_remaining()
    {
        using var rig = new EnemyRig();
        var enemies = new[] { rig.Enemy("a"), rig.Enemy("b"), rig.Enemy("c") };
        Assert.Equal(3, rig.Manager.NumberOfEnemiesTotal);

        Hit(enemies[1], 1000f, rig.Player.GameObject);

        // The count in the event already leaves out the enemy that died, so it reads 2 and not 3.
        // The total stays at 3 because it does not drop with kills.
        var kill = Assert.Single(rig.Kills);
        Assert.Same(enemies[1].GameObject, kill.Enemy);
        Assert.Equal(2, kill.RemainingEnemyCount);
        Assert.Equal(2, rig.Manager.NumberOfEnemiesRemaining);
        Assert.Equal(3, rig.Manager.NumberOfEnemiesTotal);
    }

    [Fact]
    public void An_enemy_that_falls_off_the_world_leaves_the_count_without_a_kill()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Enemy();
        // Far enough below the world for the enemy to be removed within two frames, with no damage
        // dealt.
        enemy.Transform.Position = new System.Numerics.Vector3(0f, -25f, 0f);
        rig.Host.Step(2);
        Assert.False(enemy.IsAlive());
        Assert.Empty(rig.Kills);
        Assert.Equal(0, rig.Manager.NumberOfEnemiesRemaining);
    }

    [Fact]
    public void A_hit_from_another_enemy_costs_health_but_neither_flashes_nor_turns_it()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Enemy("target", figures: 2);
        var other = rig.Enemy("other");
        var renderer = enemy.GetComponentInChildren<MeshRenderer>()!;
        int damagedEvents = 0;
        enemy.onDamaged += () => damagedEvents++;
        rig.Host.Step();
        // Emission is read by material slot: slot 1 is the eye and slot 0 the body, in the order
        // the rig assigns them.
        Assert.Equal(Color.Red, renderer.GetDrawEmission(1));
        Assert.Equal(Color.Black, renderer.GetDrawEmission(0));

        // The hit takes 60 of 100, which would hide the second of two figures had the player dealt
        // it (0.4 * 2 = 0.8, shown as 1). From another enemy only the health changes.
        Hit(enemy, 60f, other.GameObject);
        rig.Host.Step();
        Assert.Equal(40f, enemy.Health!.CurrentHealth);
        Assert.Equal(0, damagedEvents);
        Assert.Null(enemy.KnownDetectedTarget);
        Assert.True(enemy.groupEnemies[1].GameObject.ActiveSelf);
        Assert.Equal(Color.Black, renderer.GetDrawEmission(0));

        Hit(enemy, 1f, rig.Player.GameObject);
        rig.Host.Step();
        Assert.Equal(1, damagedEvents);
        Assert.Same(rig.Player.GameObject, enemy.KnownDetectedTarget);
        Assert.NotEqual(Color.Black, renderer.GetDrawEmission(0));
        // The body's flash has faded back to black by 0.6 s after the hit.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(Color.Black, renderer.GetDrawEmission(0));
    }

    [Fact]
    public void Speed_follows_the_player_upgrade_and_enemies_list_themselves_while_enabled()
    {
        using var rig = new EnemyRig(speedUpgradePercent: 20);
        var enemy = rig.Enemy();
        // The rig's move speed of 5 raised by the upgrade's 20 percent gives 6.
        Assert.Equal(6f, enemy.NavMeshAgent!.Speed, 3);
        Assert.Contains(enemy, EnemySpawner.enemyControllerList);
        enemy.GameObject.SetActive(false);
        Assert.DoesNotContain(enemy, EnemySpawner.enemyControllerList);
    }

    [Fact]
    public void No_attack_while_the_end_of_game_fade_runs()
    {
        using var rig = new EnemyRig();
        new GameObject("flow").AddComponent<GameFlowManager>();
        WeaponController weapon = null!;
        // The gun is attached through the build callback because that runs before Init, which is
        // where the enemy must find the weapon and become its owner.
        var enemy = rig.Enemy(build: root =>
        {
            var gun = new GameObject("gun");
            gun.Transform.SetParent(root.Transform, false);
            weapon = gun.AddComponent<WeaponController>();
            weapon.ShootType = WeaponShootType.Automatic;
            weapon.DelayBetweenShots = 0.1f;
            weapon.WeaponDamagePercent = 50;
        });
        Assert.Same(enemy.GameObject, weapon.Owner);
        Assert.Equal(7.5f, weapon.TotalDamage);
        rig.Host.Step(10);

        var target = new System.Numerics.Vector3(0f, 0f, 10f);
        Assert.True(enemy.TryAtack(target));
        // A dot product above 0.999 allows the barrel to be off by about 2.5 degrees at most.
        Assert.True(System.Numerics.Vector3.Dot(weapon.Transform.Forward, System.Numerics.Vector3.Normalize(target - weapon.Transform.Position)) > 0.999f);
        // Waits longer than the 0.1 s between shots, so the refusal below comes from the end of
        // the game and not from the weapon still cooling down.
        rig.Host.StepSeconds(0.2f);

        EventManager.Broadcast(Events.PlayerDeathEvent);
        Assert.False(enemy.TryAtack(target));
    }
}
