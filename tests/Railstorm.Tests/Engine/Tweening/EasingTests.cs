/*
 * Checks the curves that Easing.Evaluate returns for the Ease enum. A general test runs over the
 * enum's values, which AllEases reads at run time, so a new member joins it without an edit here.
 * The other tests pin known points and the overshoot and mirror symmetry of chosen curves.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_stays_finite(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The bounds are wider than 0 to 1 because curves such as OutBack and InBack leave that
        // range on purpose.
        for (int i = 1; i < 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            Assert.True(float.IsFinite(v) && v > -1f && v < 2f, $"{ease} at {i / 100f} gave {v}");
        }
        // Just inside the ends the curve must be near them: no jump at the pinned points.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Worked points: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and InOutQuad at 0.25 is 2 * 0.25 *
    /// 0.25 = 0.125. Unset has to give the OutQuad result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_overshoots_and_in_curves_mirror_out_curves()
    {
        float peak = 0f;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        // An in curve is its out curve turned about the centre, in(t) = 1 - out(1 - t), checked
        // here with t = 0.3.
        foreach (var (inEase, outEase) in new[] { (Ease.InBounce, Ease.OutBounce), (Ease.InCubic, Ease.OutCubic), (Ease.InExpo, Ease.OutExpo) })
            Assert.Equal(1f - Easing.Evaluate(outEase, 0.7f), Easing.Evaluate(inEase, 0.3f), 4);
    }
}
