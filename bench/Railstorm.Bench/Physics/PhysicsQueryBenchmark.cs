/*
 * Times ray casts, sphere sweeps and overlap queries against one seeded scene. Setup creates the
 * colliders, precomputes the query origins and directions so that no random numbers are drawn
 * while measuring, and steps the host before the first query. Each benchmark returns its hit
 * count, which keeps the work from being optimised away. Only MoveAndSweep100 changes the scene,
 * by moving the last 100 colliders.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Physics;

using Physics = Railstorm.Engine.Physics;

/// <summary>1,000 queries of each kind against 500 colliders (100 of them move in the last case) (boxes, spheres, capsules, a tenth of them triggers) over 100 × 100 m.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmark
{
    private const int Queries = 1000;

    private HeadlessHost _host = null!;
    private readonly Vector3[] _origins = new Vector3[Queries];
    private readonly Vector3[] _directions = new Vector3[Queries];
    /// <summary>
    /// Shared by the queries, which overwrite it each time; only the returned counts are used, so
    /// old entries do no harm.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[64];
    private readonly Collider[] _overlaps = new Collider[64];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        // One generator feeds colliders, queries and movers in turn, so an extra draw anywhere
        // shifts all later values and makes results incomparable with earlier runs.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("collider " + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 100f - 50f, random.NextSingle() * 4f, random.NextSingle() * 100f - 50f);
            go.Transform.Rotation = MathUtil.Euler(0f, random.NextSingle() * 360f, 0f);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            // Gives 40 triggers among the 400. As 10 is not a multiple of 3, they fall on all
            // shapes: 0 is a box, 10 a sphere, 20 a capsule.
            c.IsTrigger = i % 10 == 0;
        }
        for (int i = 0; i < Queries; i++)
        {
            // Origins lie at height 1 and directions are level unit vectors, so queries run
            // through the 0 to 4 m layer that holds the colliders.
            _origins[i] = new Vector3(random.NextSingle() * 100f - 50f, 1f, random.NextSingle() * 100f - 50f);
            float angle = random.NextSingle() * MathF.Tau;
            _directions[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        _movers = new Transform[100];
        _moverHomes = new Vector3[100];
        // These 100 bring the total to 500; they are capsules without a Rigidbody, and their homes
        // are kept as the centres they later swing around.
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("mover " + i);
            _moverHomes[i] = new Vector3(random.NextSingle() * 100f - 50f, 1f, random.NextSingle() * 100f - 50f);
            go.Transform.Position = _moverHomes[i];
            go.AddComponent<CapsuleCollider>();
            _movers[i] = go.Transform;
        }
        _host.Step(10);
    }

    /// <summary>Nearest hit along 30 m.</summary>
    [Benchmark]
    public int Raycast1000()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            // Triggers are ignored here, so the 40 trigger colliders neither count nor stop the
            // ray.
            if (Physics.Raycast(_origins[i], _directions[i], out _, 30f, Physics.AllLayers, QueryTriggerInteraction.Ignore)) hits++;
        }
        return hits;
    }

    /// <summary>Every hit along 30 m, sorted, into a caller buffer.</summary>
    [Benchmark]
    public int RaycastAll1000()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++) hits += Physics.RaycastNonAlloc(_origins[i], _directions[i], _hits, 30f, Physics.AllLayers);
        return hits;
    }

    /// <summary>A projectile's sweep: a 0.1 m sphere over 1 m, every hit, triggers included.</summary>
    [Benchmark]
    public int SphereCastShort1000()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++) hits += Physics.SphereCastNonAlloc(_origins[i], 0.1f, _directions[i], _hits, 1f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        return hits;
    }

    /// <summary>A 0.5 m sphere over 20 m, every hit.</summary>
    [Benchmark]
    public int SphereCastLong1000()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++) hits += Physics.SphereCastNonAlloc(_origins[i], 0.5f, _directions[i], _hits, 20f, Physics.AllLayers);
        return hits;
    }

    /// <summary>An explosion's query: everything within 5 m.</summary>
    [Benchmark]
    public int OverlapSphere1000()
    {
        int hits = 0;
        // Only the origins matter here. A collider near several of them is counted once for each,
        // so the result is a sum over queries, not a number of distinct colliders.
        for (int i = 0; i < Queries; i++) hits += Physics.OverlapSphereNonAlloc(_origins[i], 5f, _overlaps, Physics.AllLayers, QueryTriggerInteraction.Collide);
        return hits;
    }

    /// <summary>The game's pattern: 100 colliders without bodies each move, then each sweeps, interleaved.</summary>
    [Benchmark]
    public int MoveAndSweep100()
    {
        int hits = 0;
        // Carried over between invocations, so each call really moves the colliders instead of
        // writing the same positions again.
        _phase += 0.02f;
        for (int i = 0; i < _movers.Length; i++)
        {
            var t = _movers[i];
            // Offset from the home position, so a mover stays within 2 m of it however many calls
            // run; adding i keeps the movers out of step.
            t.Position = _moverHomes[i] + new Vector3(MathF.Sin(_phase + i) * 2f, 0f, 0f);
            // Sweeping inside the loop is the point: query i must see movers 0 to i at their new
            // places and the rest at their old ones. Moving all first would let the engine take in
            // the changes at once and measure something else.
            hits += Physics.SphereCastNonAlloc(t.Position, 0.1f, Vector3.UnitZ, _hits, 1f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        }
        return hits;
    }

    /// <summary>
    /// Empty until Setup fills both with matching indexes; the loop above runs over _movers and
    /// relies on _moverHomes having the same length.
    /// </summary>
    private Transform[] _movers = [];
    private Vector3[] _moverHomes = [];
    private float _phase;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
