using System.Numerics;

namespace Railstorm.Engine;

/// <summary>The one seedable random source of a runtime, so a seed replays a run.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Samples drawn since the last seeding: with the seed, where the sequence stands.</summary>
    public long Draws { get; private set; }

    /// <summary>Puts the sequence where it stood after <paramref name="draws"/> samples from <paramref name="seed"/> (a replay that starts mid-session).</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        // Every kind of draw takes whole samples of the same generator, so any sample moves it on by one.
        for (long i = 0; i < draws; i++) _random.NextDouble();
        Draws = draws;
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        _random = new Random(seed);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // A range wider than a 31-bit number takes two samples.
        Draws += (long)maxExclusive - minInclusive > int.MaxValue ? 2 : 1;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float between both bounds, both included.</summary>
    public float Range(float min, float max) => min + Next() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Next();

    private float Next()
    {
        Draws++;
        return (float)_random.NextDouble();
    }

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float sq = v.LengthSquared();
                if (sq > 1e-6f) return v / MathF.Sqrt(sq);
            }
        }
    }
}
