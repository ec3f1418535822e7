/*
 * Checks particle emission, bursts, the particle cap, playback control and changes over a
 * particle's life. Make builds a configured system on the test's own host, and the tests then step
 * time and compare particle counts or values with simple arithmetic. Counts from continuous
 * emission are checked as small ranges, because the moment of a spawn depends on how the frames
 * fall.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        ParticleSystem ps;
        // Setup runs inside the build scope so that its values are in place when the system
        // starts. A burst at time 0 has already fired when Make returns.
        using (_host.Runtime.BeginBuild())
        {
            ps = new GameObject("fx").AddComponent<ParticleSystem>();
            setup(ps);
        }
        return ps;
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_lifetime()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 30f;
            p.StartLifetime = 0.5f;
        });
        _host.StepSeconds(0.25f);
        // 30 a second for a quarter of a second is 7.5, so either whole neighbour is accepted.
        Assert.InRange(ps.ParticleCount, 7, 8);
        _host.StepSeconds(2f);
        // Steady state: rate × lifetime.
        Assert.InRange(ps.ParticleCount, 14, 16);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_ends_and_destroys_itself()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 1f;
            p.Looping = false;
            p.StartLifetime = 0.4f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
            p.DestroyWhenFinished = true;
        });
        Assert.Equal(12, ps.ParticleCount);
        _host.StepSeconds(0.45f);
        // The first burst lives 0.4 seconds and is gone at 0.45, while the second is not due until
        // 0.5.
        Assert.Equal(0, ps.ParticleCount);
        _host.StepSeconds(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        // No burst is left, but the system counts as emitting until its duration of 1 second has
        // run out.
        Assert.True(ps.IsEmitting);
        _host.StepSeconds(1f);
        Assert.False(ps.IsAlive);
        // By 1.55 seconds the duration is over and the last particles, born at 0.5, have expired,
        // so the game object goes too.
        Assert.False(ps.GameObject.IsAlive());
    }

    [Fact]
    public void Looping_repeats_bursts_and_the_cap_holds()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 0.5f;
            // A life of ten seconds outlasts the test, so the count only grows.
            p.StartLifetime = 10f;
            p.MaxParticles = 25;
            p.Bursts.Add(new ParticleBurst(0f, 10));
        });
        _host.StepSeconds(0.6f);
        // Cycles begin at 0 and 0.5, giving two bursts of 10. Those at 1.0 and 1.5 would make 40,
        // but the cap holds the count at 25.
        Assert.Equal(20, ps.ParticleCount);
        _host.StepSeconds(1f);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Play_stop_and_clear()
    {
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.RateOverTime = 100f;
            p.StartLifetime = 1f;
        });
        _host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        _host.StepSeconds(0.2f);
        int live = ps.ParticleCount;
        // 100 a second for 0.2 seconds is 20, give or take one.
        Assert.InRange(live, 19, 21);
        ps.Stop();
        _host.StepSeconds(0.2f);
        Assert.True(ps.ParticleCount <= live, "no new particles after stop");
        Assert.True(ps.IsAlive, "stopped particles live out their lives");
        ps.Stop(clear: true);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Colour_size_and_gravity_over_life()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0f;
            // Without a starting speed, gravity alone moves the particle, so its height can be
            // compared with free fall.
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 1f, 1f, 1f);
            p.ColorOverLifetime = new Gradient(new GradientColorKey(0f, Color.Yellow), new GradientColorKey(1f, new Color(1f, 0f, 0f, 0f)));
            p.SizeOverLifetime = (1f, 0f);
            p.GravityModifier = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // Half of the one-second life has passed, so colour, alpha and size are halfway along
        // their ranges: alpha is 0.5, and the size is 2 × 0.5 = 1.
        _host.StepSeconds(0.5f);
        var particle = ps.Particles[0];
        var c = ps.ColorOf(particle);
        Assert.Equal(1f, c.R, 2);
        Assert.Equal(0.46f, c.G, 2);
        Assert.Equal(0.5f, c.A, 2);
        Assert.Equal(1f, ps.SizeOf(particle), 2);
        // Fallen about g·t²/2 (semi-implicit steps fall a little further).
        Assert.InRange(particle.Position.Y, -1.35f, -1.2f);
    }

    [Fact]
    public void Cone_emits_along_the_emitter_forward_axis()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0f;
            p.ConeAngle = 10f;
            p.StartSpeed = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 50));
            // The yaw of 90 degrees turns the emitter's forward axis from +Z to +X.
            p.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        });
        // At speed 1 the dot product is the cosine of the angle to the axis, and cos 10° is about
        // 0.985, just above the limit.
        foreach (var particle in ps.Particles) Assert.True(Vector3.Dot(particle.Velocity, Vector3.UnitX) > 0.98f);
    }
}
