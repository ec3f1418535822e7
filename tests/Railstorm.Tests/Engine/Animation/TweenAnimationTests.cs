/*
 * Tests TweenAnimation's playback: direction changes, restart, delay, unscaled time, destruction
 * and path tracks. The constructor prepares a barrier with a one-second rotation and a half-second
 * alpha track, and records its Completed and Rewound events. Tests call a play method, advance the
 * host with Seconds and compare the pose with values worked out by hand.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Animation;

public sealed class TweenAnimationTests : IDisposable
{
    private const float Frame = 1f / 32f; // exact in binary, so step sums land on whole times
    private readonly HeadlessHost _host = new();
    private readonly TweenAnimation _barrier;
    private readonly List<string> _events = new();
    /// <summary>
    /// Starts outside the track's range of 0 to 1, so an untouched value can't pass for a written
    /// one.
    /// </summary>
    private float _alpha = -1f;

    public TweenAnimationTests()
    {
        _barrier = new GameObject("barrier").AddComponent<TweenAnimation>();
        _barrier.AddTrack(TweenTrackProperty.LocalRotation).Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 0f, 90f));
        _barrier.AddTrack(a => _alpha = a).Key(0f, 0f).Key(0.5f, 1f, Ease.OutQuad);
        _barrier.Completed += () => _events.Add("completed");
        _barrier.Rewound += () => _events.Add("rewound");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns seconds into whole frames: 0.25 gives 8. Times should be multiples of 1/32, or
    /// rounding shifts them.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame), Frame);

    private float Angle => _barrier.Transform.LocalEulerAngles.Z;

    [Fact]
    public void Forwards_to_the_end_then_backwards_from_the_middle()
    {
        // The longest track sets the duration; the alpha track ends at 0.5 and then holds its last
        // value.
        Assert.Equal(1f, _barrier.Duration);
        _barrier.PlayForward();
        Seconds(0.25f);
        Assert.Equal(22.5f, Angle, 2);
        // A quarter second is half of the alpha track, and OutQuad gives 1 - (1 - 0.5)² = 0.75.
        // The rotation is linear, so it stands at 90 × 0.25 = 22.5.
        Assert.Equal(0.75f, _alpha, 3);
        Seconds(0.75f);
        Assert.Equal(90f, Angle, 2);
        Assert.Equal(new[] { "completed" }, _events);
        Assert.False(_barrier.IsPlaying);

        _barrier.PlayBackwards();
        Seconds(0.5f);
        Assert.Equal(45f, Angle, 2);
        _barrier.PlayForward();
        Seconds(0.25f);
        // Turning round keeps the current position: 45 degrees plus a quarter second at 90 degrees
        // per second.
        Assert.Equal(67.5f, Angle, 2);
        _barrier.PlayBackwards();
        Seconds(0.75f);
        Assert.Equal(0f, Angle, 2);
        Assert.Equal(0f, _alpha);
        // The second forward run was turned back at 0.75 seconds, before the end, so "completed"
        // appears only once.
        Assert.Equal(new[] { "completed", "rewound" }, _events);
    }

    [Fact]
    public void Restart_plays_from_the_beginning_and_completes_again()
    {
        _barrier.PlayForward();
        Seconds(1f);
        _barrier.PlayForward(); // already at the end: nothing to play
        Assert.False(_barrier.IsPlaying);
        _barrier.Restart();
        // Restart applies the starting pose at once, before any frame is stepped.
        Assert.Equal(0f, Angle, 2);
        Seconds(0.5f);
        _barrier.Restart();
        Seconds(0.5f);
        // The restart dropped the half second already played; without that the angle would be 90.
        Assert.Equal(45f, Angle, 2);
        Seconds(0.5f);
        Assert.Equal(new[] { "completed", "completed" }, _events);
    }

    [Fact]
    public void Auto_play_with_delay_unscaled_time_and_death_with_the_component()
    {
        var go = new GameObject("pulse");
        var pulse = go.AddComponent<TweenAnimation>();
        pulse.AddTrack(TweenTrackProperty.LocalScale).Key(0f, Vector3.One).Key(0.5f, new Vector3(2f));
        // These are set after AddComponent but before the first step, and must still take effect.
        pulse.AutoPlay = true;
        pulse.Delay = 0.25f;
        pulse.Unscaled = true;
        _host.Runtime.Time.TimeScale = 0f;
        Seconds(0.5f);
        // Game time stands still, so only real time counts. After the delay 0.25 of the track's
        // 0.5 seconds have passed, halfway from 1 to 2.
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 3);
        EngineObject.Destroy(pulse);
        _host.Step(1, Frame); // destruction happens at the end of the frame
        float scale = go.Transform.LocalScale.X;
        Seconds(0.25f);
        Assert.Equal(scale, go.Transform.LocalScale.X);
        Assert.False(pulse.IsPlaying);
    }

    [Fact]
    public void A_path_track_walks_its_points_facing_ahead_and_loops()
    {
        var spider = new GameObject("spider").AddComponent<TweenAnimation>();
        var square = new[] { Vector3.Zero, new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f), new Vector3(4f, 0f, 0f) };
        // Closing the path adds the leg back to the origin: four sides of 4 units in 4 seconds, so
        // 4 units per second.
        spider.AddPathTrack(square, 4f, PathType.Linear, closed: true);
        spider.Loops = -1;
        // Loops of -1 repeat without end, while Duration still reports a single lap.
        spider.PlayForward();
        Assert.Equal(4f, spider.Duration);
        Seconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), spider.Transform.LocalPosition) < 1e-3f, $"at {spider.Transform.LocalPosition}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, spider.Transform.Forward) < 1e-3f);
        Seconds(1f);
        // After 1.5 seconds it has walked 6 units: the whole first side and half of the second,
        // now facing along X.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 4f), spider.Transform.LocalPosition) < 1e-3f, $"at {spider.Transform.LocalPosition}");
        Assert.True(Vector3.Distance(Vector3.UnitX, spider.Transform.Forward) < 1e-3f);
        Seconds(3f);
        // At 4.5 seconds it has walked 18 units, one lap of 16 plus 2, so it is back at the first
        // checked point.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), spider.Transform.LocalPosition) < 1e-3f, $"at {spider.Transform.LocalPosition}");
        Assert.True(spider.IsPlaying);
        // A path track takes its values from the points, so adding a key to it is refused.
        Assert.Throws<InvalidOperationException>(() => spider.Tracks[0].Key(1f, 1f));
    }
}
