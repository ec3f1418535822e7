/*
 * Checks the geometry of a single rail segment: spacing by arc length, points and directions in
 * world space, degenerate curves, nearest-point search and refusal of bad input. The tests shape a
 * segment through one of its setters and then query it by a fraction of its length, not by the raw
 * curve parameter. Expected values come from shapes that can be worked out by hand, such as
 * straight lines and a near-perfect quarter circle.
 */
using System.Numerics;
using Railstorm.Engine;
using static Railstorm.Tests.Engine.Rails.RailFixtures;

namespace Railstorm.Tests.Engine.Rails;

public sealed class RailSegmentTests
{
    /// <summary>
    /// Four control points make one cubic piece. Seven make two, with the fourth point shared as
    /// the end of one and the start of the other.
    /// </summary>
    public static TheoryData<string, Vector3[]> Shapes => new()
    {
        // Handles bunched at the start: the curve parameter runs very unevenly along this one.
        { "lopsided line", new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(0, 0, 30) } },
        { "S bend", new[] { Vector3.Zero, new Vector3(40, 0, 10), new Vector3(-40, 0, 30), new Vector3(0, 5, 40) } },
        { "two pieces", new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(5, 0, 10), new Vector3(10, 0, 10), new Vector3(30, 0, 10), new Vector3(40, 0, 0), new Vector3(40, 0, -20) } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Equal_fractions_are_equal_distances_along_the_curve(string shape, Vector3[] controls)
    {
        using var host = new HeadlessHost();
        var segment = new GameObject(shape).AddComponent<RailSegment>();
        segment.SetBezierPoints(controls);

        const int steps = 50;
        float expected = segment.Length / steps;
        float walked = 0f;
        for (int i = 0; i < steps; i++)
        {
            float chord = Vector3.Distance(segment.GetPoint(i / (float)steps), segment.GetPoint((i + 1) / (float)steps));
            // A chord is never longer than its arc, so the upper limit is tight at 0.1%, while the
            // lower one leaves 0.5% for chords that cut across bends.
            Assert.InRange(chord, expected * 0.995f, expected * 1.001f);
            walked += chord;
        }
        Assert.InRange(walked, segment.Length * 0.995f, segment.Length * 1.001f);
        AssertNear(controls[0], segment.GetPoint(0f));
        AssertNear(controls[^1], segment.GetPoint(1f));
    }

    [Fact]
    public void Point_and_direction_follow_the_curve_in_world_space_and_track_its_transform()
    {
        using var host = new HeadlessHost();
        var segment = new GameObject("arc").AddComponent<RailSegment>();
        // Quarter circle of radius 10 from (0,0,0) heading +Z to (10,0,10) heading +X.
        const float k = 0.5523f * 10f;
        // Handles of about 0.5523 times the radius make a cubic follow a quarter circle closely,
        // so circle formulas supply the expected values below.
        segment.SetBezier(Vector3.Zero, new Vector3(0, 0, k), new Vector3(10 - k, 0, 10), new Vector3(10, 0, 10));

        // A quarter of the circumference is 2π·10/4, or 5π, about 15.71.
        Assert.InRange(segment.Length, MathF.PI * 5f * 0.999f, MathF.PI * 5f * 1.001f);
        AssertNear(Vector3.UnitZ, segment.GetDirection(0f));
        AssertNear(Vector3.UnitX, segment.GetDirection(1f));
        var mid = segment.GetPoint(0.5f);
        // The arc is centred on (10,0,0), so its midpoint must lie one radius, 10 units, from
        // there.
        Assert.InRange(Vector3.Distance(mid, new Vector3(10, 0, 0)), 9.99f, 10.01f);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), segment.GetDirection(0.5f), 1e-2f);
        // Fractions outside 0 to 1 are clamped: 7 reads as the end and -1 as the start.
        AssertNear(segment.GetPoint(1f), segment.GetPoint(7f));
        AssertNear(segment.GetPoint(0f), segment.GetPoint(-1f));

        segment.Transform.Position = new Vector3(0, 3, 0);
        // The curve was set before this move, so later queries must use the current transform. A
        // yaw of 90 degrees turns +Z into +X and +X into -Z, taking the local end (10,0,10) to
        // (10,0,-10), and the position then lifts it by 3.
        segment.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        AssertNear(new Vector3(0, 3, 0), segment.GetPoint(0f));
        AssertNear(Vector3.UnitX, segment.GetDirection(0f));
        AssertNear(new Vector3(10, 3, -10), segment.GetPoint(1f));
    }

    [Fact]
    public void A_degenerate_segment_has_no_length_and_still_gives_finite_points_and_a_unit_direction()
    {
        using var host = new HeadlessHost();
        var point = new GameObject("point").AddComponent<RailSegment>();
        point.SetBezier(Vector3.One, Vector3.One, Vector3.One, Vector3.One);
        Assert.Equal(0f, point.Length);
        AssertNear(Vector3.One, point.GetPoint(0.5f));
        // Four equal points have no tangent, and normalising a zero vector would give NaN, so some
        // unit direction has to be supplied instead.
        Assert.Equal(1f, point.GetDirection(0.5f).Length(), 3);

        // Handles sitting on their anchors: the curve's derivative vanishes at both ends.
        var flat = new GameObject("flat").AddComponent<RailSegment>();
        flat.SetBezier(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 10));
        AssertNear(Vector3.UnitZ, flat.GetDirection(0f));
        AssertNear(Vector3.UnitZ, flat.GetDirection(1f));
    }

    [Fact]
    public void Nearest_fraction_finds_the_closest_point_on_the_curve()
    {
        using var host = new HeadlessHost();
        var segment = new GameObject("line").AddComponent<RailSegment>();
        segment.SetThroughPoints([Vector3.Zero, new Vector3(0, 0, 50), new Vector3(0, 0, 100)]);
        // The query point lies 3 units beside the line at z = 25, a quarter of its 100 units.
        float f = segment.GetNearestFraction(new Vector3(3, 0, 25), out float distance);
        Assert.Equal(0.25f, f, 3);
        Assert.Equal(3f, distance, 2);
    }

    [Fact]
    public void Bad_shapes_are_refused_with_the_segment_named()
    {
        using var host = new HeadlessHost();
        var segment = new GameObject("bad").AddComponent<RailSegment>();
        // Two points are too few for a cubic piece, which takes four.
        var e = Assert.Throws<ArgumentException>(() => segment.SetBezierPoints([Vector3.Zero, Vector3.One]));
        Assert.Contains("bad", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => segment.SetLine(Vector3.Zero, new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => segment.SetThroughPoints([Vector3.Zero]));
    }
}
