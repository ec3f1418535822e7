using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The land of the "GamePlay" scene: a closed loop of 20 rail segments, the walkable ground beside it, and scenery
/// merged into a few static meshes. The land wears the stored chapter's theme (the one its world-map page names):
/// a dusty desert, a pine ridge, an ash wasteland, a frozen pass or a poisoned marsh, its ground shading softly
/// between two tones.
/// </summary>
public static class WorldBuilder
{
    public const int SegmentCount = 20;
    public const float LoopRadius = 230f;
    /// <summary>
    /// Reach to each side of the rail, so the whole band is 96 wide.
    /// </summary>
    public const float WalkableHalfWidth = 48f;

    /// <summary>No scenery within this of a segment's middle, where a station may stand, nor this close to the rails.</summary>
    public const float StationClearance = 26f;
    public const float TrackClearance = 14f;
    public const float MenuViewClearance = 40f;

    public enum Theme { Desert, Forest, Ash, Snow, Marsh }

    /// <summary>What sets one theme's land apart. The sky is the fog's colour, so what lies past the fog melts into it.</summary>
    private sealed record Look(
        Color GroundA, Color GroundB, Color Fog, Color Ambient, Color Sun,
        Color Rock, Color Mountain, Color? MountainCap);

    private static Look LookOf(Theme theme) => theme switch
    {
        Theme.Forest => new Look(
            new Color(0.32f, 0.53f, 0.26f), new Color(0.24f, 0.42f, 0.22f),
            new Color(0.7f, 0.82f, 0.93f), new Color(0.5f, 0.52f, 0.6f), new Color(1f, 0.95f, 0.85f),
            Palette.Rock, new Color(0.44f, 0.48f, 0.56f), Color.White),
        Theme.Ash => new Look(
            new Color(0.36f, 0.33f, 0.33f), new Color(0.27f, 0.24f, 0.25f),
            new Color(0.62f, 0.52f, 0.48f), new Color(0.5f, 0.44f, 0.44f), new Color(1f, 0.78f, 0.6f),
            new Color(0.22f, 0.2f, 0.21f), new Color(0.3f, 0.25f, 0.25f), new Color(0.75f, 0.25f, 0.1f)),
        Theme.Snow => new Look(
            new Color(0.9f, 0.93f, 0.97f), new Color(0.78f, 0.84f, 0.92f),
            new Color(0.78f, 0.85f, 0.93f), new Color(0.6f, 0.64f, 0.72f), new Color(0.95f, 0.97f, 1f),
            new Color(0.5f, 0.55f, 0.62f), new Color(0.62f, 0.68f, 0.78f), Color.White),
        Theme.Marsh => new Look(
            new Color(0.3f, 0.36f, 0.22f), new Color(0.22f, 0.3f, 0.2f),
            new Color(0.52f, 0.6f, 0.46f), new Color(0.46f, 0.5f, 0.42f), new Color(0.92f, 0.95f, 0.75f),
            new Color(0.32f, 0.3f, 0.24f), new Color(0.3f, 0.36f, 0.3f), null),
        _ => new Look(
            new Color(0.86f, 0.74f, 0.5f), new Color(0.78f, 0.6f, 0.4f),
            new Color(0.84f, 0.84f, 0.8f), new Color(0.56f, 0.52f, 0.5f), new Color(1f, 0.93f, 0.8f),
            new Color(0.72f, 0.5f, 0.36f), new Color(0.7f, 0.48f, 0.34f), null),
    };

    /// <summary>The names a world-map page may give its theme, in the order of <see cref="Theme"/>.</summary>
    public static readonly IReadOnlyList<string> ThemeNames = ["desert", "forest", "ash", "snow", "marsh"];

    /// <summary>The theme of a chapter: the one its world-map page names, else by the chapter's place.</summary>
    public static Theme ThemeOf(int chapter)
    {
        var runtime = Runtime.Current;
        string? name = null;
        if (runtime.Resources.Contains(ChapterMapLayouts.ResourceName))
        {
            var layouts = runtime.Resources.Load<ChapterMapLayouts>(ChapterMapLayouts.ResourceName);
            if (layouts is { chapters.Length: > 0 }) name = layouts.chapters[Math.Clamp(chapter, 0, layouts.chapters.Length - 1)].theme;
        }
        return name switch
        {
            "desert" => Theme.Desert,
            "forest" => Theme.Forest,
            "ash" => Theme.Ash,
            "snow" => Theme.Snow,
            "marsh" => Theme.Marsh,
            _ => (Theme)(Math.Max(chapter, 0) % ThemeNames.Count),
        };
    }

