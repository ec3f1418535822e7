/*
 * Measures path finding and agent movement when the goal never rests. Setup builds the surface
 * first, since each agent is asked right after its creation whether it stands on it, then runs
 * Frame until the chase is under way.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Navigation;

/// <summary>
/// One frame of 100 agents chasing a target that circles through a 120 × 120 m field with 40 obstacles: every agent
/// sets its destination every frame, as chasing enemies do, then all agents move.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    private HeadlessHost _host = null!;
    private readonly List<NavAgent> _agents = new();
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        var holes = new List<(Vector2, Vector2)>();
        var random = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector2(random.NextSingle() * 100f - 50f, random.NextSingle() * 100f - 50f);
            var h = new Vector2(1f + random.NextSingle() * 3f, 1f + random.NextSingle() * 3f);
            // Stored as minimum and maximum corner: centre (10, -5) with half size (2, 1.5) gives
            // (8, -6.5) to (12, -3.5). Centres within 50 and half sizes below 4 keep holes inside
            // the 60 m edge.
            holes.Add((c - h, c + h));
        }
        var surface = new GameObject("ground").AddComponent<NavSurface>();
        surface.AddArea(new Vector2(-60f), new Vector2(60f), 0f, holes);
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("agent " + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 110f - 55f, 0f, random.NextSingle() * 110f - 55f);
            var agent = go.AddComponent<NavAgent>();
            agent.Speed = 5f;
            agent.StoppingDistance = 2f;
            // A random start may fall into a hole; such agents are dropped, so AgentCount can be
            // below 100.
            if (agent.IsOnNavMesh) _agents.Add(agent);
            else EngineObject.Destroy(go);
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _time += HeadlessHost.DefaultFrameTime;
        // The target runs at 40 * 0.3 = 12 m/s against the agents' 5.
        var target = new Vector3(MathF.Cos(_time * 0.3f) * 40f, 0f, MathF.Sin(_time * 0.3f) * 40f);
        for (int i = 0; i < _agents.Count; i++) _agents[i].SetDestination(target);
        _host.Step();
    }

    public int AgentCount => _agents.Count;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
