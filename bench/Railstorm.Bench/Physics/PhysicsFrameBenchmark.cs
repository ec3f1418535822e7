/*
 * Steps a fixed, seeded scene in which collisions and trigger crossings keep happening. Setup
 * places the static props away from the moving parts, adds crates, paddles and trigger zones, and
 * lets it all run for 120 frames. Shuttle drives paddles and visitors by writing their positions,
 * and Listener receives the messages on crates and zones.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Railstorm.Engine;

namespace Railstorm.Bench.Physics;

/// <summary>
/// One frame of a busy physics scene: 500 static colliders, 50 dynamic crates tumbling over moving kinematic paddles,
/// 20 trigger zones with visitors walking through them, every contact and trigger message delivered.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>
    /// The handlers only count, so the cost measured is that of finding and delivering messages,
    /// not of handling them.
    /// </summary>
    public sealed class Listener : Behaviour, ITriggerEnter, ITriggerExit, ICollisionEnter, ICollisionStay
    {
        public int Count;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnTriggerExit(Collider other) => Count++;
        public void OnCollisionEnter(Collision collision) => Count++;
        public void OnCollisionStay(Collision collision) => Count++;
    }

    public sealed class Shuttle : Behaviour
    {
        public Vector3 Origin;
        /// <summary>
        /// Sine argument in radians that grows with time; its starting value sets where in the
        /// swing the object begins.
        /// </summary>
        public float Phase;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            // Computed from Origin rather than added to the last position, so the swing stays
            // within 3 m and does not drift.
            Transform.Position = Origin + new Vector3(MathF.Sin(Phase) * 3f, 0f, 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrow: false);
        var random = new Random(3);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // 499 props and the ground make the 500 static colliders.
        for (int i = 0; i < 499; i++)
        {
            var go = new GameObject("prop " + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 160f - 80f, 0.5f, random.NextSingle() * 160f + 20f);
            go.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("crate " + i);
            // Five layers of ten: crate 23 stands at x = 3 * 3 - 15 = -6 and y = 1 + 2 * 1.2 =
            // 3.4.
            go.Transform.Position = new Vector3((i % 10) * 3f - 15f, 1f + (i / 10) * 1.2f, -10f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            go.AddComponent<Listener>();
        }
        for (int i = 0; i < 5; i++)
        {
            var paddle = new GameObject("paddle " + i);
            var origin = new Vector3(i * 6f - 12f, 0.5f, -14f);
            paddle.Transform.Position = origin;
            paddle.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 4);
            paddle.AddComponent<Rigidbody>().IsKinematic = true;
            var shuttle = paddle.AddComponent<Shuttle>();
            shuttle.Origin = origin;
        }
        for (int i = 0; i < 20; i++)
        {
            var zone = new GameObject("zone " + i);
            zone.Transform.Position = new Vector3(i * 4f - 40f, 1f, 10f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
            zone.AddComponent<Listener>();
            var visitor = new GameObject("visitor " + i);
            var origin = new Vector3(i * 4f - 40f, 1f, 10f);
            visitor.Transform.Position = origin;
            visitor.AddComponent<SphereCollider>().Radius = 0.3f;
            var walk = visitor.AddComponent<Shuttle>();
            walk.Origin = origin;
            // A different phase for each visitor spreads the enter and exit messages over the
            // frames. A visitor of radius 0.3 overlaps its zone, 1 m to each side, while less than
            // 1.3 m off centre, and its 3 m swing carries it out on both sides.
            walk.Phase = i;
        }
        _host.Step(120);
    }

    /// <summary>
    /// The step length is given, so a full swing takes about 6.28 / 0.02 = 314 frames.
    /// </summary>
    [Benchmark]
    public void Frame() => _host.Step(1, 0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