    /// <summary>The sky behind the land of the stored chapter.</summary>
    public static Color SkyColor => LookOf(ThemeOf(PlayerPrefsManager.Chapter)).Fog;

    public static void Build(GamePlayContext ctx)
    {
        var theme = ThemeOf(PlayerPrefsManager.Chapter);
        var look = LookOf(theme);
        var settings = RenderSettings.Current;
        settings.AmbientLight = look.Ambient;
        settings.Fog = true;
        settings.FogColor = look.Fog;
        // Thick enough to hide the rim of the ground, thin enough that the mountains keep their shape in the haze.
        settings.FogStartDistance = 80f;
        settings.FogEndDistance = 950f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = look.Sun;
        light.Intensity = 1.1f;

        var world = new GameObject("World").Transform;
        var railway = new GameObject("Railway");
        railway.Transform.SetParent(world, false);
        ctx.Railway = RailChain.CreateLoop(Waypoints(), railway.Transform, 1, "Rail");

        BuildGround(world, theme, look);
        BuildTrack(world, ctx.Railway);
        BuildScenery(world, ctx.Railway, theme, look);
        BuildNavigation(ctx, world);
    }

    /// <summary>
    /// Builds the stored chapter's land meshes ahead of the game scene, so its first build only places them: the
    /// loading screen calls this while its bar fills, instead of the menu's first frame paying a tenth of a second.
    /// One part per call (<paramref name="part"/> from 0): a frame longer than the clock's cap of 0.1 s would stretch
    /// the bar's half second. Returns false once there is nothing left to do. Headless, where nothing draws, the meshes
    /// are left unbuilt: nothing the game decides reads them.
    /// </summary>
    public static bool PrepareLand(int part)
    {
        var theme = ThemeOf(PlayerPrefsManager.Chapter);
        var look = LookOf(theme);
        if (part > 2) return false;
        bool drawn = Runtime.Current.FindSystem<RenderWorld>() is { IsDrawn: true };
        if (part == 2 && !drawn) return false;
        var world = new GameObject("World (preparing the land)").Transform;
        var railway = new GameObject("Railway");
        railway.Transform.SetParent(world, false);
        var chain = RailChain.CreateLoop(Waypoints(), railway.Transform, 1, "Rail");
        switch (part)
        {
            case 0:
                var ground = GroundMesh(theme, look);
                var track = TrackMesh(chain);
                if (drawn)
                {
                    ground.EnsureBuilt();
                    track.EnsureBuilt();
                }
                break;
            case 1:
                var (near, far) = SceneryOf(chain, theme, look);
                if (drawn)
                {
                    near.EnsureBuilt();
                    far.EnsureBuilt();
                }
                break;
            default:
                // The land placed as the game scene places it (from the meshes made above), so the renderer's cut
                // of its big meshes into cells is made here too; it is switched off at once and never drawn.
                BuildGround(world, theme, look);
                BuildTrack(world, chain);
                BuildScenery(world, chain, theme, look);
                Runtime.Current.GetSystem<RenderWorld>().PrepareCuts();
                break;
        }
        world.GameObject.SetActive(false);
        EngineObject.Destroy(world.GameObject);
        return true;
    }

    /// <summary>Points of the loop: a wide oval with gentle bends, so every segment is long and the curves are easy.</summary>
    public static Vector3[] Waypoints()
    {
        var points = new Vector3[SegmentCount];
        for (int i = 0; i < SegmentCount; i++)
        {
            // The last index gives 342 degrees, not 360, so the first point is not repeated;
            // closing the gap is left to CreateLoop.
            float a = i * MathF.Tau / SegmentCount;
            // The waves use whole multiples of a, so the radius meets itself after a full turn. At
            // a = 0 it is 230 * 1.06 = 243.8, and the 1.15 stretch puts the first point at x of
            // about 280.
            float r = LoopRadius * (1f + 0.12f * MathF.Sin(3f * a) + 0.06f * MathF.Cos(2f * a));
            points[i] = new Vector3(MathF.Cos(a) * r * 1.15f, 0f, MathF.Sin(a) * r);
        }
        return points;
    }

