/*
 * Measures what drawing a scene costs by loading three scenes in turn into the live runtime and
 * window and timing full frames of each. Run registers the scene builders, has Measure load and
 * time each scene with one shared renderer, and prints a table in which the scene holding only a
 * camera and light is the baseline for the ratios. The two populated scenes come from the same
 * builder and differ only in whether their props are marked static, so the gap between their rows
 * is the effect of batching. A stop signal ends the loops early and suppresses the table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Railstorm.App.Window;
using Railstorm.Engine;

namespace Railstorm.App.Rendering;

/// <summary>
/// --bench-render: frame time of a scene of 2,000 static props and 100 moving objects against an empty frame, in the
/// real window (software GL under Xvfb on the build machine), with and without static batching.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmupFrames = 60;
    /// <summary>
    /// Also the divisor for the averages in Measure, which therefore hold only for a run that
    /// reached its last frame.
    /// </summary>
    private const int MeasuredFrames = 300;
    private const int StaticProps = 2000;
    private const int MovingObjects = 100;

    /// <summary>
    /// Circles its starting point at radius 2 while turning, so its transform changes on every
    /// update. One t serves both: a circle takes about 6.28 units of time, a full turn at 90
    /// degrees per unit takes 4.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public float Phase;
        private Vector3 _origin;

        protected override void Start() => _origin = Transform.Position;

        protected override void Update()
        {
            float t = Time.Now + Phase;
            Transform.SetPositionAndRotation(_origin + new Vector3(MathF.Sin(t) * 2f, 0f, MathF.Cos(t) * 2f), MathUtil.Euler(0f, t * 90f, 0f));
        }
    }

    public static int Run(Runtime runtime, GameWindow window, TextWriter stdout, StopSignals stop)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stop);
        // Registering only stores the builders; Measure loads each scene by these names, so the
        // strings must match those passed below.
        runtime.Scenes.Register("BenchEmpty", _ => BuildCamera());
        runtime.Scenes.Register("BenchBatched", _ => BuildScene(batched: true));
        runtime.Scenes.Register("BenchUnbatched", _ => BuildScene(batched: false));

        using var renderer = new SceneRenderer();
        var empty = Measure(runtime, window, renderer, "BenchEmpty", stop);
        var batched = Measure(runtime, window, renderer, "BenchBatched", stop);
        var unbatched = Measure(runtime, window, renderer, "BenchUnbatched", stop);
        // Stopped by a signal: figures of cut runs would mislead.
        if (stop.Received is not null) return ExitCodes.Ok;

        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Create(inv, $"render benchmark, {runtime.Screen.Width} x {runtime.Screen.Height}, {MeasuredFrames} frames each"));
        stdout.WriteLine("scene                                   ms/frame  of it CPU  draw calls  vertices  ratio to empty  bytes/frame");
        foreach (var (name, m) in new[] { ("empty frame (sky only)", empty), ("2,000 static + 100 moving, batched", batched), ("2,000 static + 100 moving, unbatched", unbatched) })
            stdout.WriteLine(string.Create(inv, $"{name,-38} {m.Milliseconds,9:0.00} {m.SubmitMilliseconds,10:0.00} {m.DrawCalls,11} {m.Vertices,9} {m.Milliseconds / empty.Milliseconds,15:0.0} {m.BytesPerFrame,12}"));
        return ExitCodes.Ok;
    }

    private readonly record struct Figures(double Milliseconds, double SubmitMilliseconds, int DrawCalls, int Vertices, long BytesPerFrame);

    private static Figures Measure(Runtime runtime, GameWindow window, SceneRenderer renderer, string scene, StopSignals stop)
    {
        if (stop.Received is not null) return default;
        runtime.Scenes.LoadNow(scene);
        long total = 0, submit = 0, allocatedBefore = 0;
        int drawCalls = 0, vertices = 0;
        for (int frame = 0; frame < WarmupFrames + MeasuredFrames && stop.Received is null; frame++)
        {
            // Taken as the first measured frame begins, so scene loading and warm-up allocations
            // stay out. The counter covers this thread only.
            if (frame == WarmupFrames) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            window.Sync(runtime);
            runtime.Step();
            GameWindow.BeginFrame();
            renderer.Render(runtime);
            // Splits the frame: sync, step and render count as CPU time, while EndFrame counts
            // only towards the total.
            long drawn = Stopwatch.GetTimestamp();
            window.EndFrame(0);
            long end = Stopwatch.GetTimestamp();
            // Overwritten each frame, so the table shows the counts of the last frame, not an
            // average.
            drawCalls = renderer.DrawCalls;
            vertices = renderer.Vertices;
            if (frame < WarmupFrames) continue;
            total += end - start;
            submit += drawn - start;
        }
        // Milliseconds per tick, already divided by the frame count. At 10,000,000 ticks a second,
        // a total of 30,000,000 ticks over 300 frames gives 10 ms a frame.
        double ms = 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new Figures(total * ms, submit * ms, drawCalls, vertices, allocated / MeasuredFrames);
    }

    internal static Camera BuildCamera()
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(new Vector3(0f, 6f, -20f), MathUtil.Euler(12f, 0f, 0f));
        var camera = go.AddComponent<Camera>();
        camera.FarClipPlane = 500f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var settings = Runtime.Current.GetSystem<RenderWorld>().Settings;
        settings.Fog = true;
        settings.FogStartDistance = 60f;
        settings.FogEndDistance = 300f;
        return camera;
    }

    private static void BuildScene(bool batched)
    {
        BuildCamera();
        // The fixed seed gives both variants the same layout, provided the order and number of
        // random draws below do not depend on batched.
        var random = new Random(11);
        var materials = new[]
        {
            new Material("a", new Color(0.4f, 0.6f, 0.3f)), new Material("b", new Color(0.5f, 0.5f, 0.55f)),
            new Material("c", new Color(0.45f, 0.3f, 0.2f)), new Material("d", new Color(0.2f, 0.5f, 0.3f)),
        };
        PrimitiveType[] shapes = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cone, PrimitiveType.Cylinder];
        for (int i = 0; i < StaticProps; i++)
        {
            var go = new GameObject("Prop") { IsStatic = batched };
            // Props spread over x from -60 to 60 and z from -20 to 240, at scales from 0.5 to 2.
            float x = (float)(random.NextDouble() * 120 - 60);
            float z = (float)(random.NextDouble() * 260 - 20);
            float s = 0.5f + (float)random.NextDouble() * 1.5f;
            go.Transform.SetPositionAndRotation(new Vector3(x, s * 0.5f, z), MathUtil.Euler(0f, random.Next(360), 0f));
            go.Transform.LocalScale = new Vector3(s);
            var r = go.AddComponent<MeshRenderer>();
            // Shapes and materials both cycle by four, so they pair up: prop 5 gets index 1 in
            // both, a sphere with material b.
            r.Mesh = PrimitiveMeshes.Get(shapes[i % shapes.Length]);
            r.SharedMaterial = materials[i % materials.Length];
        }
        for (int i = 0; i < MovingObjects; i++)
        {
            var go = new GameObject("Mover");
            go.Transform.Position = new Vector3((float)(random.NextDouble() * 30 - 15), 1.5f, (float)(random.NextDouble() * 60));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Get(shapes[i % shapes.Length]);
            r.SharedMaterial = new Material("mover", new Color(0.9f, 0.3f, 0.2f));
            // Consecutive movers run one radian apart. Update reads Phase afresh, so setting it
            // after AddComponent is enough.
            go.AddComponent<Mover>().Phase = i;
        }
    }
}
