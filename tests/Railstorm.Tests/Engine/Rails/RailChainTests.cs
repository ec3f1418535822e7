/*
 * Checks index wrapping, travel by distance and loop building on a rail chain, mostly with the
 * four 100-unit sides of the fixture square. A place on the chain is a segment index plus a
 * progress from 0 to 1, and the tests compare that pair with a distance measured along the loop.
 * Each test opens its headless host before it creates a segment and disposes it at the end.
 */
using System.Numerics;
using Railstorm.Engine;
using static Railstorm.Tests.Engine.Rails.RailFixtures;

namespace Railstorm.Tests.Engine.Rails;

public sealed class RailChainTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(-1, 3)]
    [InlineData(-9, 3)]
    [InlineData(26, 2)]
    public void Indices_wrap_round_the_loop(int index, int wrapped)
    {
        using var host = new HeadlessHost();
        var chain = Square();
        // With four segments, -9 becomes 3 (-9 + 12) and 26 becomes 2 (26 - 24). The plain C#
        // remainder of -9 would be -1, which is no valid index.
        Assert.Equal(wrapped, chain.Wrap(index));
        Assert.Same(chain[chain.Wrap(index + 1)], chain.Next(index));
        Assert.Same(chain[chain.Wrap(index - 1)], chain.Previous(index));
    }

    [Theory]
    [InlineData(0, 0.5f, 30f, 0, 0.8f)]
    [InlineData(0, 0.5f, 50f, 1, 0f)]
    [InlineData(3, 0.9f, 20f, 0, 0.1f)]
    [InlineData(1, 0.25f, 425f, 1, 0.5f)]
    [InlineData(2, 0.5f, 0f, 2, 0.5f)]
    public void Advancing_crosses_segments_and_wraps(int index, float progress, float distance, int expectedIndex, float expectedProgress)
    {
        using var host = new HeadlessHost();
        var chain = Square();
        // From 0.9 on side 3 only 10 units remain, so 20 units end at 0.1 of side 0. The 425-unit
        // case is one lap of 400 plus 25. Landing exactly on a joint counts as progress 0 of the
        // next side, not 1 of the old one.
        chain.Advance(ref index, ref progress, distance);
        Assert.Equal(expectedIndex, index);
        Assert.Equal(expectedProgress, progress, 3);
    }

    [Fact]
    public void Distances_ahead_wrap_and_match_positions()
    {
        using var host = new HeadlessHost();
        var chain = Square();
        Assert.Equal(400f, chain.TotalLength, 2);
        Assert.Equal(150f, chain.DistanceAhead(0, 0.5f, 2, 0f), 2);
        Assert.Equal(250f, chain.DistanceAhead(2, 0f, 0, 0.5f), 2);
        Assert.Equal(0f, chain.DistanceAhead(1, 0.3f, 1, 0.3f), 2);
        // A negative distance counts back from the start: -50 is 350 along the loop, the middle of
        // side 3.
        chain.PositionAt(-50f, out int index, out float progress);
        Assert.Equal((3, 0.5f), (index, MathF.Round(progress, 3)));
        AssertNear(new Vector3(50, 0, 100), chain.GetPoint(1, 0.5f));
    }

    [Fact]
    public void Zero_length_segments_are_passed_over_and_a_chain_without_length_does_not_move()
    {
        using var host = new HeadlessHost();
        var chain = Square();
        var dot = new GameObject("dot").AddComponent<RailSegment>();
        dot.SetLine(new Vector3(0, 0, 100), new Vector3(0, 0, 100));
        chain.Insert(1, dot);
        int index = 0;
        float progress = 0.9f;
        // Ten units finish side 0, the dot at index 1 absorbs nothing, and the other ten reach 0.1
        // of the old side 1, now at index 2.
        chain.Advance(ref index, ref progress, 20f);
        Assert.Equal((2, 0.1f), (index, MathF.Round(progress, 3)));

        var empty = new RailChain([dot]);
        index = 0;
        progress = 0f;
        // No segment here can use up the distance, so the call has to return without searching for
        // length round the loop.
        empty.Advance(ref index, ref progress, 1000f);
        Assert.Equal((0, 0f), (index, progress));
        Assert.Equal(0f, empty.DistanceAhead(0, 0f, 0, 1f));
    }

    [Fact]
    public void A_loop_through_waypoints_is_closed_and_smooth_at_every_joint()
    {
        using var host = new HeadlessHost();
        var waypoints = new Vector3[12];
        for (int i = 0; i < waypoints.Length; i++)
        {
            float a = i * MathF.Tau / waypoints.Length;
            waypoints[i] = new Vector3(MathF.Sin(a) * 100f, 0, MathF.Cos(a) * 60f);
        }
        var chain = RailChain.CreateLoop(waypoints, waypointsPerSegment: 2);
        Assert.Equal(6, chain.Count);
        for (int i = 0; i < chain.Count; i++)
        {
            var next = chain.Next(i);
            AssertNear(chain[i].EndPoint, next.StartPoint);
            AssertNear(chain[i].GetDirection(1f), next.GetDirection(0f), 1e-3f);
            // Each segment spans two waypoints, so segment i starts at waypoint 2i and the sixth
            // closes back onto waypoint 0.
            AssertNear(waypoints[i * 2], chain[i].StartPoint);
        }
    }
}