    /// <summary>0..1, changing slowly over tens of metres: where the ground leans to its second tone.</summary>
    public static float Patchiness(Vector3 p)
    {
        float n = MathF.Sin(p.X * 0.009f + 1.3f) * MathF.Cos(p.Z * 0.007f - 0.7f)
            + 0.6f * MathF.Sin((p.X + p.Z) * 0.005f + 2.1f)
            + 0.25f * MathF.Sin((p.X - 1.7f * p.Z) * 0.014f);
        return MathUtil.Clamp01(0.5f + n * 0.3f);
    }

    public static Color GroundColorAt(Color a, Color b, Vector3 p) => Color.Lerp(a, b, Patchiness(p)) with { A = 1f };

    // The land is the same at every load of a theme (a fixed loop and a fixed seed): its meshes are built once and shared.
    private const int SceneryRandomSeed = 2024;
    private const string TrackKey = "world/track";

    private static string GroundKey(Theme theme) => $"world/ground/{theme}";

    private static void BuildGround(Transform world, Theme theme, Look look) => Place("Ground", world, GroundMesh(theme, look));

    private static Mesh GroundMesh(Theme theme, Look look) => Kit.DeferredSharedMesh(GroundKey(theme), () => b => GroundShape(b, look));

    private static void GroundShape(MeshBuilder b, Look look)
    {
        // A polar grid, fine near the track and coarse towards the rim beyond the fog; each cell takes the tone at its
        // middle, so the ground shades from tone to tone without a seam.
        const int wedges = 128;
        float[] rings = [0f, 60f, 110f, 150f, 185f, 210f, 235f, 255f, 275f, 295f, 315f, 335f, 360f, 390f, 430f, 480f, 540f, 600f, 670f, 750f, 830f, 900f];
        for (int i = 0; i < wedges; i++)
        {
            float a0 = i * MathF.Tau / wedges, a1 = (i + 1) * MathF.Tau / wedges;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            for (int r = 0; r + 1 < rings.Length; r++)
            {
                float r0 = rings[r], r1 = rings[r + 1];
                var mid = (d0 + d1) * 0.25f * (r0 + r1);
                var color = GroundColorAt(look.GroundA, look.GroundB, mid);
                if (r0 <= 0f) b.AddTriangle(Vector3.Zero, d1 * r1, d0 * r1, color);
                else b.AddQuad(d0 * r0, d1 * r0, d1 * r1, d0 * r1, color);
            }
        }
    }

    private static void BuildTrack(Transform world, RailChain chain) => Place("Track", world, TrackMesh(chain));

    private static Mesh TrackMesh(RailChain chain) => Kit.DeferredSharedMesh(TrackKey, () =>
    {
        var rails = Curves(chain);
        return b => TrackShape(b, rails);
    });

    /// <summary>The rails' curves in world space, apart from the scene's objects, for a mesh built after they are gone.</summary>
    private static BezierSpline[] Curves(RailChain chain)
    {
        var curves = new BezierSpline[chain.Count];
        for (int s = 0; s < chain.Count; s++)
        {
            // As a segment makes its own world curve, so the points fall where the rails are.
            var matrix = chain[s].Transform.LocalToWorldMatrix;
            var local = chain[s].ControlPoints;
            var world = new Vector3[local.Count];
            for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(local[i], matrix);
            curves[s] = new BezierSpline(world);
        }
        return curves;
    }

