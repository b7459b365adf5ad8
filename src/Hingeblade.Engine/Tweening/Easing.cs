/*
 * Turns a tween's normalised time into eased progress, holding no state of its own.
 * TweenState.LegProgress calls Evaluate, passing one minus the time on backward ping-pong legs,
 * and ValueAt then blends From and To by the result. ValueAt tests for exactly 0 and 1, so the
 * exact ends returned here are what land a tween on its stored values.
 */
namespace Hingeblade.Engine.Tweening;

/// <summary>The ease curves as functions of normalised time (the Penner equations with start 0, change 1, length 1).</summary>
public static class Easing
{
    /// <summary>
    /// Sets the overshoot: OutBack peaks near 1.1 at about t = 0.58.
    /// </summary>
    private const float BackC1 = 1.70158f;
    /// <summary>
    /// The larger factor makes up for InOutBack halving each half, so its overshoot stays near 0.1
    /// too.
    /// </summary>
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so that InBack reaches BackC3 - BackC1 = 1 at t = 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Multiplied by 10t, this gives one swing per 0.3 of the run.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    // Five half-waves under a linear decay; the scale puts the first peak at about 1.
    private const float PunchHalfWaves = 5f;
    /// <summary>
    /// The first sine peak is at t = 0.1, where the decay has fallen to 0.9, hence 1 / 0.9.
    /// </summary>
    private const float PunchScale = 1f / (1f - 1f / (2f * PunchHalfWaves));

    /// <summary>
    /// The curve's value at <paramref name="t"/>, clamped to 0..1. The ends are exact (0 and 1, or 0 and 0 for
    /// <see cref="Ease.Punch"/>), so a finished tween lands exactly on its end value. Back and elastic curves
    /// overshoot between the ends.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        // The formulas alone can miss the end: OutExpo would give 1 - 2^-10, about 0.999.
        if (t >= 1f) return ease == Ease.Punch ? 0f : 1f;

        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - PortableMath.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return PortableMath.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(PortableMath.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);

            case Ease.InExpo: return PortableMath.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - PortableMath.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? PortableMath.Pow(2f, 20f * t - 10f) / 2f : (2f - PortableMath.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;

            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1f + BackC3 * Pow(t - 1f, 3) + BackC1 * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) / 2f;

            // The 10.75 offset puts the sine at -1 when t = 1, so the curve meets its end at a
            // peak.
            case Ease.InElastic: return -PortableMath.Pow(2f, 10f * t - 10f) * PortableMath.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic: return PortableMath.Pow(2f, -10f * t) * PortableMath.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(PortableMath.Pow(2f, 20f * t - 10f) * PortableMath.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : PortableMath.Pow(2f, -20f * t + 10f) * PortableMath.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

            // Peaks shrink and alternate: about 1 at t = 0.1, -0.78 at 0.3, 0.56 at 0.5.
            case Ease.Punch: return PortableMath.Sin(PunchHalfWaves * MathF.PI * t) * (1f - t) * PunchScale;

            // A number outside the enum runs as linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Both halves meet at 0.5; with power 3, t = 0.25 gives 4 * 0.015625 = 0.0625 and t = 0.75
    /// gives 0.9375.
    /// </summary>
    private static float InOutPower(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(-2f * t + 2f, power) / 2f;

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative base, which OutBack needs when it cubes
    /// t - 1.
    /// </summary>
    private static float Pow(float x, int power)
    {
        float r = 1f;
        for (int i = 0; i < power; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas that each touch 1 where they join, as n1 is d1 squared; the dips between them
    /// bottom out at 0.75, 0.9375 and 0.984375.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
