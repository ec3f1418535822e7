/*
 * Builds the weapons' particle effects and the streak behind a bullet. The three template methods
 * create nothing when called: each captures its arguments in a factory, and the game objects come
 * into being when the template builds an instance. Colours, sizes and speeds are therefore fixed
 * per template, and the callers decide how many variants exist. Tracer differs: it adds a box and
 * a TracerStretch to an object that already exists, and from then on TracerStretch sets the box's
 * length, width and offset in LateUpdate.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>Muzzle flashes and impact effects: short particle bursts, bright enough to read at a glance.</summary>
internal static class WeaponEffects
{
    /// <summary>Full at birth, clear at death.</summary>
    public static Gradient FadeOut => new(new GradientColorKey(0f, Color.White), new GradientColorKey(0.6f, new Color(1f, 1f, 1f, 0.8f)), new GradientColorKey(1f, new Color(1f, 1f, 1f, 0f)));

    // Fire darkens to red as it burns out.
    private static Gradient FireFade => new(new GradientColorKey(0f, Color.White), new GradientColorKey(0.5f, new Color(1f, 0.6f, 0.4f, 0.8f)), new GradientColorKey(1f, new Color(0.6f, 0.2f, 0.1f, 0f)));

    // Smoke thickens for a moment, then thins away.
    private static Gradient SmokeFade => new(new GradientColorKey(0f, new Color(1f, 1f, 1f, 0.4f)), new GradientColorKey(0.25f, Color.White), new GradientColorKey(1f, new Color(1f, 1f, 1f, 0f)));

    /// <summary>A burst of sparks along the muzzle's forward axis, replayed at every shot.</summary>
    public static Template MuzzleFlash(string name, Color color, float size, int sparks)
    {
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var flash = go.AddComponent<ParticleSystem>();
            flash.Looping = false;
            flash.Duration = 0.1f;
            flash.PlayOnAwake = true;
            // With no steady emission, the particles come from the single burst at time 0 below.
            flash.RateOverTime = 0f;
            flash.Bursts.Add(new ParticleBurst(0f, sparks));
            flash.Shape = ParticleShape.Cone;
            flash.ConeAngle = 18f;
            flash.StartLifetime = new FloatRange(0.05f, 0.1f);
            flash.StartSpeed = new FloatRange(0.6f, 1.6f);
            // Size is the upper bound and the smallest spark is 60% of it: 0.05 gives sparks of
            // 0.03 to 0.05.
            flash.StartSize = new FloatRange(size * 0.6f, size);
            flash.StartColor = color;
            flash.StartColorAlt = new Color(1f, 1f, 0.85f);
            flash.SizeOverLifetime = (1f, 0.2f);
            // The sparks move with the weapon, so turning the view during their short life does
            // not leave them hanging behind the muzzle.
            flash.SimulateInLocalSpace = true;
            // The held weapon sits close to the eye, where a fade near the camera would dim the
            // flash.
            flash.FadeNearCamera = false;
            flash.ColorOverLifetime = FadeOut;
            // Leaves room for four bursts at once. Replayed every 0.04 s, sparks living up to 0.1
            // s overlap from three shots, so the later bursts still find free slots.
            flash.MaxParticles = sparks * 4;
            return go;
        }) { Pooled = true };
    }

    /// <summary>Sparks or debris thrown out from a surface, removed by the projectile after its lifetime.</summary>
    public static Template Impact(string name, Color color, float size, int count, float speed, bool cubes = false)
    {
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var burst = go.AddComponent<ParticleSystem>();
            burst.Looping = false;
            burst.Duration = 0.2f;
            burst.PlayOnAwake = true;
            burst.RateOverTime = 0f;
            burst.Bursts.Add(new ParticleBurst(0f, count));
            burst.Shape = ParticleShape.Cone;
            burst.ConeAngle = 60f;
            burst.StartLifetime = new FloatRange(0.15f, 0.4f);
            // The slowest piece leaves at 40% of the given speed, which spreads the burst in depth
            // instead of forming a shell.
            burst.StartSpeed = new FloatRange(speed * 0.4f, speed);
            burst.StartSize = new FloatRange(size * 0.5f, size);
            burst.StartColor = color;
            burst.GravityModifier = 0.6f;
            burst.SizeOverLifetime = (1f, 0.1f);
            burst.ColorOverLifetime = FadeOut;
            // Cubes read as solid debris; billboards, the default here, read as sparks.
            burst.RenderMode = cubes ? ParticleRenderMode.Cube : ParticleRenderMode.Billboard;
            burst.MaxParticles = count * 2;
            // The effect ends itself once its particles are gone; the longest-lived last 0.4 s,
            // beyond the 0.2 s duration.
            burst.DestroyWhenFinished = true;
            return go;
        }) { Pooled = true };
    }

    /// <summary>A fireball with smoke: the rocket's and the shell's blast.</summary>
    public static Template Explosion(string name, float radius)
    {
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var fire = go.AddComponent<ParticleSystem>();
            fire.Looping = false;
            fire.Duration = 0.3f;
            fire.RateOverTime = 0f;
            fire.Bursts.Add(new ParticleBurst(0f, 40));
            fire.Shape = ParticleShape.Sphere;
            fire.StartLifetime = new FloatRange(0.25f, 0.6f);
            // Speed and size both scale with the radius, so one recipe serves different blasts:
            // radius 2 gives speeds of 3 to 8 and sizes of 0.24 to 0.5.
            fire.StartSpeed = new FloatRange(radius * 1.5f, radius * 4f);
            fire.StartSize = new FloatRange(radius * 0.12f, radius * 0.25f);
            fire.StartColor = new Color(1f, 0.55f, 0.12f);
            fire.StartColorAlt = new Color(1f, 0.9f, 0.35f);
            // Drag brakes the fast start, so the fire bursts out and then hangs while it swells to
            // 1.8 times its size.
            fire.Drag = 3f;
            fire.SizeOverLifetime = (1f, 1.8f);
            fire.ColorOverLifetime = FireFade;
            fire.MaxParticles = 80;

            var smoke = new GameObject("Smoke");
            // Smoke is a child because it needs its own particle settings, yet has to appear and
            // go with the fire.
            smoke.Transform.SetParent(go.Transform, false);
            var puff = smoke.AddComponent<ParticleSystem>();
            puff.Looping = false;
            puff.Duration = 0.5f;
            puff.RateOverTime = 0f;
            // Starts 0.05 s after the fire and outlives it, 1.4 s against 0.6 s at most, so the
            // smoke is what remains.
            puff.Bursts.Add(new ParticleBurst(0.05f, 10));
            puff.Shape = ParticleShape.Sphere;
            puff.StartLifetime = new FloatRange(0.8f, 1.4f);
            puff.StartSpeed = new FloatRange(radius * 0.4f, radius);
            puff.StartSize = new FloatRange(radius * 0.2f, radius * 0.35f);
            puff.StartColor = new Color(0.55f, 0.53f, 0.5f, 0.55f);
            // Negative gravity makes the smoke rise.
            puff.GravityModifier = -0.15f;
            puff.Drag = 1.5f;
            puff.SizeOverLifetime = (0.8f, 2f);
            puff.ColorOverLifetime = SmokeFade;
            puff.MaxParticles = 32;
            return go;
        }) { Pooled = true };
    }

    /// <summary>A glowing streak: what a fast bullet looks like in flight.</summary>
    public static void Tracer(Transform parent, Color color, float length, float width)
    {
        // The length of 0.05 is only a start value, equal to the shortest length TracerStretch
        // shows.
        var streak = Kit.Box("Tracer", parent, Vector3.Zero, new Vector3(width, width, 0.05f), color, emission: color);
        var stretch = parent.GameObject.AddComponent<TracerStretch>();
        // Looked up once, here, so the parent must already hang under the projectile. Without one,
        // TracerStretch returns early and the streak keeps its start size.
        stretch.projectile = parent.GetComponentInParent<ProjectileBase>();
        stretch.streak = streak.Transform;
        stretch.length = length;
        stretch.width = width;
    }
}
