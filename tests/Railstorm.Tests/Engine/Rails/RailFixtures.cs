/*
 * Builds the square track and the train that the rail tests share, and compares positions by
 * distance. Callers need a live headless host, because the track and the train are made of game
 * objects with components.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rails;

/// <summary>Small railways for the rail tests.</summary>
internal static class RailFixtures
{
    /// <summary>A square loop of four straight 100-unit segments: +Z, +X, -Z, -X, starting at the origin.</summary>
    public static RailChain Square(float side = 100f)
    {
        var corners = new[] { Vector3.Zero, new Vector3(0, 0, side), new Vector3(side, 0, side), new Vector3(side, 0, 0) };
        var chain = new RailChain();
        for (int i = 0; i < 4; i++)
        {
            var segment = new GameObject($"side {i}").AddComponent<RailSegment>();
            // The remainder joins side 3 back to corner 0, which closes the loop.
            segment.SetLine(corners[i], corners[(i + 1) % 4]);
            chain.Add(segment);
        }
        return chain;
    }

    /// <summary>
    /// The train is placed on the given chain with its rates set, and its initial speed is left for
    /// the caller to choose.
    /// </summary>
    public static Locomotive Train(RailChain chain, float maxSpeed = 10f, float acceleration = 2f, float braking = 4f, float inertia = 1f)
    {
        var go = new GameObject("train");
        var locomotive = go.AddComponent<Locomotive>();
        locomotive.Segments = chain;
        locomotive.MaxSpeed = maxSpeed;
        locomotive.AccelerationRate = acceleration;
        locomotive.BrakingDecelerationRate = braking;
        locomotive.InertiaDecelerationRate = inertia;
        return locomotive;
    }

    /// <summary>
    /// A NaN coordinate fails too, since a comparison with NaN is false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
