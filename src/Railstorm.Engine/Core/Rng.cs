/*
 * Forwards each draw to the random source of the runtime current on the calling thread, and throws
 * when that thread has none. All draws share one sequence, so an extra draw shifts the later
 * results of a seeded run.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>Random numbers from the current runtime's source.</summary>
public static class Rng
{
    private static RandomSource Source => Runtime.Current.Random;

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float Value => Source.Value;
    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;
    public static Vector3 OnUnitSphere => Source.OnUnitSphere;
}
