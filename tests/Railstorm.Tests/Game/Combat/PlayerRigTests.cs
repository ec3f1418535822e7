/*
 * Covers the player rig as a whole: how Init applies saved upgrades, how boosters change health,
 * damage and gold, and what happens on death. Tests build the rig from a CombatFixture, call Init,
 * and call StartGame where weapons and input have to be live. Boosters then go in through
 * AddBoosterData and their effect is read from the rig's health, damageable or static gold
 * percentage. That static field and the saved preferences are shared, which is why the class joins
 * the game statics collection.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class PlayerRigTests
{
    [Fact]
    public void The_speed_upgrade_scales_the_authored_train_rates_and_a_bought_upgrade_multiplies_on_top()
    {
        using var f = new CombatFixture(speedPercent: 20f);
        var locomotive = new GameObject("Train").AddComponent<Locomotive>();
        locomotive.MaxSpeed = 50f;
        locomotive.AccelerationRate = 5f;
        locomotive.BrakingDecelerationRate = 10f;
        locomotive.InertiaDecelerationRate = 2f;
        var rig = f.MakeRig(locomotive: locomotive);

        rig.Init();
        // 20 percent turns 50 into 60 and 5 into 6, while both deceleration rates grow by half: 10
        // to 15 and 2 to 3.
        Assert.Equal(60f, locomotive.MaxSpeed, 4);
        Assert.Equal(6f, locomotive.AccelerationRate, 4);
        Assert.Equal(15f, locomotive.BrakingDecelerationRate, 4);
        Assert.Equal(3f, locomotive.InertiaDecelerationRate, 4);

        rig.UpgradePlayerSpeed();
        // Top speed gains another 20 percent, 60 x 1.2 = 72. The other rates do not follow that
        // factor: the two decelerations, 15 and 3 before, both end at 35.
        Assert.Equal(72f, locomotive.MaxSpeed, 4);
        Assert.Equal(62f, locomotive.AccelerationRate, 4);
        Assert.Equal(35f, locomotive.BrakingDecelerationRate, 4);
        Assert.Equal(35f, locomotive.InertiaDecelerationRate, 4);
    }

    [Fact]
    public void Init_takes_health_and_attack_from_the_upgrades_and_starts_without_boosts_or_input()
    {
        using var f = new CombatFixture(health: 140f, attack: 33.9f);
        // Given a nonzero value first, so the check for 0 proves that Init resets the static
        // field.
        PlayerCharacterController.BoosterGoldPercent = 2f;
        var actors = new GameObject("Actors").AddComponent<ActorsManager>();
        var rig = f.MakeRig();
        rig.Init();

        Assert.Equal(0f, PlayerCharacterController.BoosterGoldPercent);
        Assert.Equal(140f, rig.PlayerHealth!.MaxHealth);
        Assert.Equal(140f, rig.PlayerHealth.CurrentHealth);
        // The fractional attack of 33.9 is cut to 33, not rounded to 34.
        Assert.Equal(33, rig.PlayerWeaponsManager!.BasePlayerDamage);
        Assert.False(rig.PlayerWeaponsManager.Enabled);
        Assert.False(rig.PlayerInputHandler!.Enabled);
        Assert.Same(rig.GameObject, actors.Player);

        rig.StartGame();
        Assert.True(rig.PlayerWeaponsManager.Enabled);
        Assert.True(rig.PlayerInputHandler.Enabled);
    }

    [Fact]
    public void The_healing_booster_heals_a_share_of_current_health_every_five_seconds_up_to_the_maximum()
    {
        using var f = new CombatFixture(health: 200f);
        var rig = f.MakeRig();
        rig.Init();
        var health = rig.PlayerHealth!;
        int healedCallbacks = 0;
        health.OnHealed += _ => healedCallbacks++;
        f.Step(); // a health fills up before its first frame
        health.CurrentHealth = 100f;

        rig.AddBoosterData(new HealingBoosterSO { healingOverTimePercent = 10 });
        // Ends just short of the five-second mark; the next quarter second crosses it and heals 10
        // percent of 100.
        f.StepSeconds(4.8125f);
        Assert.Equal(100f, health.CurrentHealth);
        f.StepSeconds(0.25f);
        Assert.Equal(110f, health.CurrentHealth, 3);
        f.StepSeconds(5f);
        // The share is taken from current health, so the second heal is 10 percent of 110, which
        // is 11.
        Assert.Equal(121f, health.CurrentHealth, 3);

        rig.AddBoosterData(new HealingBoosterSO { healingOverTimePercent = 90 });
        f.StepSeconds(5.25f);
        // A 90 percent share of 121 would overshoot 200, so the result is capped at the maximum.
        Assert.Equal(200f, health.CurrentHealth);
        // Booster healing changes health without raising OnHealed.
        Assert.Equal(0, healedCallbacks);

        health.CurrentHealth = 0f;
        // Long enough for two heal intervals, and health at zero still does not rise.
        f.StepSeconds(10f);
        Assert.Equal(0f, health.CurrentHealth);
    }

    [Fact]
    public void Supply_boosters_raise_maximum_health_with_a_full_heal_and_scale_damage_taken()
    {
        using var f = new CombatFixture(health: 100f);
        var rig = f.MakeRig();
        rig.Init();
        var health = rig.PlayerHealth!;
        // Lowered first, so that reaching 150 shows a full heal and not just the 50 points added
        // to the maximum.
        health.CurrentHealth = 30f;

        rig.AddBoosterData(new MaxHealthBoosterSO { maxHealthBoostPercent = 50 });
        Assert.Equal(150f, health.TotalMaxHealth);
        Assert.Equal(150f, health.CurrentHealth);

        // Negative percentages reduce damage and they add up: -20 and -10 give a factor of 0.7, so
        // a hit of 10 takes 7. Multiplying the factors would give 7.2 and fail the check.
        rig.AddBoosterData(new ReduceDamageBoosterSO { reduceDamagePercent = -20 });
        rig.AddBoosterData(new ReduceDamageBoosterSO { reduceDamagePercent = -10 });
        rig.PlayerDamageable!.InflictDamage(10f, false, null);
        Assert.Equal(143f, health.CurrentHealth, 4);
        rig.PlayerDamageable.InflictDamage(10f, true, null); // explosions skip the multiplier
        Assert.Equal(133f, health.CurrentHealth, 4);

        rig.AddBoosterData(new GoldBoosterSO { goldBoostPercent = 2f });
        rig.AddBoosterData(new GoldBoosterSO { goldBoostPercent = 1f });
        // The later gold booster replaces the earlier one; adding them would give 3.
        Assert.Equal(1f, PlayerCharacterController.BoosterGoldPercent);
    }

    [Theory]
    [InlineData(4, "Lose_Level_Boss_0_4")]
    [InlineData(2, "Lose_Level_0_2")]
    public void Death_puts_the_weapon_away_and_reports_the_loss_once_however_often_the_dead_player_is_hit(int level, string expected)
    {
        using var f = new CombatFixture(health: 50f);
        PlayerPrefsManager.Chapter = 0;
        PlayerPrefsManager.Level = level;
        PlayerPrefsManager.CurrentPlayerWeapon0 = 0;
        var rig = f.MakeRig(weaponSwitchDelay: 0f);
        rig.Init();
        rig.StartGame();
        f.Step(2);
        int deaths = 0;
        Action<PlayerDeathEvent> onDeath = _ => deaths++;
        EventManager.AddListener(onDeath);

        // 80 is more than the 50 health and kills. The next hit and the Kill call then reach a
        // dead player, and Health raises its death event again on such hits, so the rig has to
        // report the loss a single time.
        rig.PlayerDamageable!.InflictDamage(80f, false, null);
        rig.PlayerDamageable.InflictDamage(5f, false, null);
        rig.PlayerHealth!.Kill();
        f.Step(2);

        Assert.True(rig.IsDead);
        Assert.Equal(1, deaths);
        var analytics = f.Host.Runtime.GetSystem<AnalyticsSdk>();
        Assert.Equal(1, analytics.Count(expected));
        // The weapon stays mounted in slot 0, but no slot is active and the weapon itself is
        // switched off.
        Assert.Equal(-1, rig.PlayerWeaponsManager!.ActiveWeaponIndex);
        Assert.Null(rig.PlayerWeaponsManager.GetActiveWeapon());
        Assert.False(rig.PlayerWeaponsManager.GetWeaponAtSlotIndex(0)!.IsWeaponActive);
    }
}
