/*
 * Checks that a 2D Bézier path is followed by distance travelled and not by curve parameter, that
 * it can be built through given points, and that too few points are refused. Points are compared
 * by straight-line distance within a small tolerance, since positions by length are
 * approximations.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rails;

public sealed class BezierPath2DTests
{
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Time_moves_at_an_even_pace_by_length_and_stops_at_the_ends()
    {
        // One piece whose handles crowd the start: by curve parameter it would rush through the far half.
        var path = new BezierPath2D([Vector2.Zero, new Vector2(1, 0), new Vector2(2, 0), new Vector2(64, 0)]);
        Assert.Equal(64f, path.Length, 2);
        for (int i = 0; i <= 64; i++) AssertNear(new Vector2(i, 0), path.GetPointAtTime(i / 64f));
        AssertNear(path.EndPoint, path.GetPointAtTime(1.5f));
        AssertNear(path.StartPoint, path.GetPointAtTime(-0.5f));
        AssertNear(new Vector2(16, 0), path.GetPointAtDistance(16f));
        AssertNear(Vector2.UnitX, path.GetTangentAtTime(0.3f), 1e-3f);
    }

    [Fact]
    public void A_path_through_points_passes_each_of_them_and_turns_with_them()
    {
        var points = new[] { new Vector2(0, 0), new Vector2(100, 50), new Vector2(200, 0), new Vector2(300, 50) };
        var path = BezierPath2D.Through(points);
        Assert.Equal(3, path.SegmentCount);
        AssertNear(points[0], path.GetPointAtTime(0f));
        AssertNear(points[3], path.GetPointAtTime(1f));
        // The time at which an inner point is passed depends on the lengths, so the path is
        // sampled in 300 small steps and one sample must come close.
        Assert.Contains(Enumerable.Range(0, 301).Select(i => path.GetPointAtTime(i / 300f)), p => Vector2.Distance(p, points[1]) < 1.5f);
        Assert.True(path.GetTangentAtTime(0f).Y > 0f);
        Assert.Throws<ArgumentException>(() => new BezierPath2D([Vector2.Zero, Vector2.One]));
        Assert.Throws<ArgumentException>(() => BezierPath2D.Through([Vector2.Zero]));
    }
}
