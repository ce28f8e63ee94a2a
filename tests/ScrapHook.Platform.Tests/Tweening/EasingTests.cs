/*
 * Checks Easing.Evaluate over the whole Ease enum and at known points. The general rules (fixed
 * ends, clamping, no jumps) run for each enum value through AllEases, so a new curve is covered as
 * soon as it is added. The formula and overshoot tests list their curves by hand and need a new
 * row for it.
 */
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Platform.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped, and NaN counts as 0, so a bad time cannot reach the
        // tweened value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));

        // No jumps: neighbouring samples stay close (the elastic curves are the steepest).
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var value = Easing.Evaluate(ease, i / 1000f);
            // Samples are 0.001 apart, so the limit of 0.05 allows a slope of up to 50.
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps at {i / 1000f}: {previous} -> {value}");
            previous = value;
        }
    }

    /// <summary>
    /// Values follow the usual formulas. InOutCubic at 0.75 is 1 - 0.5³ / 2 = 0.9375, and InExpo at
    /// 0.5 is 2^-5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Curves_match_their_formulas_inside_the_range(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InElastic, false)]
    public void Back_and_elastic_overshoot_on_their_side(Ease ease, bool aboveOne)
    {
        // Starts at the far end of the float range so that the first sample always replaces it.
        var extreme = aboveOne ? float.MinValue : float.MaxValue;
        // Both ends are left out, since they are exactly 0 and 1 and show no overshoot.
        for (var i = 1; i < 100; i++)
        {
            var value = Easing.Evaluate(ease, i / 100f);
            extreme = aboveOne ? MathF.Max(extreme, value) : MathF.Min(extreme, value);
        }

        Assert.True(aboveOne ? extreme > 1.05f : extreme < -0.05f, $"{ease} extreme {extreme}");
    }
}
