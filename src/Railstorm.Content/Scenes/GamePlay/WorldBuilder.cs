using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// The land of the "GamePlay" scene: a closed loop of 20 rail segments through meadow, desert and snow, the
/// walkable ground beside it, and scenery merged into a few static meshes.
/// </summary>
public static class WorldBuilder
{
    public const int SegmentCount = 20;
    public const float LoopRadius = 230f;
    public const float WalkableHalfWidth = 48f;

    private enum Biome { Meadow, Desert, Snow }

    public static void Build(GamePlayContext ctx)
    {
        var random = new Random(2024);
        var settings = RenderSettings.Current;
        settings.AmbientLight = new Color(0.5f, 0.52f, 0.6f);
        settings.Fog = true;
        settings.FogColor = new Color(0.74f, 0.84f, 0.93f);
        settings.FogStartDistance = 60f;
        settings.FogEndDistance = 420f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.1f;

        var world = new GameObject("World").Transform;
        var railway = new GameObject("Railway");
        railway.Transform.SetParent(world, false);
        ctx.Railway = RailChain.CreateLoop(Waypoints(), railway.Transform, 1, "Rail");

        BuildGround(world);
        BuildTrack(world, ctx.Railway);
        BuildScenery(world, ctx.Railway, random);
        BuildNavigation(ctx, world);
    }

    /// <summary>Points of the loop: a wide oval with gentle bends, so every segment is long and the curves are easy.</summary>
    public static Vector3[] Waypoints()
    {
        var points = new Vector3[SegmentCount];
        for (int i = 0; i < SegmentCount; i++)
        {
            float a = i * MathF.Tau / SegmentCount;
            float r = LoopRadius * (1f + 0.12f * MathF.Sin(3f * a) + 0.06f * MathF.Cos(2f * a));
            points[i] = new Vector3(MathF.Cos(a) * r * 1.15f, 0f, MathF.Sin(a) * r);
        }
        return points;
    }

    private static Biome BiomeAt(Vector3 p)
    {
        // The loop starts in the middle of the meadow.
        float angle = MathF.Atan2(p.Z, p.X) + MathF.PI / 3f;
        if (angle < 0f) angle += MathF.Tau;
        if (angle >= MathF.Tau) angle -= MathF.Tau;
        return angle < MathF.Tau / 3f ? Biome.Meadow : angle < 2f * MathF.Tau / 3f ? Biome.Desert : Biome.Snow;
    }

    private static Color GroundColor(Biome biome) => biome switch
    {
        Biome.Meadow => Palette.Grass,
        Biome.Desert => new Color(0.86f, 0.74f, 0.5f),
        _ => new Color(0.88f, 0.91f, 0.95f),
    };

    // The land is the same at every load (a fixed loop and a fixed seed): its meshes are built once and shared.
    private static void BuildGround(Transform world) => Kit.Shared("Ground", world, "world/ground", GroundShape, isStatic: true);

    private static void GroundShape(MeshBuilder b)
    {
        // Ground in wedges around the centre, one colour per biome, with a far rim beyond the fog.
        const int wedges = 48;
        const float inner = 0f, outer = 900f;
        for (int i = 0; i < wedges; i++)
        {
            float a0 = i * MathF.Tau / wedges, a1 = (i + 1) * MathF.Tau / wedges;
            var mid = new Vector3(MathF.Cos((a0 + a1) / 2f), 0f, MathF.Sin((a0 + a1) / 2f));
            var color = GroundColor(BiomeAt(mid));
            var p0 = new Vector3(MathF.Cos(a0) * inner, 0f, MathF.Sin(a0) * inner);
            var p1 = new Vector3(MathF.Cos(a0) * outer, 0f, MathF.Sin(a0) * outer);
            var p2 = new Vector3(MathF.Cos(a1) * outer, 0f, MathF.Sin(a1) * outer);
            b.AddTriangle(p0, p2, p1, color);
        }
    }

    private static void BuildTrack(Transform world, RailChain chain) => Kit.Shared("Track", world, "world/track", b => TrackShape(b, chain), isStatic: true);

    private static void TrackShape(MeshBuilder b, RailChain chain)
    {
        const float sleeperGap = 2.2f;
        for (int s = 0; s < chain.Count; s++)
        {
            var segment = chain[s];
            int steps = Math.Max(2, (int)(segment.Length / sleeperGap));
            var previous = segment.GetPoint(0f);
            for (int k = 1; k <= steps; k++)
            {
                float f = k / (float)steps;
                var point = segment.GetPoint(f);
                var mid = (point + previous) * 0.5f;
                var direction = MathUtil.NormalizedOrZero(point - previous);
                var rotation = MathUtil.LookRotation(direction);
                var right = Vector3.Transform(Vector3.UnitX, rotation);
                float length = Vector3.Distance(point, previous);
                b.Add(PrimitiveMeshes.Cube, Kit.Place(mid + new Vector3(0, 0.03f, 0), new Vector3(5.5f, 0.06f, length + 0.05f), rotation), Palette.Dirt);
                b.Add(PrimitiveMeshes.Cube, Kit.Place(mid + new Vector3(0, 0.12f, 0), new Vector3(2.8f, 0.14f, 0.45f), rotation), Palette.Sleeper);
                foreach (float side in new[] { -0.75f, 0.75f })
                {
                    b.Add(PrimitiveMeshes.Cube, Kit.Place(mid + right * side + new Vector3(0, 0.26f, 0), new Vector3(0.14f, 0.16f, length + 0.02f), rotation), Palette.Rail);
                }
                previous = point;
            }
        }
    }