    private static void TrackShape(MeshBuilder b, BezierSpline[] rails)
    {
        const float sleeperGap = 2.2f;
        foreach (var segment in rails)
        {
            int steps = Math.Max(2, (int)(segment.Length / sleeperGap));
            var previous = segment.PointAt(0f);
            for (int k = 1; k <= steps; k++)
            {
                float f = k / (float)steps;
                var point = segment.PointAt(f);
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
    private static readonly Dictionary<Theme, (Mesh Near, Mesh Far)> s_scenery = new();

    private static void BuildScenery(Transform world, RailChain chain, Theme theme, Look look)
    {
        var meshes = SceneryOf(chain, theme, look);
        Place("Scenery", world, meshes.Near);
        Place("Horizon", world, meshes.Far);
    }

    /// <summary>The theme's scenery near the track and on the horizon, scattered together when either is first read.</summary>
    private static (Mesh Near, Mesh Far) SceneryOf(RailChain chain, Theme theme, Look look)
    {
        lock (s_sceneryLock)
        {
            if (!s_scenery.TryGetValue(theme, out var meshes))
            {
                var rails = Curves(chain);
                var scatter = new Lazy<(Mesh Near, Mesh Far)>(() => ScatterScenery(rails, new Random(SceneryRandomSeed), theme, look));
                s_scenery[theme] = meshes = (Mesh.Deferred("Scenery", () => scatter.Value.Near), Mesh.Deferred("Horizon", () => scatter.Value.Far));
            }
            return meshes;
        }
    }

    private static void Place(string name, Transform world, Mesh mesh)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.SetParent(world, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, Color.White);
    }

    private static (Mesh Near, Mesh Far) ScatterScenery(BezierSpline[] rails, Random random, Theme theme, Look look)
    {
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        var middles = new Vector3[rails.Length];
        for (int s = 0; s < rails.Length; s++) middles[s] = rails[s].PointAt(0.5f);
        // Scatter in rings around the loop centre, keeping a clear corridor along the track and room for the stations.
        for (int i = 0; i < 900; i++)
        {
            float a = (float)(random.NextDouble() * MathF.Tau);
            float r = 60f + (float)random.NextDouble() * 520f;
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float size = 1.5f + (float)random.NextDouble() * 2.5f;
            float turn = (float)random.NextDouble() * 360f;
            double pick = random.NextDouble();
            float distance = SignedDistanceToTrack(rails, p);
            if (MathF.Abs(distance) < TrackClearance || NearStationSite(middles, p)) continue;
            var target = r > 380f ? far : near;
            // The menu looks at the train from its left, over this band: only low things grow there.
            if (distance < 0f && distance > -MenuViewClearance)
            {
                if (pick < 0.5) Kit.Rock(target, p, size * 0.6f, turn, look.Rock);
                continue;
            }
            switch (theme)
            {
                case Theme.Forest when pick < 0.72:
                    Kit.Tree(target, p, size, Color.Lerp(new Color(0.14f, 0.34f, 0.24f), Palette.Leaves, (float)random.NextDouble()));
                    break;
                case Theme.Forest when pick < 0.84:
                    Bush(target, p, size * 0.5f, new Color(0.22f, 0.45f, 0.2f));
                    break;
                case Theme.Desert when pick < 0.38:
                    Kit.Cactus(target, p, size * 0.7f, new Color(0.3f, 0.55f, 0.3f));
                    break;
                case Theme.Desert when pick < 0.6:
                    Bush(target, p, size * 0.35f, new Color(0.55f, 0.55f, 0.3f));
                    break;
                case Theme.Ash when pick < 0.4:
                    DeadTree(target, p, size, turn);
                    break;
                case Theme.Ash when pick < 0.48:
                    // Embers still glowing in a charred stump.
                    Kit.Rock(target, p, size * 0.6f, turn, new Color(0.2f, 0.17f, 0.17f));
                    target.Add(PrimitiveMeshes.Sphere, Kit.Place(p + new Vector3(0, size * 0.3f, 0), new Vector3(size * 0.35f, size * 0.15f, size * 0.3f)), new Color(0.95f, 0.35f, 0.1f));
                    break;
                case Theme.Snow when pick < 0.45:
                    SnowPine(target, p, size);
                    break;
                case Theme.Snow when pick < 0.6:
                    IceSpire(target, p, size, turn);
                    break;
                case Theme.Marsh when pick < 0.35:
                    Reeds(target, p, size, turn);
                    break;
                case Theme.Marsh when pick < 0.5:
                    // A stagnant pool with a sickly glow, flat on the ground.
                    target.Add(PrimitiveMeshes.Cylinder, Kit.Place(p + new Vector3(0, 0.02f, 0), new Vector3(size * 2.2f, 0.04f, size * 1.6f), MathUtil.Euler(0, turn, 0)), new Color(0.25f, 0.45f, 0.2f));
                    target.Add(PrimitiveMeshes.Cylinder, Kit.Place(p + new Vector3(0, 0.05f, 0), new Vector3(size * 1.2f, 0.03f, size * 0.8f), MathUtil.Euler(0, turn, 0)), new Color(0.55f, 0.8f, 0.2f));
                    break;
                case Theme.Marsh when pick < 0.62:
                    Mushroom(target, p, size);
                    break;
                default:
                    Kit.Rock(target, p, size, turn, look.Rock);
                    break;
            }
        }
        // Mountains on the horizon: mesas in the desert, snow-capped peaks above the pines, smouldering cones in the ash.
        for (int i = 0; i < 26; i++)
        {
            float a = i * MathF.Tau / 26 + (float)random.NextDouble() * 0.2f;
            float r = 650f + (float)random.NextDouble() * 150f;
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float height = 120f + (float)random.NextDouble() * 160f;
            var turn = MathUtil.Euler(0, a * 57f, 0);
            if (theme == Theme.Desert)
            {
                // Broad, low sandstone hills with a paler band of rock near the top.
                float h = height * 0.4f;
                far.Add(PrimitiveMeshes.Cone, Kit.Place(p + new Vector3(0, h * 0.5f, 0), new Vector3(height * 1.8f, h, height * 1.4f), turn), look.Mountain);
                far.Add(PrimitiveMeshes.Cone, Kit.Place(p + new Vector3(0, h * 0.72f, 0), new Vector3(height * 0.8f, h * 0.56f, height * 0.62f), turn), new Color(0.78f, 0.56f, 0.4f));
                continue;
            }
            far.Add(PrimitiveMeshes.Cone, Kit.Place(p + new Vector3(0, height * 0.5f, 0), new Vector3(height * 1.4f, height, height * 1.2f), turn), look.Mountain);
            if (look.MountainCap is { } cap)
                far.Add(PrimitiveMeshes.Cone, Kit.Place(p + new Vector3(0, height * 0.86f, 0), new Vector3(height * 0.4f, height * 0.29f, height * 0.34f), turn), cap);
        }
        return (near.ToMesh("Scenery"), far.ToMesh("Horizon"));
    }

    private static bool NearStationSite(Vector3[] middles, Vector3 p)
    {
        foreach (var m in middles)
        {
            if (Vector3.DistanceSquared(m, p) < StationClearance * StationClearance) return true;
        }
        return false;
    }

    private static void Bush(MeshBuilder b, Vector3 at, float size, Color color)
    {
        b.Add(PrimitiveMeshes.Sphere, Kit.Place(at + new Vector3(0, size * 0.4f, 0), new Vector3(size * 1.4f, size, size * 1.2f)), color);
        b.Add(PrimitiveMeshes.Sphere, Kit.Place(at + new Vector3(size * 0.5f, size * 0.3f, size * 0.2f), new Vector3(size * 0.9f, size * 0.7f, size * 0.8f)), (color * 0.85f) with { A = 1f });
    }

    /// <summary>A pine under snow: dark tiers with white caps.</summary>
    private static void SnowPine(MeshBuilder b, Vector3 at, float size)
    {
        b.Add(PrimitiveMeshes.Cylinder, Kit.Place(at + new Vector3(0, size * 0.4f, 0), new Vector3(size * 0.18f, size * 0.8f, size * 0.18f)), new Color(0.3f, 0.22f, 0.18f));
        for (int i = 0; i < 3; i++)
        {
            float y = size * (0.9f + i * 0.7f), w = size * (1.3f - i * 0.32f);
            b.Add(PrimitiveMeshes.Cone, Kit.Place(at + new Vector3(0, y, 0), new Vector3(w, size * 0.9f, w)), new Color(0.16f, 0.3f, 0.28f));
            b.Add(PrimitiveMeshes.Cone, Kit.Place(at + new Vector3(0, y + size * 0.22f, 0), new Vector3(w * 0.62f, size * 0.5f, w * 0.62f)), new Color(0.94f, 0.96f, 1f));
        }
    }

    /// <summary>A leaning shard of blue ice.</summary>
    private static void IceSpire(MeshBuilder b, Vector3 at, float size, float turn)
    {
        b.Add(PrimitiveMeshes.Cone, Kit.Place(at + new Vector3(0, size * 0.9f, 0), new Vector3(size * 0.6f, size * 1.8f, size * 0.5f), MathUtil.Euler(8, turn, 6)), new Color(0.62f, 0.82f, 0.95f));
        b.Add(PrimitiveMeshes.Cone, Kit.Place(at + new Vector3(size * 0.4f, size * 0.5f, 0), new Vector3(size * 0.35f, size, size * 0.3f), MathUtil.Euler(0, turn, -18)), new Color(0.75f, 0.9f, 1f));
    }

    /// <summary>A clump of reeds with brown heads.</summary>
    private static void Reeds(MeshBuilder b, Vector3 at, float size, float turn)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = turn + i * 72f;
            var offset = new Vector3(MathF.Cos(a) * size * 0.3f, 0, MathF.Sin(a) * size * 0.3f);
            float h = size * (0.9f + 0.15f * i);
            b.Add(PrimitiveMeshes.Cylinder, Kit.Place(at + offset + new Vector3(0, h * 0.5f, 0), new Vector3(size * 0.05f, h, size * 0.05f), MathUtil.Euler(0, a, 6)), new Color(0.45f, 0.55f, 0.25f));
            b.Add(PrimitiveMeshes.Capsule, Kit.Place(at + offset + new Vector3(0, h, 0), new Vector3(size * 0.1f, size * 0.3f, size * 0.1f)), new Color(0.4f, 0.26f, 0.14f));
        }
    }

