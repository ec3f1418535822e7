/*
 * Runs the physics simulation through a HeadlessHost and checks what bodies do and which contact
 * messages scripts receive. Each test opens a host, builds a scene with the Box and Sphere helpers
 * imported from PhysicsQueryTests, and adds a Rigidbody where something should move. It then
 * advances time with Step or StepSeconds and reads transforms, velocities or a ContactLog. Contact
 * changes are read after steps, so a change and its check are kept apart by some. Position bounds
 * are loose where bodies fall or settle, while event lists are compared exactly.
 */
using System.Numerics;
using Railstorm.Engine;
using static Railstorm.Tests.Engine.Physics.PhysicsQueryTests;

namespace Railstorm.Tests.Engine.Physics;

public sealed class PhysicsSimulationTests
{
    /// <summary>
    /// Writes down the messages sent to its object, with different words for the two families:
    /// "enter" and "exit" for triggers, "hit" and "left" for collisions. A test can thus tell from
    /// the text alone whether a contact was solid. Stay messages are only counted, because their
    /// number grows with the steps run and would spoil exact comparison of Events.
    /// </summary>
    private sealed class ContactLog : Behaviour, ITriggerEnter, ITriggerStay, ITriggerExit, ICollisionEnter, ICollisionStay, ICollisionExit
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Filled only on collision enter, in step with the "hit" entries, so index 0 is the first
        /// impact. The objects are kept and read after the callback has returned.
        /// </summary>
        public readonly List<Collision> Collisions = new();
        public int Stays;

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => Stays++;
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

        public void OnCollisionEnter(Collision collision)
        {
            Events.Add("hit " + collision.Collider.Name);
            Collisions.Add(collision);
        }

