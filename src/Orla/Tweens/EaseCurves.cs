/*
 * Turns a tween's linear progress into the eased fraction that PropertyTween.Render passes to
 * Apply. Evaluate first settles out-of-range input and the two end points, then picks one closed
 * formula by curve; the bounce curves share OutBounce, and most whole-number powers go through
 * Pow. No state is kept between calls, so a result depends only on the curve and the progress
 * given.
 */
namespace Orla.Tweens;

/// <summary>
/// Evaluates the ease curves. Progress is clamped to [0, 1]; back and elastic curves may leave [0, 1]
/// in between (that overshoot is their point), every curve starts at exactly 0 and ends at exactly 1.
/// </summary>
public static class EaseCurves
{
    /// <summary>
    /// With this factor InBack dips to about -0.1, near t = 0.42, before it rises to 1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves its output, so the larger factor is what keeps its dip at about -0.1 too.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies the sine argument, where t is already scaled by 10: one full swing takes 3 of
    /// those units, or 0.3 of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of <paramref name="progress"/> along <paramref name="curve"/>; unknown curves are linear.</summary>
    public static float Evaluate(EaseCurve curve, float progress)
    {
        float t = progress <= 0f ? 0f : progress >= 1f ? 1f : progress;
        // NaN fails both comparisons above and would come through as t, then reach the tween's
        // target.
        if (float.IsNaN(progress))
        {
            t = 0f;
        }

        // The end points are exact for every curve, so a finished tween lands precisely on its target.
        if (t == 0f || t == 1f)
        {
            // Some formulas miss the ends: InExpo at 0 would give 2^-10, about 0.001.
            return t;
        }

        switch (curve)
        {
            case EaseCurve.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseCurve.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseCurve.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseCurve.InQuad: return t * t;
            case EaseCurve.OutQuad: return 1f - (1f - t) * (1f - t);
            case EaseCurve.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case EaseCurve.InCubic: return t * t * t;
            case EaseCurve.OutCubic: return 1f - Pow(1f - t, 3);
            // Each InOut curve joins two halves that meet at 0.5 when t = 0.5. Here t = 0.25 gives
            // 0.0625 and t = 0.75 gives 1 - 0.125 / 2 = 0.9375, its mirror.
            case EaseCurve.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case EaseCurve.InQuart: return t * t * t * t;
            case EaseCurve.OutQuart: return 1f - Pow(1f - t, 4);
            case EaseCurve.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case EaseCurve.InQuint: return Pow(t, 5);
            case EaseCurve.OutQuint: return 1f - Pow(1f - t, 5);
            case EaseCurve.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case EaseCurve.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseCurve.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseCurve.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseCurve.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseCurve.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseCurve.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case EaseCurve.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case EaseCurve.OutBack:
                return 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2);
            case EaseCurve.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackInOutOvershoot + 1f) * (t * 2f - 2f) + BackInOutOvershoot) + 2f) / 2f;
            case EaseCurve.InElastic:
                // The 10.75 offset puts the sine at -1 when t = 1, so the negated product arrives
                // at 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case EaseCurve.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case EaseCurve.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            case EaseCurve.InBounce: return 1f - OutBounce(1f - t);
            case EaseCurve.OutBounce: return OutBounce(t);
            case EaseCurve.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at height 1. Evaluate passes only values within 0 to 1, and the
    /// tests must stay in ascending order.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            // Centres t on this arc's lowest point: t = 0.5 becomes about -0.045, giving 0.0156 +
            // 0.75 = 0.7656.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>
    /// Multiplies repeatedly, so a negative base keeps its sign for odd powers, as OutBack needs
    /// with t - 1; a power of 0 or less gives 1.
    /// </summary>
    private static float Pow(float value, int power)
    {
        float result = 1f;
        for (int i = 0; i < power; i++)
        {
            result *= value;
        }

        return result;
    }
}