    /// <summary>A pale toadstool with a glowing green cap.</summary>
    private static void Mushroom(MeshBuilder b, Vector3 at, float size)
    {
        b.Add(PrimitiveMeshes.Cylinder, Kit.Place(at + new Vector3(0, size * 0.4f, 0), new Vector3(size * 0.25f, size * 0.8f, size * 0.25f)), new Color(0.85f, 0.82f, 0.7f));
        b.Add(PrimitiveMeshes.Sphere, Kit.Place(at + new Vector3(0, size * 0.85f, 0), new Vector3(size * 1.1f, size * 0.45f, size * 1.1f)), new Color(0.5f, 0.78f, 0.22f));
    }

    /// <summary>A burnt trunk with two bare branches.</summary>
    private static void DeadTree(MeshBuilder b, Vector3 at, float size, float turn)
    {
        var bark = new Color(0.16f, 0.13f, 0.12f);
        b.Add(PrimitiveMeshes.Cylinder, Kit.Place(at + new Vector3(0, size * 1.1f, 0), new Vector3(size * 0.22f, size * 2.2f, size * 0.22f), MathUtil.Euler(0, turn, 4)), bark);
        b.Add(PrimitiveMeshes.Cylinder, Kit.Place(at + new Vector3(size * 0.35f, size * 1.7f, 0), new Vector3(size * 0.1f, size * 0.9f, size * 0.1f), MathUtil.Euler(0, turn, -40)), bark);
        b.Add(PrimitiveMeshes.Cylinder, Kit.Place(at + new Vector3(-size * 0.3f, size * 1.4f, 0), new Vector3(size * 0.09f, size * 0.7f, size * 0.09f), MathUtil.Euler(0, turn, 45)), bark);
    }