        public void OnCollisionStay(Collision collision) => Stays++;
        public void OnCollisionExit(Collision collision) => Events.Add("left " + collision.Collider.Name);
    }

    [Fact]
    public void A_trigger_sees_each_entry_once_and_an_exit_when_separated_disabled_or_destroyed()
    {
        using var host = new HeadlessHost();
        // Neither the zone nor the visitor has a Rigidbody, so this also requires trigger messages
        // between two static colliders. Both carry a log because each side must hear about the
        // other.
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), name: "zone", trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var visitor = Sphere(new Vector3(5, 0, 0), 0.25f, name: "visitor");
        var visitorLog = visitor.GameObject.AddComponent<ContactLog>();

        host.Step(5);
        Assert.Empty(zoneLog.Events);

        visitor.Transform.Position = Vector3.Zero;
        host.Step(10);
        Assert.Equal(new[] { "enter visitor" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, visitorLog.Events);
        // Ten steps with one entry message and several stays show that a continuing overlap is not
        // reported as new. The count is a lower bound, not one stay per step.
        Assert.True(zoneLog.Stays > 3);

        visitor.Transform.Position = new Vector3(5, 0, 0);
        // The steps between moving out and moving back let the simulation notice the gap; only
        // then does the return count as a second entry.
        host.Step(3);
        visitor.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step(3);
        Assert.Equal(new[] { "enter visitor", "exit visitor", "enter visitor" }, zoneLog.Events);

        // The visitor stays where it is, inside the zone. Disabling alone must read as an exit,
        // and enabling again as a fresh entry.
        visitor.Enabled = false;
        host.Step(3);
        visitor.Enabled = true;
        host.Step(3);
        Assert.Equal(new[] { "enter visitor", "exit visitor", "enter visitor", "exit visitor", "enter visitor" }, zoneLog.Events);

        EngineObject.Destroy(visitor.GameObject);
        host.Step(3);
        // The log reads other.Name inside the exit message, so the destroyed visitor's collider
        // must still be able to give its name then.
        Assert.Equal("exit visitor", zoneLog.Events[^1]);
        // Three entries and three exits: destruction sends one exit, not one for each step that
        // follows.
        Assert.Equal(6, zoneLog.Events.Count);
    }

    [Fact]
    public void Overlaps_are_heard_from_whichever_side_listens_even_when_the_trigger_itself_does_not()
    {
        using var host = new HeadlessHost();
        // A feeler nobody listens on, touching a solid whose rigidbody parent listens.
        Sphere(new Vector3(0, 5, 0), 0.5f, name: "feeler", trigger: true);
        var carrier = new GameObject("carrier");
        carrier.Transform.Position = new Vector3(0, 5, 0);
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var hull = Box(new Vector3(0, 5, 0), name: "hull");
        // The second argument keeps the hull's world position. Treated as a local offset, (0, 5,
        // 0) under a carrier at y = 5 would put the hull at y = 10, out of the feeler's reach.
        hull.Transform.SetParent(carrier.Transform, true);
        var carrierLog = carrier.AddComponent<ContactLog>();
        // Two deaf triggers overlapping: a listener added later still hears them meet.
        var a = Sphere(new Vector3(20, 0, 0), 0.5f, name: "a", trigger: true);
        Sphere(new Vector3(20.3f, 0, 0), 0.5f, name: "b", trigger: true);

        host.Step(3);
        // The log sits on the carrier, which has the Rigidbody but no collider of its own, so the
        // message has to climb from the hull to its body.
        Assert.Equal(new[] { "enter feeler" }, carrierLog.Events);
        // Away from every listener the feeler is skipped, and the pair still ends and starts again.
        carrier.Transform.Position = new Vector3(0, 50, 0);
        host.Step(3);
        // At y = 5.2 the hull spans 4.7 to 5.7 and the feeler 4.5 to 5.5, so they overlap again
        // without matching the first position.
        carrier.Transform.Position = new Vector3(0, 5.2f, 0);
        host.Step(3);
        Assert.Equal(new[] { "enter feeler", "exit feeler", "enter feeler" }, carrierLog.Events);
        carrierLog.Events.Clear();

        // The spheres are 0.3 apart with radii of 0.5, so they had been overlapping for many steps
        // before this log came. It still has to receive an enter, not only stays.
        var lateLog = a.GameObject.AddComponent<ContactLog>();
        host.Step(3);
        Assert.Equal(new[] { "enter b" }, lateLog.Events);
        // Only the log component is destroyed; both spheres stay in place and go on overlapping.
        EngineObject.Destroy(lateLog);
        host.Step(3);
        // Once nobody listens the pair is forgotten: a new listener hears it as new.
        var againLog = a.GameObject.AddComponent<ContactLog>();
        host.Step(2);
        Assert.Equal(new[] { "enter b" }, againLog.Events);
    }

    [Fact]
    public void Triggers_never_push_and_ignored_layer_pairs_never_meet()
    {
        using var host = new HeadlessHost();
        // The zone is 1 high, so its underside is at y = -0.5 and a ball of radius 0.5 has left it
        // once its centre is below -1. The bound of -2 therefore also means that the exit is due.
        var zone = Box(Vector3.Zero, new Vector3(4, 1, 4), name: "zone", trigger: true);
        var log = zone.GameObject.AddComponent<ContactLog>();
        var ball = Sphere(new Vector3(0, 3, 0), 0.5f, name: "ball");
        var rb = ball.GameObject.AddComponent<Rigidbody>();

        host.StepSeconds(1.5f);
        Assert.True(rb.Transform.Position.Y < -2f, $"the ball fell through the trigger, at {rb.Transform.Position}");
        Assert.Equal(new[] { "enter ball", "exit ball" }, log.Events);

        int player = LayerMask.NameToLayer("Player");
        int pickup = LayerMask.NameToLayer("Pickup");
        // The full name is needed because plain Physics would mean the enclosing namespace here.
        // The pair is set in one order and read back in the other, so the rule must hold both
        // ways.
        Railstorm.Engine.Physics.IgnoreLayerCollision(player, pickup);
        Assert.True(Railstorm.Engine.Physics.GetIgnoreLayerCollision(pickup, player));
        var coin = Box(new Vector3(10, 0, 0), layer: pickup, trigger: true, name: "coin");
        var coinLog = coin.GameObject.AddComponent<ContactLog>();
        // The player sits exactly on the coin, so only the layer rule can keep the log empty.
        Sphere(new Vector3(10, 0, 0), layer: player, name: "player");
        host.Step(3);
        Assert.Empty(coinLog.Events);
    }

    [Fact]
    public void A_trigger_turned_solid_holds_bodies_and_turned_trigger_again_lets_them_through()
    {
        using var host = new HeadlessHost();
        // Made a trigger before it joins the world, as instantiated templates are.
        var floorObject = new GameObject("floor");
        // Inactive while the collider is added and set up, the floor first enters the world as a
        // trigger and never as a solid.
        floorObject.SetActive(false);
        var floor = floorObject.AddComponent<BoxCollider>();
        floor.Size = new Vector3(6, 1, 6);
        floor.IsTrigger = true;
        floorObject.SetActive(true);
        var first = Sphere(new Vector3(0, 2, 0), 0.5f, name: "first").GameObject.AddComponent<Rigidbody>();
        host.StepSeconds(1f);
        // In 1 s of free fall at 9.81 the ball drops about 4.9, to near y = -2.9. Below -1 it has
        // also cleared the floor's underside at -0.5, so turning the floor solid cannot catch it.
        Assert.True(first.Transform.Position.Y < -1f, $"the ball rests on a trigger, at {first.Transform.Position}");

        floor.IsTrigger = false;
        var second = Sphere(new Vector3(0, 2, 0), 0.5f, name: "second").GameObject.AddComponent<Rigidbody>();
        host.StepSeconds(1f);
        // The floor's top is at 0.5 and the radius is 0.5, so the ball rests with its centre at 1.
        Assert.InRange(second.Transform.Position.Y, 0.9f, 1.1f);

        // Back and forth while it rests there: the floor still holds it.
        floor.IsTrigger = true;
        // Both changes happen without a step between them, so the simulation goes on from the
        // solid state and must not lose the resting contact.
        floor.IsTrigger = false;
        host.StepSeconds(0.5f);
        Assert.InRange(second.Transform.Position.Y, 0.9f, 1.1f);

        // The ball has been at rest for a while. Losing its support must set it falling even
        // though nothing else touches it.
        floor.IsTrigger = true;
        host.StepSeconds(1f);
        Assert.True(second.Transform.Position.Y < -1f, $"the ball rests on a trigger, at {second.Transform.Position}");
    }

    [Fact]
    public void A_rigidbody_falls_under_gravity_rests_on_a_box_and_reports_the_impact()
    {
        using var host = new HeadlessHost();
        var ground = Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "ground");
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var crate = Box(new Vector3(0, 3, 0), name: "crate");
        var rb = crate.GameObject.AddComponent<Rigidbody>();
        var crateLog = crate.GameObject.AddComponent<ContactLog>();

        host.StepSeconds(0.3f);
        // After 0.3 s at 9.81 the speed is about 2.9, so a bound of 2 leaves room for the step
        // size.
        Assert.True(rb.Velocity.Y < -2f);
        Assert.True(crate.Transform.Position.Y < 3f);

        host.StepSeconds(3f);
        // The ground's top is at y = 0, so the unit crate rests with its centre at 0.5.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.1f);
        // One "hit" on each side after 3 s means that settling is not reported as a series of new
        // impacts.
        Assert.Equal(new[] { "hit ground" }, crateLog.Events);
        Assert.Equal(new[] { "hit crate" }, groundLog.Events);
        // Dropped from 3 m with its base at 2.5 m: about 7 m/s at impact.
        Assert.InRange(crateLog.Collisions[0].RelativeVelocity.Length(), 6f, 7.5f);
        // The impact speed follows from v = sqrt(2 * 9.81 * 2.5), about 7.0. The normal is read
        // from the crate's log, so it points towards the object that receives the message.
        Assert.True(crateLog.Collisions[0].Contact.Normal.Y > 0.9f, "the normal points from the ground towards the crate");
        // From the ground's side the collision names the other party's body; the ground has none.
        Assert.Same(rb, groundLog.Collisions[0].Rigidbody);

        // A body destroyed while resting still owes the ground a "left" message, though nothing
        // moved apart.
        EngineObject.Destroy(crate.GameObject);
        host.Step(2);
        Assert.Equal(new[] { "hit crate", "left crate" }, groundLog.Events);
    }

    [Fact]
    public void A_crowd_with_more_pairs_than_the_small_starting_pair_set_still_lands_on_the_ground()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        // The growth check at the end means something only if the set really starts at the small
        // size, so that is confirmed before any collider is made.
        Assert.Equal(PhysicsWorld.InitialPairSlots, physics.Library.DynamicTree.HashSetInfo.TotalSize);
        Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), name: "ground");
        // Boxes a hair apart in a 16 x 16 grid: each near its eight neighbours and the ground, some 1,200 pairs.
        var crates = new List<Rigidbody>();
        for (int x = 0; x < 16; x++)
        {
            for (int z = 0; z < 16; z++)
            {
                // Unit boxes at a spacing of 1.05 leave gaps of 0.05. The grid gives 480 side and
                // 450 diagonal neighbours, and 256 pairs with the ground make 1,186. The crates
                // start with their base 0.5 above the ground, so they have to land rather than
                // begin at rest.
                var crate = Box(new Vector3(x * 1.05f - 8f, 1f, z * 1.05f - 8f), name: "crate");
                crates.Add(crate.GameObject.AddComponent<Rigidbody>());
            }
        }

        host.StepSeconds(2f);
        Assert.True(physics.Library.DynamicTree.HashSetInfo.TotalSize > PhysicsWorld.InitialPairSlots, "the pair set grew");
        // A ground pair lost while the set grew would let that crate sink, so every one must rest
        // near its half height of 0.5.
        Assert.All(crates, rb => Assert.InRange(rb.Transform.Position.Y, 0.4f, 0.6f));
    }

    [Fact]
    public void Static_colliders_walked_through_one_another_pair_only_with_bodies_and_still_push_them()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), name: "ground");
        // Awake: a static collider moved into a body asleep does not wake it (the library pairs only awake bodies).
        var crate = Box(new Vector3(3, 0.5f, 0), name: "crate");
        crate.GameObject.AddComponent<Rigidbody>();
        var log = crate.GameObject.AddComponent<ContactLog>();
        // A pack of 30 static boxes (as enemies are), packed so each overlaps its neighbours and the ground.
        var pack = new List<BoxCollider>();
        // Six columns run from x = -3 to 0 and, by integer division, five rows from z = -1.5 to
        // 0.9. A spacing of 0.6 is less than the box width of 1, so neighbours overlap, diagonals
        // included.
        for (int i = 0; i < 30; i++) pack.Add(Box(new Vector3(i % 6 * 0.6f - 3f, 0.5f, i / 6 * 0.6f - 1.5f), name: "walker"));

        int most = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            // The steps add up to 10 units over 120 frames, which takes the pack's front from x =
            // 0.5 to 10.5, through the crate's place at x = 3. The walkers have no body and move
            // by transform alone.
            foreach (var walker in pack) walker.Transform.Position += new Vector3(10f / 120f, 0, 0);
            host.Step();
            // The peak over all frames is kept, because a reading at the end could miss a burst of
            // pairs on the way.
            most = Math.Max(most, physics.Library.DynamicTree.HashSetInfo.Count);
        }
        // Static against static never touches: the pack's hundreds of overlaps are not the library's pairs; the crate's are.
        Assert.Contains("hit walker", log.Events);
        // At least one pair must appear, or the count would prove nothing; the upper limit fails
        // if walkers are paired with each other or with the ground.
        Assert.InRange(most, 1, 30);
        Assert.True(crate.Transform.Position.X > 6f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Kinematic_and_gravity_free_bodies_stay_put_and_forces_follow_their_mode()
    {
        using var host = new HeadlessHost();
        var floating = Sphere(new Vector3(0, 5, 0), name: "floating").GameObject.AddComponent<Rigidbody>();
        floating.UseGravity = false;
        var kinematic = Sphere(new Vector3(3, 5, 0), name: "kinematic").GameObject.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        var heavy = Sphere(new Vector3(6, 5, 0), name: "heavy").GameObject.AddComponent<Rigidbody>();
        heavy.UseGravity = false;
        heavy.Mass = 4f;

        host.StepSeconds(1f);
        // Compared exactly, so even a slight drift over the second would fail.
        Assert.Equal(new Vector3(0, 5, 0), floating.Transform.Position);
        Assert.Equal(new Vector3(3, 5, 0), kinematic.Transform.Position);

        heavy.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // An impulse is divided by mass, 8 / 4 = 2, and shows in the velocity at once, without a
        // step.
        Assert.Equal(2f, heavy.Velocity.X, 3);
        heavy.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        // A velocity change ignores mass: 2 + 1 = 3. Divided by the mass of 4 it would give 2.25.
        Assert.Equal(3f, heavy.Velocity.X, 3);
        floating.AddForce(new Vector3(0, 0, 10), ForceMode.Force);
        kinematic.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        // A force acts over time, so exactly one fixed step is run. The floating body keeps its
        // default mass, and the expected speed of force times step length corresponds to a mass of
        // 1.
        host.Step(1, Time.FixedDeltaTime);
        Assert.Equal(10f * Time.FixedDeltaTime, floating.Velocity.Z, 2);
        // An impulse of 100 must leave a kinematic body without any velocity.
        Assert.Equal(Vector3.Zero, kinematic.Velocity);

        // A kinematic body is moved by its transform.
        kinematic.Transform.Position = new Vector3(3, 8, 0);
        host.Step();
        Assert.Equal(new Vector3(3, 8, 0), kinematic.Transform.Position);
        Assert.True(Railstorm.Engine.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitY, out var hit, 20f));
        // The ray strikes the sphere's collider, and the hit must also name the body it belongs
        // to.
        Assert.Same(kinematic, hit.Rigidbody);
    }

    /// <summary>
    /// Both modes must stop the bullet. At 300 units a second it covers 5 units in a sixtieth of a
    /// second, while the wall is only 0.1 thick, so checking positions step by step could miss it
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.Discrete)]
    public void A_small_fast_body_does_not_tunnel_through_a_thin_wall(CollisionDetectionMode mode)
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f), name: "wall");
        var bullet = Sphere(Vector3.Zero, 0.05f, name: "bullet").GameObject.AddComponent<Rigidbody>();
        bullet.UseGravity = false;
        bullet.Mass = 0.01f;
        bullet.CollisionDetectionMode = mode;
        bullet.Velocity = new Vector3(0, 0, 300);

        host.StepSeconds(0.2f);
        // Unhindered, the bullet would be at z = 60 after 0.2 s. The bound is the wall's middle,
        // so bouncing back or stopping at the front both pass.
        Assert.True(bullet.Transform.Position.Z < 5f, $"the bullet passed the wall, at {bullet.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colliders_below_a_rigidbody_move_with_it_and_fall_back_to_static_without_it(bool trigger)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("body");
        root.Transform.Position = new Vector3(0, 10, 0);
        var child = new GameObject("part");
        // The part hangs below the root before its collider and the root's Rigidbody are added, so
        // the new body has to find a collider already there. The link is expected at once, without
        // a step.
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var part = child.AddComponent<BoxCollider>();
        part.IsTrigger = trigger;
        var rb = root.AddComponent<Rigidbody>();
        Assert.Same(rb, part.AttachedRigidbody);

        host.StepSeconds(0.5f);
        float y = root.Transform.Position.Y;
        Assert.True(y < 9f);
        // Half a second of falling takes the body from 10 to about 8.8. The upward ray at x = 2
        // meets the part's underside, half a unit below its centre, which shows that the collider
        // travelled with the body.
        Assert.True(Railstorm.Engine.Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitY, out var hit, 20f));
        Assert.Same(part, hit.Collider);
        Assert.Equal(y - 0.5f, hit.Distance, 1);

        // Taken out from under the body, the part stands alone; put back, it rides along again.
        child.Transform.SetParent(null);
        // Reparenting is given a step before the link is read, both when the part leaves and when
        // it returns.
        host.Step();
        Assert.Null(part.AttachedRigidbody);
        child.Transform.SetParent(root.Transform);
        host.Step();
        Assert.Same(rb, part.AttachedRigidbody);
        // Read again because the body kept falling during the two steps above.
        y = root.Transform.Position.Y;

        EngineObject.Destroy(rb);
        host.Step();
        Assert.Null(part.AttachedRigidbody);
        host.StepSeconds(0.5f);
        // With the Rigidbody gone the root must stay put. Already moving at nearly 5 units a
        // second, it would otherwise drop more than 2 in this half second, which even this
        // rounding to whole units would show.
        Assert.Equal(y, root.Transform.Position.Y, 0);
        // Losing its body must not take the part out of the world; it is still found as a static
        // collider.
        Assert.True(Railstorm.Engine.Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitY, 20f));
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_dynamic_bodies_aside()
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "ground");
        var crate = Box(new Vector3(0, 0.5f, 0), name: "crate");
        crate.GameObject.AddComponent<Rigidbody>();
        var pusher = Box(new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3), name: "pusher");
        pusher.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = crate.GameObject.AddComponent<ContactLog>();
        // The crate settles first, so that only the pusher can account for its later movement.
        host.StepSeconds(0.5f);

        for (int frame = 0; frame < 120; frame++)
        {
            // A step of 0.05 over 120 frames moves the pusher 6 units, from x = -3 to 3.
            pusher.Transform.Position += new Vector3(3f / 60f, 0, 0);
            host.Step();
        }
        // The pusher's front ends at x = 3.5; the crate is ahead of it, not inside it.
        Assert.True(crate.Transform.Position.X > 3.8f, $"crate at {crate.Transform.Position}");
        // Just touching the pusher's front at 3.5, the crate's centre would be at 4, so the bound
        // of 3.8 allows 0.2 of overlap. The message shows that the push was a real contact.
        Assert.Contains("hit pusher", log.Events);
    }

    [Fact]
    public void Messages_reach_the_colliders_object_and_the_object_of_its_rigidbody()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("body");
        var bodyLog = body.AddComponent<ContactLog>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var part = Box(Vector3.Zero, name: "part", trigger: true);
        part.Transform.SetParent(body.Transform);
        var partLog = part.GameObject.AddComponent<ContactLog>();
        // Two logs on one object check that a message goes to each listening component and not
        // just the first one found.
        var second = part.GameObject.AddComponent<ContactLog>();
        Sphere(new Vector3(0.2f, 0, 0), 0.2f, name: "visitor");

        host.Step(3);
        Assert.Equal(new[] { "enter visitor" }, partLog.Events);
        Assert.Equal(new[] { "enter visitor" }, second.Events);
        // The body's log hears the visitor once, although the part below it has two listeners. The
        // visitor itself has neither a body nor a log.
        Assert.Equal(new[] { "enter visitor" }, bodyLog.Events);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_pass_through_one_another()
    {
        using var host = new HeadlessHost();
        int ground = LayerMask.NameToLayer("Ground");
        int pickup = LayerMask.NameToLayer("Pickup");
        Railstorm.Engine.Physics.IgnoreLayerCollision(ground, pickup);
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "ground", layer: ground);
        var coin = Sphere(new Vector3(0, 1, 0), 0.2f, name: "coin", layer: pickup).GameObject.AddComponent<Rigidbody>();
        // The rock is the control: on the default layer it lands on the same ground and rests at
        // its radius of 0.2, so the coin's fall is down to its layer.
        var rock = Sphere(new Vector3(3, 1, 0), 0.2f, name: "rock").GameObject.AddComponent<Rigidbody>();

        host.StepSeconds(1.5f);
        Assert.True(coin.Transform.Position.Y < -2f);
        Assert.Equal(0.2f, rock.Transform.Position.Y, 1);

        // Passing false lifts the rule again.
        Railstorm.Engine.Physics.IgnoreLayerCollision(ground, pickup, false);
        Assert.False(Railstorm.Engine.Physics.GetIgnoreLayerCollision(ground, pickup));
        // Valid layers run from 0 to 31, one for each bit of a mask, so 32 is the first index to
        // be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Railstorm.Engine.Physics.IgnoreLayerCollision(32, 0));
    }
}
