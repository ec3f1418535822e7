/*
 * Computes tween progress with stateless formulas, so calls need no order or setup. Evaluate
 * settles the ends first, then picks a formula by the Ease value; overshoot matters only to the
 * back curves and period only to the elastic ones. Elastic and bounce are written once in their
 * out form: the in form is 1 - f(1 - t), and in-out joins two half-height copies at t = 0.5.
 */
namespace Railstorm.Engine;

/// <summary>
/// The easing functions: map a time fraction 0..1 to a progress fraction. Every curve gives exactly 0 at 0 and 1 at 1;
/// back and elastic overshoot in between.
/// </summary>
public static class Easing
{
    /// <summary>How far back curves overshoot (the customary 10 %).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Elastic oscillation period as a fraction of the duration; 0 picks the customary 0.3 (0.45 for in-out).</summary>
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        // Also clamps times outside the range: 1.2 gives 1. The formulas below can therefore
        // assume 0 < t < 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // The factor 4 is 2^3 / 2, so both halves give 0.5 at the middle; the quartic and
            // quintic use 8 and 16 likewise.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // Expo curves never reach their ends on their own; the checks above pin them.
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            // Just below t = 1 this is about 1 - 2^-10 = 0.999, so the pinned end closes a gap of
            // roughly 0.001.
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InElastic: return -OutElasticRaw(1f - t, period) + 1f;
            case Ease.OutElastic: return OutElasticRaw(t, period);
            case Ease.InOutElastic:
                {
                    // The default is chosen here because OutElasticRaw would turn 0 into 0.3. Each
                    // half runs the raw curve over its full 0..1 range, so p is measured in
                    // half-durations.
                    float p = period > 0f ? period : 0.45f;
                    return t < 0.5f
                        ? (1f - OutElasticRaw(1f - 2f * t, p)) / 2f
                        : (1f + OutElasticRaw(2f * t - 1f, p)) / 2f;
                }
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
                {
                    // Halving the output would also halve the overshoot; the larger s makes up for
                    // it, keeping the default at about 10 %.
                    float s = overshoot * 1.525f;
                    return t < 0.5f
                        ? Pow(2f * t, 2) * ((s + 1f) * 2f * t - s) / 2f
                        : (Pow(2f * t - 2f, 2) * ((s + 1f) * (t * 2f - 2f) + s) + 2f) / 2f;
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Reached only for t strictly inside 0..1, since the end checks return before the ease
            // is looked at.
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        }
    }

    /// <summary>
    /// Needs n of at least 1, because r starts as x; the callers pass 2 to 5.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float OutElasticRaw(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float p = period > 0f ? period : 0.3f;
        // A quarter-period shift starts the sine at -1, so the curve leaves from 0 whatever the
        // period. With p = 0.3, t = 0.1 gives 0.5 * 0.5 + 1 = 1.25.
        float s = p / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    /// <summary>
    /// Four parabolas that meet at height 1. Since n = d * d, the first reaches 1 at t = 1 / d;
    /// each later one is centred on its low point, whose height is the added constant. For t = 0.5
    /// the second applies: t becomes about -0.045 and the result is about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
