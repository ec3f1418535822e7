/*
 * Turns the particles, lines and sprites of a RenderWorld into quads for one camera, skipping
 * objects whose layer is not in its CullingMask. The draw methods work out corners as world
 * positions, so the caller must already have that camera's view and projection set in Rlgl.
 * Corners go out through Corner with texture coordinates, or through Vertex with colour alone.
 * Rlgl only queues them, and the depth mask that counts is the one set when the batch is drawn.
 * The disc image is built once and shared by the disc particles.
 */
using System.Numerics;
using Raylib_cs;
using Railstorm.App.Ui;
using Railstorm.Engine;
using EngineCamera = Railstorm.Engine.Camera;

namespace Railstorm.App.Rendering;

/// <summary>
/// Particles (camera-facing soft discs or small lit cubes), line strips and world sprites, through Raylib's batched
/// immediate mode. Discs and strips fade out as they come close to the eye, so sparks, smoke and tracers passing
/// the camera never cover the view.
/// </summary>
internal static class EffectsDrawer
{
    private static readonly Vector3[] s_faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>Closer than <see cref="NearFadeStart"/> metres a disc or strip starts to fade; at <see cref="NearFadeEnd"/> it is gone.</summary>
    public const float NearFadeStart = 3f;
    /// <summary>
    /// Must stay below NearFadeStart, because their difference is the divisor in NearFade. At 1.9 m
    /// the result is (1.9 - 0.8) / 2.2 = 0.5.
    /// </summary>
    public const float NearFadeEnd = 0.8f;

    // White, opaque in the middle and clear at the rim: what a spark, a flame or a puff of smoke looks like from afar.
    private static readonly Railstorm.Engine.Ui.Texture2D s_disc = MakeDisc(32);

