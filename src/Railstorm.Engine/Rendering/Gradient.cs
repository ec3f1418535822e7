/*
 * Looks up a colour by finding the pair of keys around a time. The constructors that take colours
 * or keys go through SetKeys, which keeps the array sorted and non-empty, and Evaluate relies on
 * both.
 */
namespace Railstorm.Engine;

/// <summary>Colour along 0..1 from sorted keys, linear between them and held beyond the ends.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _keys = [new(0f, Color.White), new(1f, Color.White)];

    public Gradient()
    {
    }

    public Gradient(params GradientColorKey[] keys) => SetKeys(keys);

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public Gradient(Color start, Color end) => SetKeys([new(0f, start), new(1f, end)]);

    public IReadOnlyList<GradientColorKey> Keys => _keys;

    public void SetKeys(params GradientColorKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        // Sorts into a new array, leaving the caller's alone; keys with equal times keep their
        // given order, which makes a hard colour step.
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        var keys = _keys;
        // NaN fails every comparison, so it is caught here and gets the first colour.
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Color;
        if (time >= keys[^1].Time) return keys[^1].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                // With keys at 0.2 and 0.6, time 0.3 blends by 0.25.
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}
