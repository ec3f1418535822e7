/*
 * Drives locomotives and a wagon round a closed square of four 100-unit sides and checks position,
 * speed and spacing. The scenes come from RailFixtures; the host is stepped, and the train's
 * segment index, progress, speed and odometer are read back. Where only the starting pose matters,
 * a single step of a millionth of a second lets the train take its place without moving
 * noticeably.
 */
using System.Numerics;
using Railstorm.Engine;
using static Railstorm.Tests.Engine.Rails.RailFixtures;

namespace Railstorm.Tests.Engine.Rails;

public sealed class LocomotiveTests
{
    [Fact]
    public void Starts_on_its_start_segment_and_percent_and_faces_along_the_rail()
    {
        using var host = new HeadlessHost();
        var train = Train(Square());
        // With four segments, 26 modulo 4 is 2. A quarter of the way along that side puts the
        // train at z = 100 - 25 = 75.
        train.StartSegmentIndex = 26; // wraps to 2
        train.StartPercent = 25f;
        train.InitialSpeed = 3f;
        host.Step(1, 1e-6f);

        Assert.Equal(2, train.SegmentIndex);
        Assert.Equal(0.25f, train.SegmentProgress, 3);
        Assert.Equal(3f, train.Speed, 2);
        // Side 2 runs from (100,0,100) to (100,0,0): heading -Z.
        AssertNear(new Vector3(100, 0, 75), train.Transform.Position);
        AssertNear(-Vector3.UnitZ, train.Transform.Forward);
    }

    [Fact]
    public void Accelerates_with_its_rate_to_maximum_speed_and_sheds_excess_with_inertia()
    {
        using var host = new HeadlessHost();
        var train = Train(Square(), maxSpeed: 10f, acceleration: 2f, inertia: 1f);
        host.StepSeconds(2f);
        // Two seconds at rate 2 give speed 4 and a distance of ½·2·2² = 4. Top speed is reached
        // after 5 s, well within the next wait.
        Assert.Equal(4f, train.Speed, 1);
        Assert.Equal(4f, train.Odometer, 0); // ½·a·t²
        host.StepSeconds(5f);
        Assert.Equal(10f, train.Speed, 3);

        // Lowering the maximum does not cut the speed: the excess goes at the inertia rate of 1
        // per second, so 10 becomes 8 after 2 s and settles at 6, not below.
        train.MaxSpeed = 6f;
        host.StepSeconds(2f);
        Assert.Equal(8f, train.Speed, 1);
        host.StepSeconds(3f);
        Assert.Equal(6f, train.Speed, 3);

        train.EngineOn = false;
        host.StepSeconds(10f);
        // The stop must be exactly zero. Any remainder would keep the odometer creeping, which the
        // comparison with the parked value rules out.
        Assert.Equal(0f, train.Speed);
        float parked = train.Odometer;
        host.StepSeconds(1f);
        Assert.Equal(parked, train.Odometer);
    }

    [Fact]
    public void Runs_round_the_loop_forever_and_stays_on_the_rail()
    {
        using var host = new HeadlessHost();
        var chain = Square();
        var dot = new GameObject("dot").AddComponent<RailSegment>();
        // A segment without length, set into the corner between two sides. Progress along it would
        // mean dividing by zero, so the checks for finite positions and progress from 0 to 1 guard
        // the crossing. The loop now has indices 0 to 4.
        dot.SetLine(new Vector3(100, 0, 100), new Vector3(100, 0, 100));
        chain.Insert(2, dot);
        var train = Train(chain, maxSpeed: 50f, acceleration: 1000f);
        var visited = new HashSet<int>();
        int wraps = 0, last = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Step();
            // Within a lap the index only grows, so a drop marks one pass over the loop's joint.
            if (train.SegmentIndex < last) wraps++;
            last = train.SegmentIndex;
            visited.Add(train.SegmentIndex);
            var p = train.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
            Assert.True(MathF.Min(MathF.Min(p.X, 100 - p.X), MathF.Min(p.Z, 100 - p.Z)) < 1e-2f, $"off the square at {p}");
            Assert.InRange(train.SegmentProgress, 0f, 1f);
        }
        // 40 s at 50/s is 2000 units: five laps of 400.
        Assert.InRange(wraps, 4, 5);
        Assert.Contains(0, visited);
        Assert.Contains(4, visited);
    }

    [Fact]
    public void Nonsense_rates_and_speeds_never_make_it_run_backwards()
    {
        using var host = new HeadlessHost();
        var train = Train(Square(), maxSpeed: -5f, acceleration: -1f, braking: -3f, inertia: -2f);
        host.Step(1, 1e-6f);
        // The setter turns negative and NaN values into 0, so neither can reach the odometer or
        // the position.
        train.Speed = -4f;
        Assert.Equal(0f, train.Speed);
        train.Speed = float.NaN;
        Assert.Equal(0f, train.Speed);
        train.Speed = 5f;
        host.StepSeconds(1f);
        // Without inertia the excess over the (zero) maximum is kept, never reversed.
        Assert.Equal(5f, train.Speed, 3);
        Assert.True(train.Odometer > 0f);
        // Steps that are no valid distance must leave the progress within its range; a NaN stored
        // there would fail this check.
        train.Advance(float.NaN);
        train.Advance(-1f);
        Assert.InRange(train.SegmentProgress, 0f, 1f);
    }

    [Fact]
    public void Wagons_keep_their_spacing_along_the_rail_across_the_loop_joint()
    {
        using var host = new HeadlessHost();
        var train = Train(Square(), maxSpeed: 20f, acceleration: 100f);
        var wagon = new GameObject("wagon").AddComponent<RailWagon>();
        wagon.Leader = train;
        wagon.Spacing = 30f;
        host.Step(1, 1e-6f);
        // The locomotive starts at the loop's start, so the wagon stands on the last side, 30 back.
        Assert.Equal((3, 0.7f), (wagon.SegmentIndex, MathF.Round(wagon.SegmentProgress, 3)));
        AssertNear(new Vector3(30, 0, 0), wagon.Transform.Position);
        AssertNear(-Vector3.UnitX, wagon.Transform.Forward);

        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            var chain = train.Segments;
            // The gap is measured along the rail from wagon to locomotive. A straight-line
            // distance would shrink while the two are on different sides of a corner.
            float gap = chain.DistanceAhead(wagon.SegmentIndex, wagon.SegmentProgress, train.SegmentIndex, train.SegmentProgress);
            Assert.Equal(30f, gap, 2);
        }
    }
}
