/*
 * Drives a train round the square loop and checks how it brakes for a station, waits, leaves and
 * comes back on the next lap. Build wires a train, its stop controller and a trigger parented to a
 * station, and logs the controller's events in the order they fire. The tests then step the
 * headless host and compare the odometer, speed and event log with values worked out from the stop
 * at 150 units. Arrival means entering the trigger's zone, which ends at the stop point; stopping
 * means standing still on that point.
 */
using System.Numerics;
using Railstorm.Engine;
using static Railstorm.Tests.Engine.Rails.RailFixtures;

namespace Railstorm.Tests.Engine.Rails;

public sealed class StationStopTests
{
    // The stop point sits at the middle of side 1 of the square: 150 units along the loop from the start.
    private const float StopDistance = 150f;
    /// <summary>
    /// Side 1 runs from (0,0,100) to (100,0,100), so this is its midpoint.
    /// </summary>
    private static readonly Vector3 StationPoint = new(50, 0, 100);

    private sealed class Rig
    {
        public required HeadlessHost Host { get; init; }
        public required Locomotive Train { get; init; }
        public required StationStopController Controller { get; init; }
        public required StationStopTrigger Trigger { get; init; }
        public List<string> Events { get; } = new();
    }

    private static Rig Build(HeadlessHost host, float maxSpeed = 10f, float braking = 4f, float zone = 30f, float acceleration = 2f)
    {
        var train = Train(Square(), maxSpeed: maxSpeed, acceleration: acceleration, braking: braking);
        // Starting at full speed leaves no run-up, so the approach to the zone is at constant
        // speed.
        train.InitialSpeed = maxSpeed;
        var controller = train.GameObject.AddComponent<StationStopController>();
        var station = new GameObject("station");
        station.Transform.Position = StationPoint;
        var trigger = new GameObject("stop trigger").AddComponent<StationStopTrigger>();
        // Passing false keeps the trigger's local offset of zero, which puts it on the station's
        // position.
        trigger.Transform.SetParent(station.Transform, false);
        trigger.ZoneLength = zone;
        var rig = new Rig { Host = host, Train = train, Controller = controller, Trigger = trigger };
        // These handlers are subscribed before a test adds its own, so an event is logged before a
        // test's reaction to it can raise the next one.
        controller.Arrived += () => rig.Events.Add("arrived");
        controller.Stopped += () => rig.Events.Add("stopped");
        controller.Departed += () => rig.Events.Add("departed");
        return rig;
    }

    /// <summary>
    /// Stopping from speed v within d needs v²/2d. At speed 10 and rate 4 the train needs 12.5
    /// units, which fits a zone of 30 but not one of 5, where the rate rises to 100/10 = 10. A zero
    /// or negative rate falls back to the whole zone: 100/60.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Approaches => new()
    {
        // max speed, braking rate, zone length, frame time, expected deceleration
        { 10f, 4f, 30f, 1 / 60f, 4f },    // room to brake at the braking rate
        { 10f, 4f, 5f, 1 / 60f, 10f },    // zone shorter than the braking distance: harsher, still on the point
        { 100f, 4f, 5f, 0.1f, 1000f },    // ten units a frame against a five-unit zone
        { 10f, 0f, 30f, 1 / 60f, 100f / 60f },  // no braking rate at all: spread over the zone
        { 10f, -5f, 30f, 1 / 30f, 100f / 60f },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Arriving_train_brakes_onto_the_stop_point_without_overshooting(float maxSpeed, float braking, float zone, float frameTime, float deceleration)
    {
        using var host = new HeadlessHost();
        var rig = Build(host, maxSpeed, braking, zone);
        // NaN sorts below every number, so the range check on arrivedAt fails if Arrived never
        // fires.
        float arrivedAt = float.NaN, furthest = 0f;
        rig.Controller.Arrived += () => arrivedAt = rig.Train.Odometer;
        var decelerations = new List<float>();
        float previous = maxSpeed;
        // The predicate doubles as a probe, recording the furthest point and each loss of speed
        // while the train still moves.
        bool stopped = host.StepUntil(() =>
        {
            furthest = MathF.Max(furthest, rig.Train.Odometer);
            float v = rig.Train.Speed;
            if (v < previous - 1e-4f && v > 0f) decelerations.Add((previous - v) / frameTime);
            previous = v;
            return rig.Controller.IsStopped;
        }, 60f, frameTime);

        Assert.True(stopped);
        // Arrival has to be reported at the zone's edge even in mid-frame. At ten units a frame
        // the odometer would go from 140 to 150, yet the handler must read 145.
        Assert.InRange(arrivedAt, StopDistance - zone - 1e-2f, StopDistance - zone + 1e-2f);
        Assert.True(furthest <= StopDistance + 1e-3f, $"overshot to {furthest}");
        Assert.Equal(StopDistance, rig.Train.Odometer, 2);
        AssertNear(StationPoint, rig.Train.Transform.Position, 1e-2f);
        Assert.Equal((1, 0.5f), (rig.Train.SegmentIndex, rig.Train.SegmentProgress));
        // The first and last braking frames are partial; the whole frames in between show the rate.
        if (decelerations.Count > 2)
        {
            foreach (var d in decelerations.Skip(1).SkipLast(1)) Assert.Equal(deceleration, d, deceleration * 0.01f);
        }
        Assert.Equal(["arrived", "stopped"], rig.Events);

        host.StepSeconds(5f, frameTime);
        Assert.Equal(0f, rig.Train.Speed);
        Assert.Equal(StopDistance, rig.Train.Odometer, 2);
    }

    [Fact]
    public void Stopped_train_waits_until_told_to_leave_then_accelerates_with_its_rate_and_stops_again_next_lap()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, maxSpeed: 10f, acceleration: 2f);
        rig.Controller.Leave(); // before any station: nothing to leave
        Assert.Empty(rig.Events);
        Assert.True(host.StepUntil(() => rig.Controller.IsStopped));
        host.StepSeconds(3f);
        Assert.True(rig.Controller.IsStopped);

