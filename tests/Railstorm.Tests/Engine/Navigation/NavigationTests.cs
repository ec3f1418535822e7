/*
 * Exercises walkable surfaces, path search and agents by building small scenes in a headless host
 * and stepping it. NavSurface supplies polygons, NavigationSystem joins the active ones into a
 * graph, and paths come from it through NavMesh, an agent's SetDestination or the system itself.
 * GameObject and NavMesh take no runtime argument, so each test creates its HeadlessHost before
 * the scene. The later tests compare two ways to one result: a sweep against all pairs, and a
 * reused or restored graph against a fresh one. Ground, Agent and Wall supply the scenery that
 * several tests share.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Navigation;

public sealed class NavigationTests
{
    /// <summary>
    /// Makes a flat square at height 0 from -half to half on both axes, so the default is 20 x 20,
    /// with the holes left out. The Y of each Vector2 is the world's Z.
    /// </summary>
    private static NavSurface Ground(float half = 10f, params (Vector2 Min, Vector2 Max)[] holes)
    {
        var surface = new GameObject("ground").AddComponent<NavSurface>();
        surface.AddArea(new Vector2(-half), new Vector2(half), 0f, holes);
        return surface;
    }

    private static NavAgent Agent(Vector3 position, float speed = 4f)
    {
        var go = new GameObject("agent");
        // The position is set before the component is added, so the agent is already in place when
        // NavAgent attaches.
        go.Transform.Position = position;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        // High acceleration and turning rates keep the start-up short: 4 / 20 = 0.2 s to full
        // speed, and 90 / 720 = 0.125 s for a quarter turn.
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        return agent;
    }

    /// <summary>
    /// A block 12 wide along X and 2 deep along Z, centred on the origin, with its corners at (±6,
    /// ±1).
    /// </summary>
    private static readonly (Vector2, Vector2) Wall = (new Vector2(-6, -1), new Vector2(6, 1));

    /// <summary>
    /// The bounds are drawn in by 1e-3, because paths run along the wall's edge and round its
    /// corners: an agent at Z = -1 is touching, not inside. Height is ignored.
    /// </summary>
    private static bool InWall(Vector3 p) => p.X > -6f + 1e-3f && p.X < 6f - 1e-3f && p.Z > -1f + 1e-3f && p.Z < 1f - 1e-3f;

    [Fact]
    public void Paths_bend_only_at_the_corners_they_must_pass()
    {
        using var host = new HeadlessHost();
        // An L: a corridor along X, then up along Z.
        var surface = new GameObject("L").AddComponent<NavSurface>();
        // Each rectangle is given by centre and size: this one covers X 0..10, Z 0..2 and the next
        // X 8..10, Z 2..10. They meet along Z = 2 from X = 8 to 10, which makes (8, 0, 2) the
        // inner corner.
        surface.AddRectangle(new Vector3(5, 0, 1), new Vector2(10, 2));
        surface.AddRectangle(new Vector3(9, 0, 6), new Vector2(2, 8));

        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), corners));
        // The list holds the start, the one bend and the end.
        Assert.Equal(3, corners.Count);
        Assert.Equal(new Vector3(8, 0, 2), corners[1]);
        Assert.Equal(new Vector3(9, 0, 9), corners[2]);

        // In a straight line of sight, no corner at all; across a disconnected gap, no complete path.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 1.5f), corners));
        // Only start and end remain, which also shows that the call replaces the list's old
        // content instead of adding to it.
        Assert.Equal(2, corners.Count);
        var island = new GameObject("island").AddComponent<NavSurface>();
        island.AddRectangle(new Vector3(30, 0, 30), new Vector2(2, 2));
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(30, 0, 30), corners));
        // The island spans 29..31 on both axes, so the nearest point is on its edge at Z = 31,
        // about 1.1 away and within the limit of 3. The point (50, 0, 50) below is about 27 away.
        Assert.True(NavMesh.SamplePosition(new Vector3(30, 0.5f, 32), out var nearest, 3f));
        Assert.Equal(new Vector3(30, 0, 31), nearest);
        Assert.False(NavMesh.SamplePosition(new Vector3(50, 0, 50), out _, 3f));
    }

    [Fact]
    public void An_agent_reaches_a_target_behind_an_obstacle_without_crossing_it()
    {
        using var host = new HeadlessHost();
        Ground(10f, Wall);
        var agent = Agent(new Vector3(0, 0, -5));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        // The straight line is 10 long. Round a wall corner it is 7.2 + 2 + 7.2, about 16.4, so 13
        // separates the two cases clearly.
        Assert.True(agent.RemainingDistance > 13f, $"the path goes round the wall, not {agent.RemainingDistance}");

        bool crossed = false;
        bool reached = host.StepUntil(() =>
        {
            // The condition also watches the route: |= keeps a single position inside the wall on
            // record, whatever the later ones are.
            crossed |= InWall(agent.Transform.Position);
            return Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 5)) < 0.05f;
        }, maxSeconds: 10f);
        Assert.True(reached, $"stuck at {agent.Transform.Position}");
        Assert.False(crossed);
        // The agent may still be moving when it comes within 0.05, so it gets half a second to
        // settle before its speed is checked.
        host.StepSeconds(0.5f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    [Fact]
    public void A_chaser_keeps_moving_after_a_target_that_circles_an_obstacle()
    {
        using var host = new HeadlessHost();
        Ground(12f, Wall);
        var agent = Agent(new Vector3(0, 0, -8), speed: 3f);
        agent.StoppingDistance = 1f;
        float longestStall = 0f, stall = 0f, time = 0f, travelled = 0f;
        var last = agent.Transform.Position;
        // The target runs round the wall faster than the chaser, so the chaser keeps turning corners.
        for (int frame = 0; frame < 900; frame++)
        {
            float angle = time * 0.6f;
            // The ellipse stays clear of the wall: at X = 6 its Z is about 3, and at Z = 1 its X
            // is about 8.7.
            var target = new Vector3(MathF.Cos(angle) * 9f, 0f, MathF.Sin(angle) * 4f);
            // Setting a destination in every frame is the point of the test: a new path must not
            // throw away the speed already gained.
            agent.SetDestination(target);
            host.Step();
            time += HeadlessHost.DefaultFrameTime;
            Assert.False(InWall(agent.Transform.Position), $"inside the wall at {agent.Transform.Position}");
            // Standing still near the stopping distance of 1 is correct, so slowness counts as a
            // stall only with more than 1.5 left to go.
            bool far = agent.RemainingDistance > agent.StoppingDistance + 0.5f;
            // One frame at 0.3 or faster resets the count, so longestStall measures unbroken
            // standstill, not the sum of short slow spells.
            stall = far && agent.Velocity.Length() < 0.3f ? stall + HeadlessHost.DefaultFrameTime : 0f;
            longestStall = MathF.Max(longestStall, stall);
            travelled += Vector3.Distance(last, agent.Transform.Position);
            last = agent.Transform.Position;
        }
        // At speed 3 this takes at least 11.7 s of walking, so an agent that only creeps fails
        // even if it never counts as stalled.
        Assert.True(travelled > 35f, $"travelled only {travelled}");
        Assert.True(longestStall < 0.25f, $"stalled for {longestStall} s");
    }

    [Fact]
    public void An_agent_whose_surface_is_switched_off_is_off_the_surface_and_stops()
    {
        using var host = new HeadlessHost();
        var surface = Ground();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        host.StepSeconds(0.5f);
        // Proves that the agent was under way, so the standstill below comes from switching the
        // surface off.
        Assert.True(agent.Velocity.Length() > 1f);

        surface.GameObject.SetActive(false);
        // Read without a step in between: the change must show at once, not from the next frame
        // on.
        Assert.False(agent.IsOnNavMesh);
        var stoppedAt = agent.Transform.Position;
        host.StepSeconds(0.5f);
        // Exact equality: the agent does not slide on while braking.
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 0)));

        surface.GameObject.SetActive(true);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        // HasPath is asked as well, so that a small remaining distance counts only while the agent
        // really follows a path.
        Assert.True(host.StepUntil(() => agent.RemainingDistance < 0.05f && agent.HasPath, maxSeconds: 5f));
    }

    [Fact]
    public void Agents_off_any_surface_stay_off_until_warped_onto_one_and_stop_short_by_their_stopping_distance()
    {
        using var host = new HeadlessHost();
        Ground();
        // The ground ends at Z = 10, so the agent starts 20 away from it, and the refused warp
        // below is still 10 short.
        var agent = Agent(new Vector3(0, 0, 30));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        host.Step(5);
        Assert.Equal(new Vector3(0, 0, 30), agent.Transform.Position);

        Assert.False(agent.Warp(new Vector3(0, 0, 20)));
        Assert.True(agent.Warp(new Vector3(0, 0, -8)));
        Assert.Equal(new Vector3(0, 0, -8), agent.Transform.Position);
        agent.StoppingDistance = 2f;
        // A destination off the surface is taken to its nearest point.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 30)));
        // The goal becomes (0, 0, 10), and a stopping distance of 2 ends the walk at Z = 8. That
        // is 16 units from -8, about 4 s at speed 4.
        host.StepSeconds(8f);
        Assert.Equal(8f, agent.Transform.Position.Z, 1);
        Assert.True(agent.Velocity.Length() < 0.01f);

        // Stopped agents brake and keep their path.
        agent.StoppingDistance = 0f;
        agent.IsStopped = true;
        host.StepSeconds(1f);
        Assert.Equal(8f, agent.Transform.Position.Z, 1);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        // No new destination is set: the walk to Z = 10 uses the path that was kept.
        host.StepSeconds(2f);
        Assert.Equal(10f, agent.Transform.Position.Z, 1);
    }

    [Fact]
    public void Agents_turn_towards_where_they_walk_and_follow_sloped_polygons()
    {
        using var host = new HeadlessHost();
        var surface = new GameObject("ramp").AddComponent<NavSurface>();
        // The ramp rises 5 over 10 units of X, so its height is X / 2 everywhere. The agent starts
        // on it at (1, 0.5), while the destination's height of 0 lies below the surface.
        surface.AddPolygon(new Vector3(0, 0, 0), new Vector3(10, 5, 0), new Vector3(10, 5, 4), new Vector3(0, 0, 4));
        var agent = Agent(new Vector3(1, 0.5f, 2));
        agent.SetDestination(new Vector3(9, 0, 2));
        host.StepSeconds(1f);
        var p = agent.Transform.Position;
        Assert.Equal(p.X * 0.5f, p.Y, 2);
        // A dot product of 0.95 allows about 18 degrees off X. A heading tilted fully along the
        // ramp would give only 0.89, so the agent must stay nearly level.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void A_crowd_heading_for_one_point_keeps_its_members_apart()
    {
        using var host = new HeadlessHost();
        Ground();
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            // The agents start in a row 2 apart, from X = -8 to 6, and are drawn together by the
            // shared goal.
            var agent = Agent(new Vector3(-8 + i * 2f, 0, -8));
            agent.SetDestination(new Vector3(0, 0, 5));
            crowd.Add(agent);
        }
        host.StepSeconds(6f);
        for (int i = 0; i < crowd.Count; i++)
        {
            // Starting at i + 1 visits each of the 28 pairs once and never compares an agent with
            // itself.
            for (int j = i + 1; j < crowd.Count; j++)
            {
                float d = Vector3.Distance(crowd[i].Transform.Position, crowd[j].Transform.Position);
                Assert.True(d > 0.8f, $"agents {i} and {j} are {d} apart");
            }
        }
        // Only one agent can stand on the goal itself, so the rest must settle around it, yet
        // within 3 units.
        Assert.All(crowd, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, 5)) < 3f));
    }

    [Fact]
    public void A_large_crowd_is_kept_apart_exactly_as_by_comparing_every_pair()
    {
        // A packed crowd of mixed sizes, two heights and coincident members, heading for one point: every push must
        // come out the same bit for bit whether the pairs are found by a sweep along X or by walking them all.
        static List<Vector3> Play(int sweepFrom)
        {
            using var host = new HeadlessHost();
            Ground(30f);
            // The crowd size from which the sweep is used: int.MaxValue keeps 120 agents on the
            // pair by pair walk, while 2 puts them on the sweep.
            host.Runtime.GetSystem<NavigationSystem>().CrowdSweepFrom = sweepFrom;
            // The fixed seed gives both runs the same numbers. Each run must also draw them in the
            // same order, so a draw that depended on sweepFrom would break the comparison.
            var random = new Random(3);
            var crowd = new List<NavAgent>();
            for (int i = 0; i < 120; i++)
            {
                // Every 17th agent, 8 of the 120, starts at the same spot, where a pair has no
                // direction in which to be pushed apart.
                var at = i % 17 == 0 ? new Vector3(1f, 0f, 1f) : new Vector3(random.NextSingle() * 16f - 8f, 0f, random.NextSingle() * 16f - 8f);
                var agent = Agent(at);
                agent.Radius = 0.2f + random.NextSingle() * 0.8f;
                agent.SetDestination(new Vector3(0, 0, 5));
                crowd.Add(agent);
            }
            host.StepSeconds(3f);
            return crowd.Select(a => a.Transform.Position).ToList();
        }

        var walked = Play(int.MaxValue);
        var played = Play(sweepFrom: 2);
        // Positions are compared exactly, without a tolerance, because even a different order of
        // adding pushes could change the last bits.
        Assert.Equal(walked, played);
        Assert.Contains(walked, p => Vector3.Distance(p, new Vector3(1f, 0f, 1f)) > 0.1f);
    }

    [Fact]
    public void A_graph_taken_back_after_a_rebuild_still_finds_the_paths_it_found_before()
    {
        using var host = new HeadlessHost();
        // A corridor of three tiles, and a pad elsewhere that is switched off and on.
        var corridor = new GameObject("corridor").AddComponent<NavSurface>();
        // The tiles are centred at X = 0, 4 and 8 and share the edges at X = 2 and 6, so the path
        // has to cross all three.
        for (int i = 0; i < 3; i++) corridor.AddRectangle(new Vector3(i * 4f, 0, 0), new Vector2(4, 4));
        var pad = new GameObject("pad").AddComponent<NavSurface>();
        pad.AddRectangle(new Vector3(40, 0, 40), new Vector2(4, 4));
        var system = host.Runtime.GetSystem<NavigationSystem>();
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(8, 0, 0), corners));

        pad.GameObject.SetActive(false);
        // Reading the count right after the switch shows the smaller graph in use, without a step.
        // Turning the pad on again brings back the four polygons already searched once.
        Assert.Equal(3, system.PolygonCount);
        pad.GameObject.SetActive(true);
        Assert.Equal(4, system.PolygonCount);

        // The searches' marks left in the graph taken back must not read as this search's.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(8, 0, 0), corners));
        Assert.Equal(new Vector3(8, 0, 0), corners[^1]);
    }

    [Fact]
    public void Graphs_rebuilt_over_the_arrays_of_dropped_ones_answer_as_graphs_built_afresh()
    {
        // Modules come and go as on the track: each new graph reuses arrays of a larger or smaller one.
        var steps = new (Vector3 Centre, Vector2 Size)[] { (new(0, 0, 0), new(20, 20)), (new(20, 0, 0), new(20, 8)), (new(40, 0, 4), new(20, 30)), (new(60, 0, 0), new(20, 4)) };
        using var host = new HeadlessHost();
        var system = host.Runtime.GetSystem<NavigationSystem>();
        var live = new List<NavSurface>();
        for (int k = 0; k < steps.Length; k++)
        {
            var module = new GameObject("module " + k).AddComponent<NavSurface>();
            module.AddArea(new Vector2(-steps[k].Size.X / 2, -steps[k].Size.Y / 2), new Vector2(steps[k].Size.X / 2, steps[k].Size.Y / 2), 0f, [(new Vector2(-2, -1), new Vector2(2, 1))]);
            // The area was added around the module's own origin; moving the transform puts it in
            // its place on the track.
            module.Transform.Position = steps[k].Centre;
            live.Add(module);
            // At most two modules stay alive, so from the third on each pass drops the oldest.
            if (live.Count > 2)
            {
                EngineObject.Destroy(live[0].GameObject);
                live.RemoveAt(0);
            }
            host.Step();
            // This opens a second host, which becomes the current one. The comparison after it
            // still works because Paths asks the given system directly, and MakeCurrent then
            // returns to the first runtime so that the next module is created there.
            var expected = AfreshPaths(live.Select(m => (m.Transform.Position, k)).ToList(), steps);
            Assert.Equal(expected, Paths(system, live));
            host.Runtime.MakeCurrent();
        }
        Assert.True(system.BuildCount >= steps.Length);
    }

    /// <summary>
    /// Turns the graph's answers into text: the polygon count, then one line for each ordered pair
    /// of modules, a module with itself included, so two modules give 1 + 4 lines. Failed searches
    /// are listed too. Two decimals in the invariant culture make the comparison independent of
    /// tiny rounding and of the machine's language.
    /// </summary>
    private static List<string> Paths(NavigationSystem system, List<NavSurface> modules)
    {
        var result = new List<string> { $"polygons {system.PolygonCount}" };
        var corners = new List<Vector3>();
        foreach (var a in modules)
        {
            foreach (var b in modules)
            {
                // The ends lie at Z -3 and +3 from the centres, on opposite sides of the hole, so
                // even a path within one module has to bend round it.
                bool ok = system.CalculatePath(a.Transform.Position + new Vector3(0, 0, -3), b.Transform.Position + new Vector3(1, 0, 3), corners);
                result.Add($"{ok} {string.Join(" ", corners.Select(c => c.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}");
            }
        }
        return result;
    }

    // The same modules in a runtime of their own, built once.
    private static List<string> AfreshPaths(List<(Vector3 Position, int Upto)> placed, (Vector3 Centre, Vector2 Size)[] steps)
    {
        using var host = new HeadlessHost();
        var modules = new List<NavSurface>();
        foreach (var (position, _) in placed)
        {
            // The centres all differ and were copied unchanged into the positions, so an exact
            // match finds the module's size.
            int k = Array.FindIndex(steps, s => s.Centre == position);
            var module = new GameObject("module " + k).AddComponent<NavSurface>();
            module.AddArea(new Vector2(-steps[k].Size.X / 2, -steps[k].Size.Y / 2), new Vector2(steps[k].Size.X / 2, steps[k].Size.Y / 2), 0f, [(new Vector2(-2, -1), new Vector2(2, 1))]);
            module.Transform.Position = steps[k].Centre;
            modules.Add(module);
        }
        return Paths(host.Runtime.GetSystem<NavigationSystem>(), modules);
    }

    [Fact]
    public void A_surface_switched_off_and_on_again_gets_its_graph_back_without_a_rebuild_and_changes_still_rebuild()
    {
        using var host = new HeadlessHost();
        var ground = Ground(10f, Wall);
        var agent = Agent(new Vector3(0, 0, -5));
        var system = host.Runtime.GetSystem<NavigationSystem>();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        // Read after SetDestination, when the first graph has certainly been built.
        int builds = system.BuildCount;

        for (int i = 0; i < 3; i++)
        {
            ground.GameObject.SetActive(false);
            host.Step();
            Assert.False(agent.IsOnNavMesh);
            ground.GameObject.SetActive(true);
            host.Step();
        }
        Assert.Equal(builds, system.BuildCount);

        // The restored graph routes round the wall as before.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        // The straight line through the wall would be exactly 10.
        Assert.True(agent.RemainingDistance > 10f, $"the path goes round the wall, not {agent.RemainingDistance}");
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 5)) < 0.05f, maxSeconds: 10f));

        // New polygons are not mistaken for the kept graph.
        ground.AddRectangle(new Vector3(20, 0, 0), new Vector2(20, 20));
        Assert.True(agent.SetDestination(new Vector3(25, 0, 0)));
        Assert.True(system.BuildCount > builds);
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(25, 0, 0)) < 0.05f, maxSeconds: 15f));
    }

    [Fact]
    public void Bad_polygons_are_refused()
    {
        using var host = new HeadlessHost();
        var surface = new GameObject("s").AddComponent<NavSurface>();
        Assert.Throws<ArgumentException>(() => surface.AddPolygon(Vector3.Zero, Vector3.UnitX));
        // Three points on one line enclose no area.
        Assert.Throws<ArgumentException>(() => surface.AddPolygon(Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0)));
        // The third point (1, 1) lies inside the triangle of the other three, which makes the
        // outline concave.
        Assert.Throws<ArgumentException>(() => surface.AddPolygon(new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 4)));
        Assert.Throws<ArgumentException>(() => surface.AddPolygon(new Vector3(float.NaN, 0, 0), Vector3.UnitX, Vector3.UnitZ));
        // A refused polygon leaves nothing behind in the surface.
        Assert.Equal(0, surface.PolygonCount);
    }
}