    private static Railstorm.Engine.Ui.Texture2D MakeDisc(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres, so the disc is symmetric: with 32 pixels, x runs from
                // -0.969 to 0.969.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathUtil.Clamp01(1f - r);
                // Smoothstep flattens the slope at the middle and the rim, so no edge shows;
                // halfway out, 0.5 stays 0.5. Corners have r above 1 and were already clamped to
                // 0.
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                // Clear pixels are white too, so filtering at the rim blends in no dark fringe,
                // and the tint comes from the vertex colour alone.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255f);
            }
        }
        return new Railstorm.Engine.Ui.Texture2D("Particle.Disc", size, size, rgba);
    }

    /// <summary>1 from <see cref="NearFadeStart"/> metres of the eye outwards, falling to 0 at <see cref="NearFadeEnd"/>.</summary>
    public static float NearFade(float distance) => MathUtil.Clamp01((distance - NearFadeEnd) / (NearFadeStart - NearFadeEnd));

    /// <summary>
    /// Systems are drawn in list order and their particles unsorted. lightDirection, lightColor and
    /// ambient affect cubes only; discs keep their own colour.
    /// </summary>
    public static void DrawParticles(RenderWorld world, EngineCamera camera, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, UiTextureCache textures)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;
        uint disc = textures.Get(s_disc);
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            // Layer n is bit n of the mask, so layer 5 needs bit value 32.
            if (ps.ParticleCount == 0 || (camera.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            bool cubes = ps.RenderMode == ParticleRenderMode.Cube;
            if (cubes) Rlgl.EnableDepthMask();
            // A cube is six faces of four vertices, a disc one quad: 100 cubes ask for 2400
            // vertices. Faded discs skipped below are counted too, so this is an upper bound.
            Rlgl.CheckRenderBatchLimit(ps.ParticleCount * (cubes ? 24 : 4));
            // The default texture is plain white, which leaves a cube's face with just its shaded
            // vertex colour.
            Rlgl.SetTexture(cubes ? Rlgl.GetTextureIdDefault() : disc);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var color = ps.ColorOf(p);
                var at = ps.WorldPositionOf(p);
                if (cubes)
                {
                    Cube(at, ps.SizeOf(p) * 0.5f, color, lightDirection, lightColor, ambient);
                    continue;
                }
                // The disc's soft rim takes part of the square, so it is drawn a little larger than the particle.
                float half = ps.SizeOf(p) * 0.65f;
                if (ps.FadeNearCamera) color.A *= NearFade(Vector3.Distance(eye, at));
                // One step of 8-bit alpha is 1/255, about 0.0039, so a disc this faint would cost
                // fill and show nothing.
                if (color.A <= 0.004f) continue;
                Billboard(at, right * half, up * half, color);
            }
            Rlgl.End();
            if (cubes) Rlgl.DisableDepthMask();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Leaves the depth mask alone and does not flush at the end, so the last strips stay queued
    /// until the batch is next drawn.
    /// </summary>
    public static void DrawLines(RenderWorld world, EngineCamera camera)
    {
        var lines = world.Lines;
        if (lines.Count == 0) return;
        var eye = camera.Transform.Position;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int n = line.PositionCount;
            if (n < 2 || (camera.CullingMask & (1 << line.GameObject.Layer)) == 0) continue;
            for (int i = 0; i < n - 1; i++)
            {
                // Position along the line by point count, not by length: with 5 points, segment 1
                // runs from 0.25 to 0.5. The check for two points keeps the divisor above zero.
                float t0 = (float)i / (n - 1);
                float t1 = (float)(i + 1) / (n - 1);
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition(i + 1);
                var along = b - a;
                // Widen across the view so the strip faces the camera.
                var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                // The cross product vanishes when both points coincide or the segment points
                // straight at the eye; normalizing it would give NaN corners.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                // Half the width goes to each side: tapering from 0.2 to 0, t0 = 0.25 gives a
                // width of 0.15, so 0.075 each way.
                var wa = side * (MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, t0) * 0.5f);
                Rlgl.CheckRenderBatchLimit(4);
                var wb = side * (MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, t1) * 0.5f);
                var ca = Railstorm.Engine.Color.Lerp(line.StartColor, line.EndColor, t0) * line.GetDrawColor(0);
                var cb = Railstorm.Engine.Color.Lerp(line.StartColor, line.EndColor, t1) * line.GetDrawColor(0);
                // Fading each end by its own distance lets a long tracer dim only where it nears
                // the eye.
                ca.A *= NearFade(Vector3.Distance(eye, a));
                cb.A *= NearFade(Vector3.Distance(eye, b));
                Vertex(a - wa, ca);
                Vertex(a + wa, ca);
                Vertex(b + wb, cb);
                Vertex(b - wb, cb);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>World sprites from the farthest to the nearest, blended, testing depth but not writing it.</summary>
    public static void DrawSprites(RenderWorld world, EngineCamera camera, UiTextureCache textures, List<(float Distance, SpriteRenderer Sprite)> order)
    {
        var sprites = world.Sprites;
        if (sprites.Count == 0) return;
        var eye = camera.Transform.Position;
        order.Clear();
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.FillAmount <= 0f || (camera.CullingMask & (1 << sprite.GameObject.Layer)) == 0) continue;
            sprite.GetWorldBounds(out var min, out var max);
            if (!RenderWorld.IsVisible(camera, sprite.GameObject.Layer, min, max)) continue;
            // Squared distance sorts the same as distance and saves the root. The list is the
            // caller's scratch space, cleared above and refilled on each drawing call.
            order.Add((Vector3.DistanceSquared(eye, sprite.Transform.Position), sprite));
        }
        order.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (_, sprite) in order)
        {
            var size = sprite.WorldSize;
            var right = (sprite.Billboard ? camera.Transform.Right : sprite.Transform.Right) * size.X;
            var up = (sprite.Billboard ? camera.Transform.Up : sprite.Transform.Up) * (size.Y * 0.5f);
            // Middle of the left edge: right spans the full width but up only half the height.
            var left = sprite.Transform.Position - right * 0.5f;
            float fill = sprite.FillAmount;
            var uv = sprite.Sprite?.Uv ?? new Vector4(0f, 0f, 1f, 1f);
            // Cuts the image at the same fraction as the quad, so a partial fill crops from the
            // right instead of squashing. A sprite 2 wide with fill 0.25 draws its left 0.5 with
            // the left quarter of its image.
            float u1 = uv.X + (uv.Z - uv.X) * fill;
            var color = sprite.Color * sprite.GetDrawColor(0);
            uint texture = sprite.Sprite is null ? Rlgl.GetTextureIdDefault() : textures.Get(sprite.Sprite.Texture);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
            Corner(left + up, uv.X, uv.Y);
            Corner(left - up, uv.X, uv.W);
            Corner(left + right * fill - up, u1, uv.W);
            Corner(left + right * fill + up, u1, uv.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Must come before depth writes return, or the queued sprites would write depth and hide
        // blended things drawn behind them later.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // Rlgl stores the current coordinate and colour with a vertex when Vertex3f is called, so
        // both must be set first; the colour is the caller's job.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Billboard(Vector3 at, Vector3 right, Vector3 up, Railstorm.Engine.Color color)
    {
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Corner(at - right - up, 0f, 1f);
        Corner(at + right - up, 1f, 1f);
        Corner(at + right + up, 1f, 0f);
        Corner(at - right + up, 0f, 0f);
    }

    private static void Cube(Vector3 at, float half, Railstorm.Engine.Color color, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient)
    {
        foreach (var n in s_faceNormals)
        {
            // lightDirection is the way the light travels, hence the minus. With light straight
            // down, the top face gets ambient plus full light and the other five ambient only.
            var shade = ambient + lightColor * MathF.Max(Vector3.Dot(n, -lightDirection), 0f);
            var c = new Railstorm.Engine.Color(color.R * shade.X, color.G * shade.Y, color.B * shade.Z, color.A);
            // u must not be parallel to n, or the cross product below is zero; the top and bottom
            // faces therefore take X. As v is n cross u, the corners run counter-clockwise seen
            // from outside, which back-face culling relies on.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = at + n * half;
            u *= half;
            v *= half;
            Vertex(centre - u - v, c);
            Vertex(centre + u - v, c);
            Vertex(centre + u + v, c);
            Vertex(centre - u + v, c);
        }
    }

    private static void Vertex(Vector3 p, Railstorm.Engine.Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
