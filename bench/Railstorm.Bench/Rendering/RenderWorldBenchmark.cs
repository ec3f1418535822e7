/*
 * Setup fills a headless world with a camera, static props and moving objects, and keeps the
 * RenderWorld, the camera and one prop for the benchmarks. Both benchmarks call RenderWorld
 * directly instead of stepping the host, so the rest of the frame stays out of the figures.
 * RefreshAndCull measures a scene in which no prop has moved, while RebuildOneCell shifts one
 * static prop before each refresh.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Rendering;

/// <summary>
/// The renderer's CPU work that lives in the engine, for a scene of 2,000 static props and 100 moving objects: the
/// end-of-frame refresh (static set check, dynamic list) and culling for one camera; and rebuilding one 32 m cell
/// after a prop in it moved.
/// </summary>
[MemoryDiagnoser]
public class RenderWorldBenchmark
{
    private HeadlessHost _host = null!;
    private RenderWorld _world = null!;
    private Camera _camera = null!;
    private Transform _movedProp = null!;
    /// <summary>
    /// This list and the next are fields so that their storage is reused, not allocated inside the
    /// measured method.
    /// </summary>
    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _renderers = new();
    private float _nudge = 0.01f;

    public sealed class Mover : Behaviour
    {
        /// <summary>
        /// Offsets the mover's clock. Setup gives each mover its own index, which spreads them
        /// round the circle.
        /// </summary>
        public float Phase;

        protected override void Update()
        {
            float t = Time.Now + Phase;
            // A circle of radius 10 about (0, 1.5, 30), one lap in about 6.3 seconds, while the
            // object turns 90 degrees per second. At t = 0 it is at z = 40.
            Transform.SetPositionAndRotation(new Vector3(MathF.Sin(t) * 10f, 1.5f, 30f + MathF.Cos(t) * 10f), MathUtil.Euler(0f, t * 90f, 0f));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        _world = _host.Runtime.GetSystem<RenderWorld>();
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 6f, -20f), MathUtil.Euler(12f, 0f, 0f));
        _camera = cameraObject.AddComponent<Camera>();
        _camera.FarClipPlane = 500f;

        // The fixed seed gives the same layout on each run, so figures can be compared.
        var random = new Random(11);
        var materials = new[] { new Material("a", Color.Green), new Material("b", Color.Gray), new Material("c", Color.Red) };
        PrimitiveType[] shapes = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cone, PrimitiveType.Cylinder];
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("prop") { IsStatic = true };
            // Props land at x from -60 to 60 and z from -20 to 240, so some lie beside and behind
            // the camera and culling has something to reject.
            go.Transform.SetPositionAndRotation(new Vector3((float)(random.NextDouble() * 120 - 60), 0.5f, (float)(random.NextDouble() * 260 - 20)), MathUtil.Euler(0f, random.Next(360), 0f));
            var r = go.AddComponent<MeshRenderer>();
            // Four shapes and three materials share no factor, so the two remainders run through
            // all 12 pairs.
            r.Mesh = PrimitiveMeshes.Get(shapes[i % shapes.Length]);
            r.SharedMaterial = materials[i % materials.Length];
            if (i == 0) _movedProp = go.Transform;
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("mover");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Get(shapes[i % shapes.Length]);
            r.SharedMaterial = materials[i % materials.Length];
            go.AddComponent<Mover>().Phase = i;
        }
        _host.Step(10);
    }

    [Benchmark]
    public int RefreshAndCull()
    {
        _world.Refresh();
        _world.CollectVisible(_camera, _batches, _renderers);
        return _batches.Count + _renderers.Count;
    }

    [Benchmark]
    public int RebuildOneCell()
    {
        // The sign flips on each call: first -0.01, then +0.01. The prop is therefore always
        // really moved, yet it never drifts away from its place however many calls are made.
        _nudge = -_nudge;
        _movedProp.Position += new Vector3(_nudge, 0f, 0f);
        _world.Refresh();
        return _world.StaticBatches.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