    private static readonly Lock s_sceneryLock = new();
    private static (Mesh Near, Mesh Far)? s_scenery;

    private static void BuildScenery(Transform world, RailChain chain, Random random)
    {
        (Mesh Near, Mesh Far) meshes;
        lock (s_sceneryLock) meshes = s_scenery ??= ScatterScenery(chain, random);
        Place("Scenery", world, meshes.Near);
        Place("Horizon", world, meshes.Far);
    }

    private static void Place(string name, Transform world, Mesh mesh)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.SetParent(world, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, Color.White);
    }

    private static (Mesh Near, Mesh Far) ScatterScenery(RailChain chain, Random random)
    {
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        // Scatter in rings around the loop centre, keeping a clear corridor along the track.
        for (int i = 0; i < 900; i++)
        {
            float a = (float)(random.NextDouble() * MathF.Tau);
            float r = 60f + (float)random.NextDouble() * 520f;
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            if (DistanceToTrack(chain, p) < 14f) continue;
            var biome = BiomeAt(p);
            float size = 1.5f + (float)random.NextDouble() * 2.5f;
            float turn = (float)random.NextDouble() * 360f;
            var target = r > 380f ? far : near;
            switch (biome)
            {
                case Biome.Meadow when random.NextDouble() < 0.75:
                    Kit.Tree(target, p, size, Palette.Leaves);
                    break;
                case Biome.Desert when random.NextDouble() < 0.45:
                    Kit.Cactus(target, p, size * 0.7f, new Color(0.3f, 0.55f, 0.3f));
                    break;
                case Biome.Snow when random.NextDouble() < 0.7:
                    Kit.Tree(target, p, size, new Color(0.18f, 0.38f, 0.3f));
                    target.Add(PrimitiveMeshes.Cone, Kit.Place(p + new Vector3(0, size * 2.9f, 0), new Vector3(size * 0.6f, size * 0.5f, size * 0.6f)), Color.White);
                    break;
                default:
                    Kit.Rock(target, p, size, turn, biome == Biome.Desert ? new Color(0.72f, 0.5f, 0.36f) : Palette.Rock);
                    break;
            }
        }
        // Mountains on the horizon.
        for (int i = 0; i < 26; i++)
        {
            float a = i * MathF.Tau / 26 + (float)random.NextDouble() * 0.2f;
            float r = 650f + (float)random.NextDouble() * 150f;
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float height = 120f + (float)random.NextDouble() * 160f;
            var biome = BiomeAt(p);
            var rock = biome == Biome.Desert ? new Color(0.7f, 0.48f, 0.34f) : new Color(0.46f, 0.5f, 0.58f);
            far.Add(PrimitiveMeshes.Cone, Kit.Place(p + new Vector3(0, height * 0.5f, 0), new Vector3(height * 1.4f, height, height * 1.2f), MathUtil.Euler(0, a * 57f, 0)), rock);
            if (biome != Biome.Desert)
                far.Add(PrimitiveMeshes.Cone, Kit.Place(p + new Vector3(0, height * 0.86f, 0), new Vector3(height * 0.4f, height * 0.29f, height * 0.34f), MathUtil.Euler(0, a * 57f, 0)), Color.White);
        }
        return (near.ToMesh("Scenery"), far.ToMesh("Horizon"));
    }

    private static float DistanceToTrack(RailChain chain, Vector3 p)
    {
        float best = float.MaxValue;
        for (int s = 0; s < chain.Count; s++)
        {
            chain[s].GetNearestFraction(p, out float distance);
            best = MathF.Min(best, distance);
        }
        return best;
    }

    /// <summary>Walkable ground in a band along the track, as triangles (always convex) between rail samples.</summary>
    private static void BuildNavigation(GamePlayContext ctx, Transform world)
    {
        var go = new GameObject("NavMesh");
        go.Transform.SetParent(world, false);
        var surface = go.AddComponent<NavSurface>();
        var chain = ctx.Railway;
        const int stepsPerSegment = 8;
        Vector3? previousLeft = null, previousRight = null;
        Vector3 firstLeft = default, firstRight = default;
        for (int s = 0; s < chain.Count; s++)
        {
            for (int k = 0; k < stepsPerSegment; k++)
            {
                float f = k / (float)stepsPerSegment;
                var point = chain[s].GetPoint(f);
                var direction = chain[s].GetDirection(f);
                var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
                var left = point - right * WalkableHalfWidth;
                var rightPoint = point + right * WalkableHalfWidth;
                if (previousLeft is { } pl && previousRight is { } pr) AddQuad(surface, pl, pr, rightPoint, left);
                else
                {
                    firstLeft = left;
                    firstRight = rightPoint;
                }
                previousLeft = left;
                previousRight = rightPoint;
            }
        }
        AddQuad(surface, previousLeft!.Value, previousRight!.Value, firstRight, firstLeft);
        ctx.NavSurface = surface;
        ctx.NavMeshObject = go;
    }

    private static void AddQuad(NavSurface surface, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        TryTriangle(surface, a, b, c);
        TryTriangle(surface, a, c, d);
    }

    private static void TryTriangle(NavSurface surface, Vector3 a, Vector3 b, Vector3 c)
    {
        // Sharp inner bends fold the band over; those slivers are simply left out.
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-3f) return;
        surface.AddPolygon(a, b, c);
    }
}