        rig.Controller.Leave();
        Assert.Equal(["arrived", "stopped", "departed"], rig.Events);
        Assert.False(rig.Controller.IsAtStation);
        host.StepSeconds(2f);
        // Two seconds at rate 2 give a speed of 4 and a distance of ½·2·2² = 4.
        Assert.Equal(4f, rig.Train.Speed, 1);
        Assert.Equal(StopDistance + 4f, rig.Train.Odometer, 0);

        // The same stop comes round again on the next lap.
        Assert.True(host.StepUntil(() => rig.Controller.IsStopped));
        // One lap is 400 units, so the second stop comes at 550 on the odometer.
        Assert.Equal(StopDistance + 400f, rig.Train.Odometer, 1);
        Assert.Equal(["arrived", "stopped", "departed", "arrived", "stopped"], rig.Events);
    }

    [Fact]
    public void Station_hiding_its_trigger_on_arrival_and_leaving_at_once_on_the_stop_still_gets_every_event_in_order()
    {
        using var host = new HeadlessHost();
        var rig = Build(host);
        // As a station does: hide the trigger when the train arrives, and let it go as soon as it stands still.
        rig.Controller.Arrived += () => rig.Trigger.GameObject.SetActive(false);
        // Leave runs inside the Stopped callback, so the controller must already count as stopped
        // when it raises that event.
        rig.Controller.Stopped += rig.Controller.Leave;
        host.StepSeconds(30f);

        Assert.Equal(["arrived", "stopped", "departed"], rig.Events);
        // The train stands still after about 16.25 seconds, so nearly 14 remain. Five of them
        // regain speed 10 over 25 units, and the rest carry it well past the 50 asked for here.
        Assert.True(rig.Train.Odometer > StopDistance + 50f);
        Assert.Equal(10f, rig.Train.Speed, 3);
    }

    [Fact]
    public void Leaving_before_the_stop_releases_the_brakes_and_skips_that_stop()
    {
        using var host = new HeadlessHost();
        var rig = Build(host);
        Assert.True(host.StepUntil(() => rig.Controller.IsAtStation));
        // The zone begins at 120, so a second at speed 10 brings the train to about 130, inside
        // the zone and short of the stop.
        host.StepSeconds(1f);
        rig.Controller.Leave();
        host.StepSeconds(10f);
        Assert.Equal(["arrived", "departed"], rig.Events);
        Assert.True(rig.Train.Odometer > StopDistance + 10f);
    }

    [Fact]
    public void Triggers_stop_only_trains_on_their_rail_and_an_explicit_segment_wins_over_the_position()
    {
        using var host = new HeadlessHost();
        var rig = Build(host);
        rig.Trigger.Transform.Position = new Vector3(50, 0, 130); // 30 units off the rail
        // Twenty seconds at speed 10 cover 200 units, which takes the train past the middle of
        // side 1 without an event.
        host.StepSeconds(20f);
        Assert.Empty(rig.Events);

        // The trigger is still 30 units off the rail, so only the explicit segment can make this
        // stop work. Side 3 runs from (100,0,0) to the origin, and a quarter of the way along it
        // is (75,0,0).
        rig.Trigger.Segment = rig.Train.Segments[3];
        rig.Trigger.Fraction = 0.25f;
        Assert.True(host.StepUntil(() => rig.Controller.IsStopped));
        AssertNear(new Vector3(75, 0, 0), rig.Train.Transform.Position, 1e-2f);
    }
}