    /// <summary>Metres from the nearest rail: positive on the right of the direction of travel, negative on the left.</summary>
    private static float SignedDistanceToTrack(BezierSpline[] rails, Vector3 p)
    {
        float best = float.MaxValue;
        int segment = 0;
        float fraction = 0f;
        for (int s = 0; s < rails.Length; s++)
        {
            float f = rails[s].NearestFraction(p, out float distance);
            if (distance < best) (best, segment, fraction) = (distance, s, f);
        }
        var right = Vector3.Cross(Vector3.UnitY, rails[segment].DirectionAt(fraction));
        return Vector3.Dot(p - rails[segment].PointAt(fraction), right) >= 0f ? best : -best;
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
            // k stops at 7, because the point at f = 1 is the next segment's point at f = 0; 20
            // segments give 160 samples.
            for (int k = 0; k < stepsPerSegment; k++)
            {
                float f = k / (float)stepsPerSegment;
                var point = chain[s].GetPoint(f);
                var direction = chain[s].GetDirection(f);
                // A cross product with UnitY is level, so both edges of the band keep the rail's
                // height. It needs a direction that is not vertical, or there is nothing to
                // normalize.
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
        // Joins the last sample to the first to close the band. Reading Value throws if the chain
        // had no segments.
        AddQuad(surface, previousLeft!.Value, previousRight!.Value, firstRight, firstLeft);
        ctx.NavSurface = surface;
        ctx.NavMeshObject = go;
    }

    private static void AddQuad(NavSurface surface, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // The corners come in order around the quad, which is cut from a to c. Each half is tested
        // alone, so one can be dropped and the other kept.
        TryTriangle(surface, a, b, c);
        TryTriangle(surface, a, c, d);
    }

    private static void TryTriangle(NavSurface surface, Vector3 a, Vector3 b, Vector3 c)
    {
        // Sharp inner bends fold the band over; those slivers are simply left out.
        var normal = Vector3.Cross(b - a, c - a);
        // The normal's length is twice the triangle's area, so this limit drops areas below about
        // 0.016.
        if (normal.LengthSquared() < 1e-3f) return;
        surface.AddPolygon(a, b, c);
    }
}
