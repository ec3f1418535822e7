using System.Globalization;

namespace Railstorm.App;

/// <summary>
/// The frame time of a headless run: fixed ("1/60", "0.02") or drawn anew each frame, uniformly between two bounds
/// ("1/30..1/144"), to play the game as a window with an uneven frame rate would.
/// </summary>
internal sealed record FrameTimeSpec(float Min, float Max)
{
    /// <summary>Longer frames are slowed down by the engine anyway; shorter ones than this are no frame rate.</summary>
    public const float Shortest = 1f / 1000f, Longest = 0.1f;

    public static readonly FrameTimeSpec Default = new(RailstormApp.HeadlessFrameTime, RailstormApp.HeadlessFrameTime);

    public bool Varies => Max > Min;

    public float Next(Random random) => Varies ? Min + (float)random.NextDouble() * (Max - Min) : Min;

    public static bool TryParse(string text, out FrameTimeSpec spec, out string error)
    {
        spec = Default;
        error = "";
        string[] parts = text.Split("..", StringSplitOptions.TrimEntries);
        if (parts.Length > 2 || !TryTime(parts[0], out float a) || !TryTime(parts[^1], out float b))
        {
            error = $"--frame-time takes seconds or a fraction (1/60), or a range (1/30..1/144); got '{text}'.";
            return false;
        }
        (a, b) = (MathF.Min(a, b), MathF.Max(a, b));
        if (a < Shortest || b > Longest)
        {
            error = $"--frame-time must lie between 1/1000 and 1/10 s; got '{text}'.";
            return false;
        }
        spec = new FrameTimeSpec(a, b);
        return true;
    }

    private static bool TryTime(string text, out float seconds)
    {
        seconds = 0f;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        const NumberStyles style = NumberStyles.Float;
        if (slash < 0) return float.TryParse(text, style, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds);
        if (!float.TryParse(text[..slash], style, CultureInfo.InvariantCulture, out float n)
            || !float.TryParse(text[(slash + 1)..], style, CultureInfo.InvariantCulture, out float d) || d == 0f) return false;
        seconds = n / d;
        return float.IsFinite(seconds);
    }

    public override string ToString() => Varies
        ? string.Create(CultureInfo.InvariantCulture, $"{Min:0.#####}..{Max:0.#####}")
        : string.Create(CultureInfo.InvariantCulture, $"{Min:0.#####}");
}
