/*
 * Checks Easing.Evaluate from several sides: a pass over the values of Ease for the rules the
 * curves share, a table of known points, and two sampled sweeps for shapes that leave the 0 to 1
 * range. Evaluate is called directly with a curve and a time, so no world or frame loop is needed.
 * Clamped ends must match exactly, while points inside a curve are compared to four decimals or by
 * range.
 */
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Takes the cases from the enum itself, so a value added to Ease is tested without an edit
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_and_ends_exactly_on_its_end_value_and_clamps_outside(Ease ease)
    {
        // Punch returns to where it began, so its end value is 0 where the other curves end on 1.
        float end = ease == Ease.Punch ? 0f : 1f;
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(end, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(end, Easing.Evaluate(ease, 3f));
        // NaN fails every ordered comparison and can slip through a plain range clamp, so it needs
        // its own check: it counts as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));

        // Continuity at the ends: no curve jumps there (a wrong sign or constant would).
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), end - 0.01f, end + 0.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    // Every in-out curve is symmetric about its middle.
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // Four decimals absorb float rounding in the powers and roots. OutExpo at 0.5, for
        // example, is 1 - 2^-5 = 0.96875.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_curves_overshoot_and_in_is_the_mirror_of_out()
    {
        float min = 0f, max = 0f;
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            min = MathF.Min(min, Easing.Evaluate(Ease.InBack, t));
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, t));
            // Mirroring means In(t) = 1 - Out(1 - t). The table's bounce values show it at 0.5: 1
            // - 0.765625 = 0.234375.
            Assert.Equal(1f - Easing.Evaluate(Ease.OutBack, 1f - t), Easing.Evaluate(Ease.InBack, t), 4);
            Assert.Equal(1f - Easing.Evaluate(Ease.OutBounce, 1f - t), Easing.Evaluate(Ease.InBounce, t), 4);
        }
        Assert.InRange(min, -0.11f, -0.09f); // the classic 10% overshoot
        Assert.InRange(max, 1.09f, 1.11f);
    }

    [Fact]
    public void Punch_swings_out_to_about_the_target_then_back_past_the_start_and_settles()
    {
        float peak = 0f, trough = 0f, peakAt = 0f;
        // An integer counter gives 1001 evenly spaced samples including both ends, without the
        // drift of adding a float step.
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            float v = Easing.Evaluate(Ease.Punch, t);
            if (v > peak) { peak = v; peakAt = t; }
            trough = MathF.Min(trough, v);
        }
        Assert.InRange(peak, 0.98f, 1.02f);
        Assert.InRange(peakAt, 0.05f, 0.15f);
        // The swing back must go clearly below 0, which a curve that merely decays to rest would
        // not do.
        Assert.True(trough < -0.3f, $"trough {trough}");
        Assert.InRange(Easing.Evaluate(Ease.Punch, 0.97f), -0.05f, 0.05f);
    }
}
