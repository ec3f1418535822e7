/*
 * Checks the engine's spatial queries (rays, lines, sphere sweeps, overlaps, closest points and
 * layer masks) against distances, points and normals worked out by hand. Each test first opens a
 * HeadlessHost, then builds its scene, largely through the Box and Sphere helpers, and disposes
 * the host when the method ends. The helpers take no host; the static Physics calls find what they
 * built. Many scenes run along +Z from the origin, where a unit box at z is first met at z - 0.5.
 * Queries directly follow creation and transform changes; only the destroy check steps the host.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Physics;

using Physics = Railstorm.Engine.Physics;

/// <summary>
/// The Physics alias is declared after the namespace line because this namespace itself ends in
/// Physics. An alias at the top of the file would lose to that namespace name, and calls such as
/// Physics.Raycast would not resolve.
/// </summary>
public sealed class PhysicsQueryTests
{
    /// <summary>
    /// The position is the box's centre, and a null size means a unit cube, so its faces lie 0.5
    /// from the centre. The layer is set before the collider is added, but size and trigger flag
    /// are set on a collider that is already there, so queries must honour those later changes. The
    /// simulation tests build on this helper too.
    /// </summary>
    internal static BoxCollider Box(Vector3 position, Vector3? size = null, string name = "box", int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Sets things in the same order as Box. With the default radius, a sphere at z = 6 is first
    /// met at 5.5, just as a unit box would be.
    /// </summary>
    internal static SphereCollider Sphere(Vector3 position, float radius = 0.5f, string name = "sphere", int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    [Fact]
    public void Raycast_reports_the_nearest_surface_with_point_normal_and_distance()
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0, 0, 10), name: "far");
        var near = Box(new Vector3(0, 0, 5), name: "near");

        // The direction has length 3, yet the distance must come back in world units: centre 5
        // minus half depth 0.5 gives 4.5. Measured in multiples of the direction it would be 1.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.Transform, hit.Transform);
        // A range of 4 ends short of the face at 4.5, so the range has to cut the ray off.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        // Seen from z = 20 the other box is nearest, and its back face is at 10.5, hence 20 - 10.5
        // = 9.5.
        Assert.True(Physics.Linecast(new Vector3(0, 0, 20), Vector3.Zero, out hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        // This segment lies wholly in the gap between the boxes, which fill 4.5 to 5.5 and 9.5 to
        // 10.5. It misses only if the linecast stops at its end point.
        Assert.False(Physics.Linecast(new Vector3(0, 0, 7), new Vector3(0, 0, 6), out _));
    }

    /// <summary>
    /// Each row ignores one more collider, starting with the nearest, so the answer moves back one
    /// at a time: surfaces at 0.5, 3.5 and 7.5, then no hit.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "own")]
    [InlineData(new[] { "own" }, "crowd")]
    [InlineData(new[] { "own", "crowd" }, "wall")]
    [InlineData(new[] { "own", "crowd", "wall" }, null)]
    public void Raycast_skips_the_colliders_it_is_told_to_ignore(string[] ignored, string? expected)
    {
        using var host = new HeadlessHost();
        // The cast on one element gives the array its common type, Collider. Without it the
        // compiler finds no single element type for a sphere and two boxes.
        var all = new[] { Sphere(new Vector3(0, 0, 1f), name: "own"), (Collider)Box(new Vector3(0, 0, 4), name: "crowd"), Box(new Vector3(0, 0, 8), name: "wall") };
        var skip = all.Where(c => ignored.Contains(c.Name)).ToArray();

        bool found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, Physics.AllLayers, QueryTriggerInteraction.Ignore, skip);

        Assert.Equal(expected is not null, found);
        // On a miss the hit holds a null Collider, so this yields null and matches the last row.
        Assert.Equal(expected, hit.Collider?.Name);
        // The list is for that one query: the next ray sees everything again.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out hit, 20f));
        Assert.Equal("own", hit.Collider!.Name);
    }

    [Fact]
    public void RaycastAll_and_SphereCastAll_return_every_hit_nearest_first()
    {
        using var host = new HeadlessHost();
        // Created far to near, so creation order cannot pass for sorting.
        var c = Box(new Vector3(0, 0, 9), name: "c");
        var b = Sphere(new Vector3(0, 0, 6), name: "b");
        var a = Box(new Vector3(0, 0, 3), name: "a");
        Box(new Vector3(5, 0, 6), name: "aside");

        // The near surfaces are at 3 - 0.5, 6 - 0.5 and 9 - 0.5. The box at x = 5 is off the ray
        // and must not appear.
        var rays = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f);
        Assert.Equal(new Collider[] { a, b, c }, rays.Select(h => h.Collider));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, rays.Select(h => MathF.Round(h.Distance, 3)));

        // A sweep's distance is how far the sphere's centre travels, 2.5 - 0.25 = 2.25, while its
        // point is the contact on the surface, at z = 2.5.
        var sweeps = Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 20f);
        Assert.Equal(new Collider[] { a, b, c }, sweeps.Select(h => h.Collider));
        Assert.Equal(2.25f, sweeps[0].Distance, 2);
        Assert.Equal(2.5f, sweeps[0].Point.Z, 2);
        Assert.Equal(-1f, sweeps[0].Normal.Z, 2);

        // A buffer smaller than the hits keeps the nearest ones.
        var buffer = new RaycastHit[2];
        // The return value counts the entries written, not the three colliders on the ray, so
        // callers can use it as the buffer's filled length.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 20f));
        Assert.Same(a, buffer[0].Collider);
        Assert.Same(b, buffer[1].Collider);
        Assert.Equal(2, Physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitZ, buffer, 20f));
        Assert.Same(b, buffer[1].Collider);
    }

    [Fact]
    public void A_sweep_starting_inside_a_collider_reports_it_at_distance_zero_from_the_origin()
    {
        using var host = new HeadlessHost();
        // This box fills -1 to 1 on each axis and contains the origin used below. That origin is
        // off centre, so a hit point taken from the box's centre would not pass for it.
        var around = Box(Vector3.Zero, new Vector3(2, 2, 2), name: "around");
        var ahead = Box(new Vector3(0, 0, 5), name: "ahead");
        var origin = new Vector3(0.2f, 0.1f, 0f);

        var hits = Physics.SphereCastAll(origin, 0.01f, Vector3.UnitZ, 10f);
        // The enclosing collider does not end the sweep: the box ahead still follows it in the
        // list, sorted after distance 0.
        Assert.Equal(new Collider[] { around, ahead }, hits.Select(h => h.Collider));
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(origin, hits[0].Point);
        // A sweep that begins in overlap has no surface crossing to take a normal from, so the
        // reverse of the sweep direction is expected.
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);

        // A ray from inside sees only what lies ahead.
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(ahead, hit.Collider);
    }

    [Fact]
    public void Trigger_volumes_are_reported_only_when_the_query_asks_for_them()
    {
        using var host = new HeadlessHost();
        var trigger = Box(new Vector3(0, 0, 3), trigger: true, name: "trigger");
        var solid = Box(new Vector3(0, 0, 6), name: "solid");

        // The trigger at z = 3 stands in front of the solid at z = 6. An ignoring query must look
        // through it instead of stopping there and reporting a miss.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(solid, hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.Collider);
        Assert.Single(Physics.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitZ, 20f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(2, Physics.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitZ, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide).Length);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3), 1f, Physics.AllLayers, QueryTriggerInteraction.Ignore));

        // The global setting decides for UseGlobal.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f).Length);
        // The ray just above passes no trigger argument and finds both boxes, so the global
        // setting starts out true. Turning it off changes the same call's answer from two hits to
        // one, with no change to the colliders.
        Physics.QueriesHitTriggers = false;
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3), 1f));
    }

    [Fact]
    public void A_trigger_whose_object_changes_layer_is_found_under_its_new_layer_only()
    {
        using var host = new HeadlessHost();
        int pickup = LayerMask.NameToLayer("Pickup");
        var trigger = Box(new Vector3(0, 0, 3), trigger: true, name: "trigger");
        // Box leaves the layer at 0, so the trigger is first found under the Default mask. This
        // shows that the later miss comes from the layer change.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.GetMask("Default"), QueryTriggerInteraction.Collide));

        // The layer changes on the object while its collider is live, and the next query runs
        // without a step. The collider's filtering must therefore follow at once, for rays and
        // overlaps alike.
        trigger.GameObject.Layer = pickup;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.GetMask("Default"), QueryTriggerInteraction.Collide));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, 1 << pickup, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.Collider);
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 3), 1f, 1 << pickup, QueryTriggerInteraction.Collide));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3), 1f, LayerMask.GetMask("Default"), QueryTriggerInteraction.Collide));

        // Changed while out of the world, it comes back under the layer it has then.
        trigger.Enabled = false;
        // No query can see the collider while it is disabled, so a layer remembered from before
        // the disabling would show only after the collider returns. Both masks are checked then.
        trigger.GameObject.Layer = LayerMask.DefaultLayer;
        trigger.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.GetMask("Default"), QueryTriggerInteraction.Collide));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, 1 << pickup, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Equally_near_hits_and_overlaps_come_newest_collider_first_whether_solid_or_trigger()
    {
        using var host = new HeadlessHost();
        // Side by side, all inside the sphere where the sweep starts: every hit at distance 0.
        var made = new List<Collider>();
        // The unit boxes have centres from x = -2.5 to 2.5 and touch side by side. Odd ones are
        // triggers, so solids and triggers alternate in creation order and a result listing one
        // kind before the other would fail.
        for (int i = 0; i < 6; i++) made.Add(Box(new Vector3(-2.5f + i, 0, 3), name: "box " + i, trigger: i % 2 == 1));
        // Called as a static method because made.Reverse() would bind to the list's own method,
        // which reverses in place and returns nothing.
        var newestFirst = Enumerable.Reverse(made).ToArray();

        var hits = Physics.SphereCastAll(new Vector3(0, 0, 3), 3f, Vector3.UnitZ, 1f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        // The outermost boxes begin at 2 from the sphere's centre, within its radius of 3, so all
        // six tie at 0 and only the tie rule decides their order.
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
        Assert.Equal(newestFirst, hits.Select(h => h.Collider).ToArray());
        Assert.Equal(newestFirst, Physics.OverlapSphere(new Vector3(0, 0, 3), 3f, Physics.AllLayers, QueryTriggerInteraction.Collide));

        // A short buffer keeps the newest.
        var buffer = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 3), 3f, buffer, Physics.AllLayers, QueryTriggerInteraction.Collide));
        // The two kept are box 5, a trigger, and box 4, a solid, so the cut must be made across
        // both kinds together.
        Assert.Equal(newestFirst[..2], buffer);
    }

    [Fact]
    public void Layer_masks_filter_queries_and_name_lookups_round_trip()
    {
        using var host = new HeadlessHost();
        int enemy = LayerMask.NameToLayer("Enemy");
        int ground = LayerMask.NameToLayer("Ground");
        var e = Box(new Vector3(0, 0, 3), layer: enemy, name: "enemy");
        var g = Box(new Vector3(0, 0, 6), layer: ground, name: "ground");
        // This box is the nearest on the ray, with its face at z = 1. It shows up only when a
        // query passes AllLayers, because the default mask leaves its layer out.
        Box(new Vector3(0, 0, 1.5f), layer: LayerMask.NameToLayer("Ignore Raycast"), name: "ignored");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, LayerMask.GetMask("Ground")));
        Assert.Same(g, hit.Collider);
        // With no mask given, the hit is the enemy at z = 3 and not the box in front of it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Same(e, hit.Collider);
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, Physics.AllLayers).Length);
        // The sphere spans z from 2.4 to 3.6 and touches only the enemy box. A mask of several
        // names is their union, so "Player" adds a layer without needing a collider on it.
        Assert.Equal(new Collider[] { e }, Physics.OverlapSphere(new Vector3(0, 0, 3), 0.6f, LayerMask.GetMask("Enemy", "Player")));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3), 0.6f, LayerMask.GetMask("Ground")));

        Assert.Equal("Enemy", LayerMask.LayerToName(enemy));
        // An unknown name gives -1 as an index but contributes no bits to a mask. GetMask cannot
        // simply shift by the index, since in C# 1 << -1 sets bit 31.
        Assert.Equal(-1, LayerMask.NameToLayer("No such layer"));
        Assert.Equal(0, LayerMask.GetMask("No such layer"));
        // Index 40 lies beyond the 32 bits of a mask and gives an empty name rather than an
        // exception.
        Assert.Equal("", LayerMask.LayerToName(40));
        // Default is layer 0 and Water is layer 4, so the mask is 1 + 16 = 17.
        Assert.Equal(1 | (1 << 4), LayerMask.GetMask("Default", "Water"));
    }

    [Fact]
    public void OverlapSphere_finds_every_shape_kind_it_touches_and_fills_caller_buffers()
    {
        using var host = new HeadlessHost();
        // The near surfaces of box and sphere are 0.7 from the origin and the capsule's is 0.8. A
        // query radius of 1 therefore touches all three and a radius of 0.5 none.
        var box = Box(new Vector3(1.2f, 0, 0));
        var sphere = Sphere(new Vector3(-1.2f, 0, 0));
        var capsuleObject = new GameObject("capsule");
        capsuleObject.Transform.Position = new Vector3(0, 0.5f, 1.3f);
        var capsule = capsuleObject.AddComponent<CapsuleCollider>();
        Sphere(new Vector3(0, 5, 0), name: "far");

        var found = Physics.OverlapSphere(Vector3.Zero, 1f);
        Assert.Equal(3, found.Length);
        Assert.Contains(box, found);
        Assert.Contains(sphere, found);
        Assert.Contains(capsule, found);

        var buffer = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.5f));
    }

    /// <summary>
    /// Both rows run the same moves, because solids and triggers must follow their transforms
    /// alike. The rays pass no trigger argument and rely on the global setting to include triggers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colliders_follow_moved_scaled_and_disabled_transforms(bool trigger)
    {
        using var host = new HeadlessHost();
        var box = Box(new Vector3(0, 0, 5), trigger: trigger);
        var parent = new GameObject("parent");
        box.Transform.SetParent(parent.Transform);

        // Only the parent moves, and no step follows. The box must be gone from its old place and
        // found at x = 10 by the very next query.
        parent.Transform.Position = new Vector3(10, 0, 0);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3);

        // Small moves, each followed by a query, are seen exactly.
        var other = Sphere(new Vector3(20, 0, 0));
        for (int i = 1; i <= 3; i++)
        {
            // The box and an unrelated sphere move together, so more than one collider has a
            // pending change when the ray is cast. The box's face must advance by exactly 0.1 each
            // round.
            parent.Transform.Position = new Vector3(10, 0, 0.1f * i);
            other.Transform.Position = new Vector3(20, 0, 0.1f * i);
            Assert.True(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit, 20f));
            Assert.Equal(4.5f + 0.1f * i, hit.Distance, 3);
        }
        parent.Transform.Position = new Vector3(10, 0, 0);

        // Scaling z by 3 turns the half depth into 1.5, so the face comes forward to 5 - 1.5 =
        // 3.5.
        box.Transform.LocalScale = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit, 20f));
        Assert.Equal(3.5f, hit.Distance, 3);

        // The centre offset is in local space and is scaled too: -1 becomes -3, the box's middle
        // moves to z = 2, and its face to 0.5.
        box.Center = new Vector3(0, 0, -1);
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out hit, 20f));
        Assert.Equal(0.5f, hit.Distance, 3);

        box.Enabled = false;
        Assert.False(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 20f));
        box.Enabled = true;
        // Deactivating the parent must take the child's collider out of the world even though the
        // collider itself stays enabled.
        parent.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 20f));
        parent.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 20f));
        EngineObject.Destroy(parent);
        // The check after Destroy comes after one step, so the object has to be gone by then, not
        // at the moment of the call.
        host.Step();
        Assert.False(Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 20f));
    }

    [Fact]
    public void Closest_points_and_bounds_follow_the_scaled_rotated_volume()
    {
        using var host = new HeadlessHost();
        var box = Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        // Scaling x by 2 doubles the half width to 2, so the point (9, 0, 5) is clamped to x = 2.
        // A point already inside is returned unchanged.
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(2, 0, 5), box.ClosestPoint(new Vector3(9, 0, 5)));
        Assert.Equal(new Vector3(0.5f, 0.2f, 5), box.ClosestPoint(new Vector3(0.5f, 0.2f, 5)));
        Assert.Equal(new Vector3(4, 2, 2), box.Bounds.Size);
        // A quarter turn about Y lays the long side along Z, so the nearest face to the origin is
        // at 5 - 2 = 3.
        box.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var p = box.ClosestPoint(new Vector3(0, 0, 0));
        Assert.Equal(3f, p.Z, 3);

        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        // Direction 2 lays the capsule along Z, as the expected points show: 0.5 out at the side
        // and 1 out at the tip.
        capsule.Direction = 2;
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), capsule.ClosestPoint(new Vector3(3, 0, 0.5f)));
        Assert.Equal(new Vector3(0, 0, -1f), capsule.ClosestPoint(new Vector3(0, 0, -3)));
    }

    [Fact]
    public void Rotated_boxes_are_hit_on_their_rotated_faces()
    {
        using var host = new HeadlessHost();
        var box = Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        // Turned by 45 degrees, the box points an edge at the ray, half the diagonal from its
        // centre: 5 - 1.414 = 3.586. Either face beside that edge has a normal with z = -0.7071,
        // so the check holds whichever one is reported.
        box.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.Equal(-0.7071f, hit.Normal.Z, 3);
    }

    /// <summary>
    /// The sphere of radius 0.5 starts at z = -5. At x = 1.3 it is 0.3 past the box's edge, so its
    /// centre stops sqrt(0.25 - 0.09) = 0.4 before z = -1, after 3.6. Against the capsule the radii
    /// add to 1.5: the centre stops at z = -sqrt(2.25 - 0.36) = -1.3748, after 3.6252, and the
    /// contact lies 1/1.5 of the way out, at x = 0.4, z = -0.9165.
    /// </summary>
    [Theory]
    // Face of a box: the sphere's front reaches z = -1.
    [InlineData("box", 0f, 3.5f, 0f, 0f, -1f)]
    // Past the box's side face, only the rounded edge at x = 1, z = -1 is touched.
    [InlineData("box", 1.3f, 3.6f, 1f, 0f, -1f)]
    [InlineData("sphere", 0f, 3.5f, 0f, 0f, -1f)]
    // A capsule standing along Y with radius 1: seen from the side it is a sphere at its middle.
    [InlineData("capsule", 0.6f, 3.6252f, 0.4f, 0f, -0.91652f)]
    public void Sphere_sweeps_touch_each_shape_kind_where_the_moving_sphere_first_meets_it(string kind, float x, float distance, float px, float py, float pz)
    {
        using var host = new HeadlessHost();
        var go = new GameObject(kind);
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2); break;
            case "sphere": go.AddComponent<SphereCollider>().Radius = 1f; break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 1f;
                // Height 4 with radius 1 leaves a straight part from y = -1 to 1, so the sweep at
                // y = 0 meets the side and not a rounded end.
                capsule.Height = 4f;
                break;
        }
        Assert.True(Physics.SphereCast(new Vector3(x, 0, -5), 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(px, hit.Point.X, 3);
        Assert.Equal(py, hit.Point.Y, 3);
        Assert.Equal(pz, hit.Point.Z, 3);
        // Shortening the range by 0.01 must lose the hit, which ties the reported distance to the
        // real moment of first contact.
        Assert.False(Physics.SphereCast(new Vector3(x, 0, -5), 0.5f, Vector3.UnitZ, out _, distance - 0.01f));
    }

    [Fact]
    public void The_nearest_hit_through_a_moving_crowd_is_the_first_of_all_hits_along_the_ray()
    {
        using var host = new HeadlessHost();
        // The fixed seed repeats the same sequence of numbers from run to run, so a failing ray
        // can be reproduced.
        var random = new Random(3);
        var crowd = new List<Collider>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * 20f - 10f);
            Collider c;
            switch (i % 3)
            {
                case 0:
                    var go = new GameObject("capsule " + i);
                    go.Transform.Position = at;
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.4f;
                    capsule.Height = 1.8f;
                    // The capsule is raised by its Center, with its transform left at y = 0, while
                    // the boxes and spheres have the transform itself raised. The ray origins
                    // below depend on this difference.
                    capsule.Center = new Vector3(0f, 0.9f, 0f);
                    c = capsule;
                    break;
                case 1:
                    c = Box(at + new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.6f), name: "box " + i);
                    break;
                default:
                    c = Sphere(at + new Vector3(0f, 0.6f, 0f), 0.45f, name: "sphere " + i);
                    break;
            }
            crowd.Add(c);
        }

        // Frames of a milling crowd (static colliders moved by their transforms, as enemies are), each followed by rays
        // from inside the crowd: the nearest hit, skipping the caster, must be the first of every hit along the ray.
        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var c in crowd)
            {
                // Each axis moves by at most 0.25 a frame, so the colliders drift through each
                // other bit by bit rather than jumping. No step follows, so the rays must see the
                // new poses on their own.
                var step = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 0.5f;
                c.Transform.Position += step;
                c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, 0f, 0f);
            }
            for (int r = 0; r < 20; r++)
            {
                var caster = crowd[random.Next(crowd.Count)];
                // This puts the origin 0.7 to 1.3 above the caster's transform: inside a capsule,
                // which reaches from 0 to 1.8, but above a box or sphere, whose transforms are
                // already raised.
                var origin = caster.Transform.Position + new Vector3(0f, 0.7f + random.NextSingle() * 0.6f, 0f);
                // The vertical part is cut to a fifth, which keeps the rays nearly level and so
                // among the crowd.
                var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f));
                float range = 4f + random.NextSingle() * 20f;
                var skip = new[] { caster };

                bool found = Physics.Raycast(origin, direction, out var hit, range, Physics.AllLayers, QueryTriggerInteraction.Ignore, skip);

                // This call leaves mask and trigger mode at their defaults, which covers the same
                // colliders here, since all are solid and on layer 0. With nothing but the caster
                // hit, FirstOrDefault gives a default hit whose Collider is null.
                var first = Physics.RaycastAll(origin, direction, range).FirstOrDefault(h => h.Collider != caster);
                Assert.Equal(first.Collider is not null, found);
                // When both sides agree on a miss there is no distance or normal to compare.
                if (!found) continue;
                Assert.Same(first.Collider, hit.Collider);
                Assert.Equal(first.Distance, hit.Distance, 4);
                Assert.Equal(first.Normal, hit.Normal);
            }
        }
    }

    /// <summary>
    /// The box stands at the origin, straight ahead of the start point, so a valid direction would
    /// hit it at 4.5. A zero or NaN direction must give a miss or an empty array, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, float.NaN)]
    public void Degenerate_queries_find_nothing(float dx, float dy, float dz)
    {
        using var host = new HeadlessHost();
        Box(Vector3.Zero);
        var direction = new Vector3(dx, dy, dz);
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), direction, 10f));
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 0, -5), direction, 10f));
        Assert.Empty(Physics.SphereCastAll(new Vector3(0, 0, -5), 0.5f, direction, 10f));
        // Here the direction is valid and only the range is negative.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, -1f));
    }
}
