/*
 * Checks tweens that do not run straight from one value to another: shakes, punches, waypoint
 * paths and the TweenPath component. Each test starts a tween on a transform, advances the
 * headless host by fixed frames and compares the transform with values worked out by hand. Nothing
 * moves between steps, so a test can sample the motion frame by frame. The host is seeded, which
 * makes the random shakes repeatable.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Tweening;

public sealed class ShakePathTests : IDisposable
{
    private const float Frame = 1f / 32f; // exact in binary, so step sums land on whole times
    /// <summary>
    /// Field initialisers run in written order, so the host exists before the target object is
    /// created.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 7);
    private readonly Transform _t = new GameObject("target").Transform;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rounds to whole frames: 0.125 s is exactly 4 steps, while 0.1 s is 3.2 and becomes 3.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame), Frame);

    [Fact]
    public void Shake_stays_within_its_strength_snaps_and_ends_where_it_started()
    {
        var origin = new Vector3(100f, 50f, 0f);
        _t.Position = origin;
        // The shake lasts 24 frames: 20 are sampled one by one below and the last 4 bring it to
        // rest.
        _t.TweenShakePosition(0.75f, 75f, 100, 360f, snapping: true, fadeOut: true);
        float furthest = 0f;
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            _host.Step(1, Frame);
            var offset = _t.Position - origin;
            Assert.Equal(MathF.Round(_t.Position.X), _t.Position.X);
            // The extra 0.5 leaves room for snapping, which rounds the offset to a whole number.
            Assert.InRange(MathF.Abs(offset.X), 0f, 75.5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 75.5f);
            furthest = MathF.Max(furthest, offset.Length());
            moved |= offset != Vector3.Zero;
        }
        // Without these two checks a shake that never moved the target would pass.
        Assert.True(moved);
        Assert.True(furthest > 5f);
        Seconds(0.125f);
        Assert.Equal(origin, _t.Position);
    }

    [Fact]
    public void A_seed_replays_the_same_shake()
    {
        // Each call runs in its own host, so the seed is the one thing that differs. Seven frames
        // is well inside the 1 s shake; at its end both seeds would be back at rest and look
        // equal.
        static Vector3 ShakeAt(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            var t = new GameObject("t").Transform;
            t.TweenShakeRotation(1f, new Vector3(0f, 0f, 30f), 20);
            host.Step(7, Frame);
            return t.LocalEulerAngles;
        }
        Assert.Equal(ShakeAt(3), ShakeAt(3));
        Assert.NotEqual(ShakeAt(3), ShakeAt(4));
    }

    [Fact]
    public void Punch_swings_towards_the_punch_first_and_settles_back()
    {
        // The 32 frames of the punch are split into 2 for the first swing, 18 to find the lowest
        // point and 12 to settle.
        _t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 4, elasticity: 0.5f);
        _host.Step(2, Frame);
        Assert.True(_t.LocalScale.X > 1f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 18; i++)
        {
            _host.Step(1, Frame);
            lowest = MathF.Min(lowest, _t.LocalScale.X);
        }
        // The floor of 0.75 equals 1 - 0.5 * 0.5, the punch size times the elasticity.
        Assert.InRange(lowest, 0.75f, 1f);
        Seconds(0.375f);
        Assert.Equal(Vector3.One, _t.LocalScale);
    }

    [Fact]
    public void Linear_path_runs_through_its_points_at_constant_speed_and_faces_ahead()
    {
        var points = new[] { new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f) };
        // The path runs from the origin through both points, 20 units in 2 s, so 10 units a
        // second. That puts it at (5, 0, 0) after 0.5 s and at (10, 0, 5) after 1.5 s.
        _t.TweenPath(points, 2f).SetEase(Ease.Linear).SetLookAhead(0.01f);
        points[1] = Vector3.Zero; // copied at creation
        Seconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), _t.Position) < 1e-3f, $"at {_t.Position}");
        Assert.True(Vector3.Distance(_t.Forward, Vector3.UnitX) < 1e-3f, $"forward {_t.Forward}");
        Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 5f), _t.Position) < 1e-3f, $"at {_t.Position}");
        Assert.True(Vector3.Distance(_t.Forward, Vector3.UnitZ) < 1e-3f, $"forward {_t.Forward}");
        Seconds(0.5f);
        Assert.Equal(new Vector3(10f, 0f, 10f), _t.Position);
    }

    [Fact]
    public void Catmull_rom_path_passes_its_waypoints_and_a_closed_one_comes_home()
    {
        var points = new[] { new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f) };
        var seen = new List<Vector3>();
        // Recording each update lets the waypoints be checked afterwards. The loop is a little
        // over 40 units in 128 frames, about 0.3 a frame, so some sample falls within 0.6 of each
        // waypoint.
        _t.TweenPath(points, 4f, PathType.CatmullRom, closed: true).SetEase(Ease.Linear).OnUpdate(() => seen.Add(_t.Position));
        Seconds(4f);
        Assert.Equal(Vector3.Zero, _t.Position);
        foreach (var p in points)
            Assert.True(seen.Min(s => Vector3.Distance(s, p)) < 0.6f, $"path missed {p}");
        // Smooth, not cutting corners: the curve bulges outside the square's corner.
        Assert.Contains(seen, s => s.X > 10.05f);
    }

    [Fact]
    public void Path_component_walks_when_played_and_dies_with_its_object()
    {
        var go = new GameObject("spider");
        var path = go.AddComponent<TweenPath>();
        path.Waypoints.AddRange(new[] { new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f) });
        path.Duration = 2f;
        // Endless loops mean that only destroying the object can end this tween, and that must not
        // count as a completion.
        path.Loops = -1;
        path.Closed = true;
        int completed = 0;
        path.Completed += () => completed++;
        // Time passes before Play to show that adding the component does not start the walk.
        Seconds(0.5f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        path.Play();
        Seconds(0.5f);
        Assert.NotEqual(Vector3.Zero, go.Transform.Position);
        Assert.True(path.IsPlaying);
        EngineObject.Destroy(go);
        Seconds(0.1f);
        Assert.False(path.Tween.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, _host.Runtime.GetSystem<TweenSystem>().ActiveCount);
    }
}
