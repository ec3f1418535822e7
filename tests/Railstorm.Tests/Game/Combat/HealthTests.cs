/*
 * Checks the arithmetic and the event order of Health, and how Damageable scales a hit before
 * passing it on. Most tests call Make, which returns a filled health together with a text log of
 * its damage, heal and death events, so one list comparison covers both amounts and order. The
 * last test builds a parent and child by hand, because there the receiver sits below the object
 * that holds the health.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

public sealed class HealthTests
{
    /// <summary>
    /// MaxHealth is set before the first step so that health starts full at that value. The log is
    /// attached afterwards, and the caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Health Health, List<string> Log) Make(float max = 10f)
    {
        var host = new HeadlessHost();
        var health = new GameObject("target").AddComponent<Health>();
        health.MaxHealth = max;
        host.Step();
        var log = new List<string>();
        health.OnDamaged += (amount, _) => log.Add($"damaged {amount}");
        health.OnHealed += amount => log.Add($"healed {amount}");
        health.OnDie += () => log.Add("die");
        return (host, health, log);
    }

    [Fact]
    public void Overkill_reports_only_what_was_left_and_a_dead_active_object_dies_again_on_each_hit()
    {
        var (host, health, log) = Make();
        using var _ = host;
        health.TakeDamage(4f, null);
        health.TakeDamage(100f, null);
        health.TakeDamage(1f, null);
        // 10 - 4 leaves 6, so the hit of 100 reports 6. The third hit removes nothing and logs no
        // damage, yet still raises the death event.
        Assert.Equal(new[] { "damaged 4", "damaged 6", "die", "die" }, log);
        Assert.Equal(0f, health.CurrentHealth);

        log.Clear();
        health.GameObject.SetActive(false);
        health.TakeDamage(1f, null);
        Assert.Empty(log);
    }

    [Fact]
    public void Negative_damage_heals_without_events_and_heal_does_not_revive()
    {
        var (host, health, log) = Make();
        using var _ = host;
        health.TakeDamage(5f, null);
        log.Clear();
        health.TakeDamage(-50f, null);
        // 5 + 50 is capped at the maximum of 10.
        Assert.Equal(10f, health.CurrentHealth);
        Assert.Empty(log);

        health.Heal(3f);
        // Healing at full health still raises the event, with the amount really gained.
        Assert.Equal(new[] { "healed 0" }, log);

        health.Kill();
        health.Heal(5f);
        Assert.True(health.IsDead);
        health.Init();
        Assert.False(health.IsDead);
        Assert.Equal(10f, health.CurrentHealth);
    }

    [Fact]
    public void Critical_at_exactly_the_ratio()
    {
        var (host, health, _) = Make();
        using var __ = host;
        // Leaves 3 of 10, a ratio of 0.3, which still counts as critical; 3.5 of 10 does not.
        health.TakeDamage(7f, null);
        Assert.True(health.IsCritical());
        Assert.True(health.CanPickup());
        health.Heal(0.5f);
        Assert.False(health.IsCritical());
    }

    [Fact]
    public void Damageable_scales_hits_and_applies_self_damage_to_explosions_too()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("body");
        var health = body.AddComponent<Health>();
        health.MaxHealth = 100f;
        var part = new GameObject("weak spot");
        part.Transform.SetParent(body.Transform);
        var damageable = part.AddComponent<Damageable>();
        damageable.DamageMultiplier = 2f;
        host.Step();

        // Direct hit: 10 x 2 = 20. The explosion below skips the multiplier and takes 10; from the
        // body itself it is halved to 5, and a direct self hit takes 10 x 2 x 0.5 = 10.
        damageable.InflictDamage(10f, false, null);
        Assert.Equal(80f, health.CurrentHealth);
        damageable.InflictDamage(10f, true, null);
        Assert.Equal(70f, health.CurrentHealth);
        damageable.InflictDamage(10f, true, body);
        Assert.Equal(65f, health.CurrentHealth);
        damageable.InflictDamage(10f, false, body);
        Assert.Equal(55f, health.CurrentHealth);

        // With no Health above it, the hit must simply be ignored; the test passes if nothing
        // throws.
        var orphan = new GameObject("orphan").AddComponent<Damageable>();
        orphan.InflictDamage(10f, false, null);
    }
}
