/*
 * Follows instances of pooled templates through several lives: built, changed, destroyed, held in
 * quarantine for a few frames, parked, and handed out again by Instantiate. The tests compare
 * object identity to tell a revived instance from a new one, then check that its fields,
 * hierarchy, colliders and physics bodies are as the build left them. ShotTemplate, CrateTemplate
 * and BallTemplate supply the builds, and NewHost must come first in each test because it clears
 * the static call log. Host steps drive the quarantine, so the step counts between a destroy and
 * the next Instantiate decide the outcome.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Core;

public sealed class TemplatePoolTests
{
    private sealed class Shot : Behaviour
    {
        /// <summary>
        /// Static so that Trail can write to it too, which puts the wake order of separate
        /// components into one list. It outlives a host, so NewHost clears it.
        /// </summary>
        public static readonly List<string> Calls = new();
        public float Speed;
        public int Hits;
        public Transform? Tip;
        public readonly List<int> Seen = new();
        public int[] Slots = new int[3];
        public readonly Dictionary<string, int> Marks = new();
        public readonly Queue<int> Ammo = new();
        public Action? OnHit;
        /// <summary>
        /// Set by the initializer and not by the template's build function; a revived instance must
        /// return to this value as well.
        /// </summary>
        public string Label = "built";

        protected override void Awake() => Calls.Add($"Awake {Name} hits={Hits} seen={Seen.Count}");
        protected override void OnEnable() => Calls.Add("OnEnable " + Name);
        protected override void Start() => Calls.Add("Start " + Name);
        /// <summary>
        /// Counts the frames this life has been updated, so a revived instance must start again
        /// from 0 and show 1 after one step.
        /// </summary>
        protected override void Update() => Hits++;
        protected override void OnDisable() => Calls.Add("OnDisable " + Name);
        protected override void OnDestroy() => Calls.Add("OnDestroy " + Name);
    }

    private sealed class Trail : Behaviour
    {
        protected override void Awake() => Shot.Calls.Add("Awake trail");
    }

    /// <summary>
    /// Fills a field of each kind the pool has to restore: plain value, reference into the
    /// hierarchy, list, array, dictionary and queue. Trail is added before Shot, which fixes the
    /// wake order the first test expects. The optional callback runs last and lets a test add to
    /// the build.
    /// </summary>
    private static Template ShotTemplate(Action<GameObject>? extra = null) => new("Shot", () =>
    {
        var go = new GameObject("Shot") { Layer = 3, Tag = "Bullet" };
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(go.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        tip.AddComponent<Trail>();
        var shot = go.AddComponent<Shot>();
        shot.Speed = 9f;
        shot.Tip = tip.Transform;
        shot.Seen.Add(7);
        shot.Slots[1] = 5;
        // Inserted as b, then a, so that a restore which lost the insertion order would show when
        // the keys are compared.
        shot.Marks["b"] = 2;
        shot.Marks["a"] = 1;
        shot.Ammo.Enqueue(3);
        extra?.Invoke(go);
        return go;
    }) { Pooled = true };

    // The first build of a pooled template makes a second one, kept unwoken: taken here, so a test follows one instance.
    private static GameObject First(Template template, Vector3 at = default)
    {
        var first = EngineObject.Instantiate(template, at, Quaternion.Identity);
        // This second call takes the twin and leaves it alive in the scene. From here the pool
        // holds nothing spare, so a later reuse can only be of an instance the test destroyed. It
        // also counts as one reuse in Pools.Reuses.
        Assert.NotSame(first, EngineObject.Instantiate(template));
        return first;
    }

    private static HeadlessHost NewHost()
    {
        Shot.Calls.Clear();
        return new HeadlessHost();
    }

    [Fact]
    public void A_destroyed_instance_comes_back_as_built_and_wakes_in_build_order()
    {
        using var host = NewHost();
        var template = ShotTemplate();
        var first = First(template, new Vector3(1f, 2f, 3f));
        var shot = first.GetComponent<Shot>()!;
        // Id and version are saved now because the revived instance is the same object, and its
        // old values could not be read afterwards.
        int oldId = first.InstanceId;
        int oldVersion = first.Transform.Version;
        host.Step(3);

        // A life that changes everything the build set up.
        shot.Speed = 1f;
        shot.Seen.Add(8);
        shot.Slots[1] = 0;
        shot.Marks.Remove("b");
        shot.Marks["c"] = 3;
        shot.Ammo.Clear();
        shot.OnHit = () => { };
        shot.Label = "hit";
        shot.Enabled = false;
        first.Tag = "Other";
        first.Layer = 5;
        first.AddComponent<Trail>();
        first.Transform.LocalScale = new Vector3(4f);
        // The tip dies a step before its root, so the parts of one instance end their lives in
        // different frames and must still come back together.
        EngineObject.Destroy(shot.Tip!.GameObject);
        host.Step();
        Assert.NotNull(first.PoolEntry);
        // An unrelated object created between the two lives; the last assertion checks that the
        // revival leaves it alone.
        var spare = new GameObject("spare");
        EngineObject.Destroy(first);
        // Four steps are enough to get through the quarantine, after which the instance counts as
        // parked.
        host.Step(4);
        Assert.Equal(1, host.Runtime.Pools.ParkedCount(template));
        Shot.Calls.Clear();

        var again = EngineObject.Instantiate(template, new Vector3(4f, 5f, 6f), Quaternion.Identity);

        Assert.Same(first, again);
        Assert.True(again.IsAlive());
        Assert.NotEqual(oldId, again.InstanceId);
        // The version keeps growing across lives instead of starting over, so a value remembered
        // from the old life cannot match the new one.
        Assert.True(again.Transform.Version > oldVersion);
        Assert.Equal(new Vector3(4f, 5f, 6f), again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(("Bullet", 3), (again.Tag, again.Layer));
        // The transform and Shot. The Trail added during the first life would make three.
        Assert.Equal(2, again.Components.Count);
        Assert.Equal(1, again.Transform.ChildCount);
        var tip = again.Transform.GetChild(0);
        Assert.True(tip.IsAlive());
        // The tip sits 0.5 ahead of its root, so 6 becomes 6.5 on Z; its old place in the
        // hierarchy is back although it had been destroyed.
        Assert.Equal(new Vector3(4f, 5f, 6.5f), tip.Position);
        Assert.Same(shot, again.GetComponent<Shot>());
        Assert.Equal((9f, 0, "built", true), (shot.Speed, shot.Hits, shot.Label, shot.Enabled));
        Assert.Same(tip, shot.Tip);
        Assert.Equal([7], shot.Seen);
        Assert.Equal([0, 5, 0], shot.Slots);
        Assert.Equal(["b", "a"], shot.Marks.Keys);
        Assert.Equal([3], shot.Ammo);
        Assert.Null(shot.OnHit);
        // The tip's trail was added first, so it wakes first, as in a fresh build.
        Assert.Equal(["Awake trail", "Awake Shot hits=0 seen=1", "OnEnable Shot"], Shot.Calls);
        host.Step();
        Assert.Equal(1, shot.Hits);
        Assert.Contains("Start Shot", Shot.Calls);
        // One reuse is the twin taken in First, the other is this revival.
        Assert.Equal(2, host.Runtime.Pools.Reuses);
        Assert.True(spare.IsAlive());
    }

    [Fact]
    public void An_instance_comes_back_only_after_its_quarantine_and_the_old_life_reaches_nothing_of_the_new()
    {
        using var host = NewHost();
        var template = ShotTemplate();
        var first = First(template);
        // Leaves two things pending on the first life, a delayed destroy and a tween, before the
        // immediate destroy below ends it early.
        EngineObject.Destroy(first, 1f);
        first.Transform.TweenMove(new Vector3(100f, 0f, 0f), 2f);
        host.Step();
        EngineObject.Destroy(first);
        host.Step();
        // Dead one frame: still in quarantine, so a new one is built.
        var second = EngineObject.Instantiate(template);
        Assert.NotSame(first, second);
        // One frame dead was too short; with three more the first instance is handed out.
        host.Step(3);
        var reused = EngineObject.Instantiate(template);
        Assert.Same(first, reused);

        // Neither the delayed destroy nor the tween of the first life touches it.
        host.Step(90);
        Assert.True(reused.IsAlive());
        Assert.Equal(Vector3.Zero, reused.Transform.Position);
    }

    [Fact]
    public void An_instance_with_a_part_alive_elsewhere_waits_for_that_part_to_die()
    {
        using var host = NewHost();
        var template = ShotTemplate();
        var first = First(template);
        var tip = first.Transform.GetChild(0);
        // Detached, the tip is no longer under the root and survives its destruction, so the
        // instance is only partly dead.
        tip.SetParent(null);
        EngineObject.Destroy(first);
        host.Step(4);

        var second = EngineObject.Instantiate(template);

        Assert.NotSame(first, second);
        Assert.True(tip.IsAlive());
        Assert.Null(tip.Parent);
        // The single reuse is the twin taken in First. The half-dead instance was not used,
        // although four steps would otherwise have been enough.
        Assert.Equal(1, host.Runtime.Pools.Reuses);

        EngineObject.Destroy(tip.GameObject);
        host.Step();
        // Seen dead whole only now: its quarantine starts now.
        Assert.NotSame(first, EngineObject.Instantiate(template));
        host.Step(4);
        var third = EngineObject.Instantiate(template);
        Assert.Same(first, third);
        // Revival hangs the tip under its root again, undoing the detachment made in the first
        // life.
        Assert.Same(third.Transform, third.Transform.GetChild(0).Parent);
        Assert.True(third.Transform.GetChild(0).IsAlive());
    }

    [Fact]
    public void A_build_the_pool_cannot_put_back_is_built_each_time_and_a_scene_load_empties_the_pool()
    {
        using var host = NewHost();
        // Holder carries a linked list, which the pool does not restore, so the template is built
        // anew on each call even though it is marked as pooled.
        var unpoolable = ShotTemplate(go => go.AddComponent<Holder>());
        var first = EngineObject.Instantiate(unpoolable);
        Assert.Single(SceneManager.FindObjectsOfType<Shot>());
        EngineObject.Destroy(first);
        host.Step(4);
        Assert.NotSame(first, EngineObject.Instantiate(unpoolable));

        host.Runtime.Scenes.Register("Level", _ => { });
        var template = ShotTemplate();
        var shot = First(template);
        EngineObject.Destroy(shot);
        host.Step(4);
        Assert.Equal(1, host.Runtime.Pools.ParkedCount(template));
        var kept = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(kept);
        host.Runtime.Scenes.LoadNow("Level");
        Assert.Equal(0, host.Runtime.Pools.ParkedCount(template));
        Assert.NotSame(shot, EngineObject.Instantiate(template));

        // One kept across the load was built for the old scene: it is not kept for reuse in the new one.
        int parked = host.Runtime.Pools.ParkedCount(template);
        // The count is compared with the one read just before, not with zero, because the
        // Instantiate above may itself have left an instance in the pool.
        EngineObject.Destroy(kept);
        host.Step(4);
        Assert.Equal(parked, host.Runtime.Pools.ParkedCount(template));
    }

    private sealed class TriggerLog : Behaviour, ITriggerEnter, ITriggerExit
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// A solid unit box with a trigger sphere of radius 0.5 one unit ahead of it. Placed at the
    /// origin, the pair reaches from -0.5 to 1.5 on Z, well inside a zone that extends 2 each way.
    /// The flag gives the same build without pooling, as a yardstick for the revived one.
    /// </summary>
    private static Template CrateTemplate(bool pooled) => new("Crate", () =>
    {
        var go = new GameObject("Crate");
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var feeler = new GameObject("Feeler");
        feeler.Transform.SetParent(go.Transform, false);
        feeler.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var sphere = feeler.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        return go;
    }) { Pooled = pooled };

    [Fact]
    public void A_revived_instance_keeps_its_library_shapes_and_its_colliders_are_what_a_fresh_builds_are()
    {
        using var host = NewHost();
        var zone = new GameObject("Zone").AddComponent<BoxCollider>();
        zone.Size = new Vector3(4f, 4f, 4f);
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var template = CrateTemplate(pooled: true);
        var first = EngineObject.Instantiate(template);
        // The first build's unwoken twin, out of the way.
        var twin = EngineObject.Instantiate(template, new Vector3(100f, 0f, 0f), Quaternion.Identity);
        var box = first.GetComponent<BoxCollider>()!;
        var sphere = first.GetComponentInChildren<SphereCollider>()!;
        // The shape objects and their highest id are kept from the first life: revival should
        // return the same objects under higher ids.
        var (boxShape, sphereShape) = (box.Shape!, sphere.Shape!);
        ulong lastId = Math.Max(boxShape.ShapeId, sphereShape.ShapeId);
        host.Step(2);
        // Sorted, so the test does not depend on which of the two overlaps is reported first.
        Assert.Equal(new[] { "enter Crate", "enter Feeler" }, log.Events.Order());

        // A life that changes what its colliders are, then dies in the zone.
        box.Size = new Vector3(3f, 3f, 3f);
        sphere.IsTrigger = false;
        first.Layer = 5;
        host.Step(2);
        EngineObject.Destroy(first);
        EngineObject.Destroy(twin);
        host.Step(4);
        // Only exits are picked out, since the list still holds the enters from earlier in this
        // life.
        Assert.Equal(new[] { "exit Crate", "exit Feeler" }, log.Events.Where(e => e.StartsWith("exit")).Order());
        log.Events.Clear();

        var revived = EngineObject.Instantiate(template, new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
        // Built at the same spot as the revived crate so that their bounds can be compared
        // directly. A box left at size 3 would differ from the fresh one at size 1.
        var fresh = EngineObject.Instantiate(CrateTemplate(pooled: false), new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, revived);
        Assert.Same(boxShape, box.Shape);
        Assert.Same(sphereShape, sphere.Shape);
        Assert.True(box.Shape!.ShapeId > lastId && sphere.Shape!.ShapeId > lastId, "a revived shape takes a new id");
        Assert.Equal(0, revived.Layer);
        Assert.True(sphere.IsTrigger);
        Assert.False(box.IsTrigger);
        Assert.Equal(fresh.GetComponent<BoxCollider>()!.Bounds, box.Bounds);
        Assert.Equal(fresh.GetComponentInChildren<SphereCollider>()!.Bounds, sphere.Bounds);
        host.Step(2);
        // The zone's pairs with the dead life are gone: it hears the revived one enter as it hears the fresh one.
        Assert.Equal(new[] { "enter Crate", "enter Crate", "enter Feeler", "enter Feeler" }, log.Events.Order());
    }

    private static Template BallTemplate(bool pooled = true) => new("Ball", () =>
    {
        var go = new GameObject("Ball");
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<Rigidbody>().Mass = 2f;
        return go;
    }) { Pooled = pooled };

    [Fact]
    public void A_revived_instance_keeps_its_library_bodies_which_start_as_new_ones_and_leave_the_world_when_the_pool_lets_go()
    {
        using var host = NewHost();
        host.Runtime.Scenes.Register("Level", _ => { });
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        // The baseline for the last assertion, taken before any crate or ball exists.
        int bodiesBefore = physics.Library.RigidBodies.Count;
        var crates = CrateTemplate(pooled: true);
        var balls = BallTemplate();
        // Built ahead (with their twins), so their first lives take the bodies made for them then.
        EngineObject.Reserve(crates, 1);
        EngineObject.Reserve(balls, 1);
        var crate = EngineObject.Instantiate(crates, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var ball = EngineObject.Instantiate(balls, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        var twins = new[] { EngineObject.Instantiate(crates, new Vector3(50f, 0f, 0f), Quaternion.Identity), EngineObject.Instantiate(balls, new Vector3(50f, 10f, 0f), Quaternion.Identity) };
        int bodiesInUse = physics.Library.RigidBodies.Count;
        var crateBody = crate.GetComponent<BoxCollider>()!.OwnBody!;
        var ballBody = ball.GetComponent<Rigidbody>()!.Body!;
        host.Step(30);
        Assert.True(ball.Transform.Position.Y < 9f, "the ball falls");
        ulong lastId = Math.Max(crateBody.RigidBodyId, ballBody.RigidBodyId);
        // Destroyed ahead of the twins, because the test expects these two, not the twins, to be
        // handed out first afterwards.
        EngineObject.Destroy(crate);
        EngineObject.Destroy(ball);
        foreach (var twin in twins) EngineObject.Destroy(twin);
        host.Step(4);
        // Parked instances keep their bodies in the library's world, so the count is the same as
        // while they were in use.
        Assert.Equal(bodiesInUse, physics.Library.RigidBodies.Count);

        var revivedCrate = EngineObject.Instantiate(crates, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        var revivedBall = EngineObject.Instantiate(balls, new Vector3(0f, 20f, 0f), Quaternion.Identity);
        Assert.Same(crate, revivedCrate);
        Assert.Same(ball, revivedBall);
        Assert.Same(crateBody, revivedCrate.GetComponent<BoxCollider>()!.OwnBody);
        Assert.Same(ballBody, revivedBall.GetComponent<Rigidbody>()!.Body);
        Assert.True(crateBody.RigidBodyId > lastId && ballBody.RigidBodyId > lastId, "a revived body takes a new id");
        // The crate has no Rigidbody, so its collider owns a static body; the ball's body comes
        // from its Rigidbody and is dynamic.
        Assert.Equal(Jitter2.Dynamics.MotionType.Static, crateBody.MotionType);
        Assert.Equal(Jitter2.Dynamics.MotionType.Dynamic, ballBody.MotionType);
        // A ball that was never pooled, at the same height but 30 units aside, so both fall
        // equally without touching.
        var freshBody = EngineObject.Instantiate(BallTemplate(pooled: false), new Vector3(30f, 20f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!.Body!;
        Assert.Equal(freshBody.Mass, ballBody.Mass);
        Assert.False(revivedBall.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(Vector3.Zero, revivedBall.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(new Vector3(0f, 20f, 0f), ballBody.Position.ToV());
        Assert.Equal(-5f, revivedCrate.GetComponent<BoxCollider>()!.Bounds.Center.X, 3);
        // It falls as a new one does, from its first step.
        host.Step(1);
        Assert.Equal(freshBody.IsActive, ballBody.IsActive);
        // Exact equality on purpose: any speed or sleep state left from the first life would part
        // the two heights.
        Assert.Equal(freshBody.Position.Y, ballBody.Position.Y);
        host.Step(30);
        Assert.InRange(revivedBall.Transform.Position.Y, 10f, 19.5f);
        Assert.Equal(freshBody.Position.Y, ballBody.Position.Y);

        // Kept bodies belong to the pool's instances: when a scene load drops those, they leave the library's world.
        host.Runtime.Scenes.LoadNow("Level");
        // The load takes away the live instances and the parked twins alike, so the count returns
        // to the baseline.
        Assert.Equal(bodiesBefore, physics.Library.RigidBodies.Count);
    }

    private sealed class Holder : Component
    {
        public LinkedList<int> Table = new([1]);
    }
}
