namespace Kesto;

// Easing curves. Every formula takes the progress t, XCustom (x) and YCustom (y); u = t·x is
// the time-stretched progress. Where a formula multiplies a power of t by x instead, x scales
// the value, so the two halves of some in-out curves treat x differently; that is how the
// curves have always behaved and callers tune their parameters to it.
public static partial class KUtil
{
    public const float PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;
    public const float TWO_PI = 6.2831855f;
    public const float QUARTER_PI = 0.7853982f;
    public const float OVER_SIX_PI = 0.5235988f;
    public const float n1 = 7.5625f;
    public const float d1 = 2.75f;
    public const float c1 = 1.70158f;
    public const float c2 = 2.5949094f;
    public const float c3 = 2.70158f;
    public const float c4 = 2.0943952f;
    public const float c5 = 1.3962635f;

    /// <summary>
    /// The eased value of <paramref name="fRate"/> (clamped to [0, 1]) along <paramref name="type"/>.
    /// <paramref name="XCustom"/> stretches time or scales the value (per curve) and
    /// <paramref name="YCustom"/> is added; the exact 0 and 1 ends of the exponential and elastic
    /// curves ignore both. An unknown type evaluates as <see cref="eEaseCurveType.EaseInSine"/>.
    /// </summary>
    public static float GetEaseCurveValue(eEaseCurveType type, float fRate, float XCustom = 1f, float YCustom = 0f)
    {
        var t = fRate > 1f ? 1f : Math.Max(fRate, 0f);
        var x = XCustom;
        var y = YCustom;
        return type switch
        {
            eEaseCurveType.EaseOutSine => OutSine(t, x, y),
            eEaseCurveType.EaseInOutSine => InOutSine(t, x, y),
            eEaseCurveType.EaseInQuad => InQuad(t, x, y),
            eEaseCurveType.EaseOutQuad => OutQuad(t, x, y),
            eEaseCurveType.EaseInOutQuad => InOutQuad(t, x, y),
            eEaseCurveType.EaseInCubic or eEaseCurveType.EaseInQuart => InCubic(t, x, y),
            eEaseCurveType.EaseOutCubic or eEaseCurveType.EaseOutQuart => OutCubic(t, x, y),
            eEaseCurveType.EaseInOutCubic or eEaseCurveType.EaseInOutQuart => InOutCubic(t, x, y),
            eEaseCurveType.EaseInQuint => InQuint(t, x, y),
            eEaseCurveType.EaseOutQuint => OutQuint(t, x, y),
            eEaseCurveType.EaseInOutQuint => InOutQuint(t, x, y),
            eEaseCurveType.EaseInExpo => InExpo(t, x, y),
            eEaseCurveType.EaseOutExpo => OutExpo(t, x, y),
            eEaseCurveType.EaseInOutExpo => InOutExpo(t, x, y),
            eEaseCurveType.EaseInCirc => InCirc(t, x, y),
            eEaseCurveType.EaseOutCirc => OutCirc(t, x, y),
            eEaseCurveType.EaseInOutCirc => InOutCirc(t, x, y),
            eEaseCurveType.EaseInBack => InBack(t, x, y),
            eEaseCurveType.EaseOutBack => OutBack(t, x, y),
            eEaseCurveType.EaseInOutBack => InOutBack(t, x, y),
            eEaseCurveType.EaseInElastic => InElastic(t, x, y),
            eEaseCurveType.EaseOutElastic => OutElastic(t, x, y),
            eEaseCurveType.EaseInOutElastic => InOutElastic(t, x, y),
            eEaseCurveType.EaseInBounce => InBounce(t, x, y),
            eEaseCurveType.EaseOutBounce => OutBounce(t, x, y),
            eEaseCurveType.EaseInOutBounce => InOutBounce(t, x, y),
            _ => InSine(t, x, y),
        };
    }

    /// <summary>1 minus <see cref="GetEaseCurveValue"/> with the same arguments.</summary>
    public static float GetEaseCurveInverseValue(eEaseCurveType type, float fRate, float XCustom = 1f, float YCustom = 0f) =>
        1f - GetEaseCurveValue(type, fRate, XCustom, YCustom);

    // The Cal* forms apply one curve's formula to the progress as given, without clamping.

    /// <summary>The in-sine formula, unclamped.</summary>
    public static float CalEaseIn(float fRate, float XCustom = 1f, float YCustom = 0f) => InSine(fRate, XCustom, YCustom);

    /// <summary>The out-sine formula, unclamped.</summary>
    public static float CalEaseOutSine(float fRate, float XCustom = 1f, float YCustom = 0f) => OutSine(fRate, XCustom, YCustom);

    /// <summary>The in-out-sine formula, unclamped.</summary>
    public static float CalEaseInOutSine(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutSine(fRate, XCustom, YCustom);

    /// <summary>The in-quad formula, unclamped.</summary>
    public static float CalEaseInQuad(float fRate, float XCustom = 1f, float YCustom = 0f) => InQuad(fRate, XCustom, YCustom);

    /// <summary>The out-quad formula, unclamped.</summary>
    public static float CalEaseOutQuad(float fRate, float XCustom = 1f, float YCustom = 0f) => OutQuad(fRate, XCustom, YCustom);

    /// <summary>The in-out-quad formula, unclamped.</summary>
    public static float CalEaseInOutQuad(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutQuad(fRate, XCustom, YCustom);

    /// <summary>The in-cubic formula, unclamped.</summary>
    public static float CalEaseInCubic(float fRate, float XCustom = 1f, float YCustom = 0f) => InCubic(fRate, XCustom, YCustom);

    /// <summary>The out-cubic formula, unclamped.</summary>
    public static float CalEaseOutCubic(float fRate, float XCustom = 1f, float YCustom = 0f) => OutCubic(fRate, XCustom, YCustom);

    /// <summary>The in-out-cubic formula, unclamped.</summary>
    public static float CalEaseInOutCubic(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutCubic(fRate, XCustom, YCustom);

    /// <summary>X·t⁴ + Y, unclamped.</summary>
    public static float CalEaseInOutQuart(float fRate, float XCustom = 1f, float YCustom = 0f) =>
        XCustom * fRate * fRate * fRate * fRate + YCustom;

    /// <summary>(Y + 1) − (1 − t·X)⁴, unclamped.</summary>
    public static float CalEaseOutQuart(float fRate, float XCustom = 1f, float YCustom = 0f)
    {
        var v = 1f - fRate * XCustom;
        return YCustom + 1f - v * v * v * v;
    }

    /// <summary>t &lt; 0.5: 8·X·t⁴ + Y; otherwise 1 − (2 − 2·t·X)⁴/2 + Y; unclamped.</summary>
    public static float easeInOutQuart(float fRate, float XCustom = 1f, float YCustom = 0f)
    {
        if (fRate < 0.5f)
            return 8f * XCustom * fRate * fRate * fRate * fRate + YCustom;
        var v = 2f - 2f * fRate * XCustom;
        return 1f - v * v * v * v / 2f + YCustom;
    }

    /// <summary>The in-quint formula, unclamped; note the default offset of 1.</summary>
    public static float CalEaseInQuint(float fRate, float XCustom = 1f, float YCustom = 1f) => InQuint(fRate, XCustom, YCustom);

    /// <summary>The out-quint formula, unclamped; note the default offset of 1.</summary>
    public static float CalEaseOutQuint(float fRate, float XCustom = 1f, float YCustom = 1f) => OutQuint(fRate, XCustom, YCustom);

    /// <summary>The in-out-quint formula, unclamped; note the default offset of 1.</summary>
    public static float CalEaseInOutQuint(float fRate, float XCustom = 1f, float YCustom = 1f) => InOutQuint(fRate, XCustom, YCustom);

    /// <summary>The in-expo formula, unclamped.</summary>
    public static float CalEaseInExpo(float fRate, float XCustom = 1f, float YCustom = 0f) => InExpo(fRate, XCustom, YCustom);

    /// <summary>The out-expo formula, unclamped.</summary>
    public static float CalEaseOutExpo(float fRate, float XCustom = 1f, float YCustom = 0f) => OutExpo(fRate, XCustom, YCustom);

    /// <summary>The in-out-expo formula, unclamped.</summary>
    public static float CalEaseInOutExpo(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutExpo(fRate, XCustom, YCustom);

    /// <summary>The in-circ formula, unclamped.</summary>
    public static float CalEaseInCirc(float fRate, float XCustom = 1f, float YCustom = 0f) => InCirc(fRate, XCustom, YCustom);

    /// <summary>The out-circ formula, unclamped.</summary>
    public static float CalEaseOutCirc(float fRate, float XCustom = 1f, float YCustom = 0f) => OutCirc(fRate, XCustom, YCustom);

    /// <summary>The in-out-circ formula, unclamped.</summary>
    public static float CalEaseInOutCirc(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutCirc(fRate, XCustom, YCustom);

    /// <summary>The in-back formula, unclamped.</summary>
    public static float CalEaseInBack(float fRate, float XCustom = 1f, float YCustom = 0f) => InBack(fRate, XCustom, YCustom);

    /// <summary>The out-back formula, unclamped.</summary>
    public static float CalEaseOutBack(float fRate, float XCustom = 1f, float YCustom = 0f) => OutBack(fRate, XCustom, YCustom);

    /// <summary>The in-out-back formula, unclamped.</summary>
    public static float CalEaseInOutBack(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutBack(fRate, XCustom, YCustom);

    /// <summary>The in-elastic formula, unclamped.</summary>
    public static float CalEaseInElastic(float fRate, float XCustom = 1f, float YCustom = 0f) => InElastic(fRate, XCustom, YCustom);

    /// <summary>The out-elastic formula, unclamped.</summary>
    public static float CalEaseOutElastic(float fRate, float XCustom = 1f, float YCustom = 0f) => OutElastic(fRate, XCustom, YCustom);

    /// <summary>The in-out-elastic formula, unclamped.</summary>
    public static float CalEaseInOutElastic(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutElastic(fRate, XCustom, YCustom);

    /// <summary>The in-bounce formula, unclamped.</summary>
    public static float CalEaseInBounce(float fRate, float XCustom = 1f, float YCustom = 0f) => InBounce(fRate, XCustom, YCustom);

    /// <summary>The out-bounce B(t, X, Y), unclamped.</summary>
    public static float CalEaseOutBounce(float fRate, float XCustom = 1f, float YCustom = 0f) => OutBounce(fRate, XCustom, YCustom);

    /// <summary>The in-out-bounce formula, unclamped.</summary>
    public static float CalEaseInOutBounce(float fRate, float XCustom = 1f, float YCustom = 0f) => InOutBounce(fRate, XCustom, YCustom);

    private static float Pow2(float exponent) => MathF.Pow(2f, exponent);

    private static float InSine(float t, float x, float y) => y + 1f - MathF.Cos(t * x * PI / 2f);

    private static float OutSine(float t, float x, float y) => MathF.Sin(t * x * PI / 2f) + y;

    private static float InOutSine(float t, float x, float y) => y - (MathF.Cos(PI * t * x) - 1f) / 2f;

    private static float InQuad(float t, float x, float y) => x * t * t + y;

    private static float OutQuad(float t, float x, float y)
    {
        var v = 1f - t * x;
        return y + 1f - v * v;
    }

    private static float InOutQuad(float t, float x, float y)
    {
        if (t < 0.5f)
            return 2f * x * t * t + y;
        var v = 2f - 2f * t * x;
        return 1f - v * v / 2f + y;
    }

    private static float InCubic(float t, float x, float y) => x * t * t * t + y;

    private static float OutCubic(float t, float x, float y)
    {
        var v = 1f - t * x;
        return y + 1f - v * v * v;
    }

    private static float InOutCubic(float t, float x, float y)
    {
        if (t < 0.5f)
            return 4f * x * t * t * t + y;
        var v = 2f - 2f * t * x;
        return 1f - v * v * v / 2f + y;
    }

    private static float InQuint(float t, float x, float y) => x * t * t * t * t * t + y;

    private static float OutQuint(float t, float x, float y)
    {
        var v = 1f - t * x;
        return y + 1f - v * v * v * v * v;
    }

    private static float InOutQuint(float t, float x, float y)
    {
        if (t < 0.5f)
            return 16f * x * t * t * t * t * t + y;
        var v = 2f - 2f * t * x;
        return 1f - v * v * v * v * v / 2f + y;
    }

    private static float InExpo(float t, float x, float y) => t == 0f ? 0f : Pow2(10f * t * x - 10f) + y;

    private static float OutExpo(float t, float x, float y) => t == 1f ? 1f : y + 1f - Pow2(-10f * t * x);

    private static float InOutExpo(float t, float x, float y)
    {
        if (t == 0f)
            return 0f;
        if (t == 1f)
            return 1f;
        var u = t * x;
        return t < 0.5f
            ? Pow2(20f * u - 10f) / 2f + y
            : (2f - Pow2(10f - 20f * u)) / 2f + y;
    }

    private static float InCirc(float t, float x, float y)
    {
        var u = t * x;
        return y + 1f - MathF.Sqrt(1f - u * u);
    }

    private static float OutCirc(float t, float x, float y)
    {
        var v = t * x - 1f;
        return MathF.Sqrt(1f - v * v) + y;
    }

    private static float InOutCirc(float t, float x, float y)
    {
        var u = t * x;
        if (t < 0.5f)
        {
            var a = 2f * u;
            return (1f - MathF.Sqrt(1f - a * a)) / 2f + y;
        }

        var b = 2f - 2f * u;
        return (MathF.Sqrt(1f - b * b) + 1f) / 2f + y;
    }

    private static float InBack(float t, float x, float y) => c3 * x * t * t * t - c1 * x * t * t + y;

    private static float OutBack(float t, float x, float y)
    {
        var v = t * x - 1f;
        return y + 1f + c3 * v * v * v + c1 * v * v;
    }

    private static float InOutBack(float t, float x, float y)
    {
        var u = t * x;
        var a = 2f * u;
        if (t < 0.5f)
            return a * a * (7.189819f * u - c2) / 2f + y;
        var b = a - 2f;
        return (b * b * (3.5949094f * b + c2) + 2f) / 2f + y;
    }

    private static float InElastic(float t, float x, float y)
    {
        if (t == 0f)
            return 0f;
        if (t == 1f)
            return 1f;
        var u = t * x;
        return y - Pow2(10f * u - 10f) * MathF.Sin((10f * u - 10.75f) * c4);
    }

    private static float OutElastic(float t, float x, float y)
    {
        if (t == 0f)
            return 0f;
        if (t == 1f)
            return 1f;
        var u = t * x;
        return Pow2(-10f * u) * MathF.Sin((10f * u - 0.75f) * c4) + y + 1f;
    }

    private static float InOutElastic(float t, float x, float y)
    {
        if (t == 0f)
            return 0f;
        if (t == 1f)
            return 1f;
        var a = 20f * t * x;
        var wave = MathF.Sin((a - 11.125f) * c5);
        return t < 0.5f
            ? y - Pow2(a - 10f) * wave / 2f
            : Pow2(10f - a) * wave / 2f + y + 1f;
    }

    private static float InBounce(float t, float x, float y) => y + 1f - OutBounce(1f - t * x, 1f, 0f);

    private static float InOutBounce(float t, float x, float y)
    {
        var a = 2f * t * x;
        return t < 0.5f
            ? (1f - OutBounce(1f - a, 1f, 0f)) / 2f + y
            : (OutBounce(a - 1f, 1f, 0f) + 1f) / 2f + y;
    }

    // B(s, X, Y). The third boundary is compared in double precision, as it always was.
    private static float OutBounce(float s, float x, float y)
    {
        if (s < 0.36363637f)
            return n1 * x * s * s + y;
        if (s < 0.72727275f)
        {
            var v = s - 0.54545456f;
            return n1 * x * v * v + y + 0.75f;
        }

        if (s < 0.9090909090909091)
        {
            var v = s - 0.8181818f;
            return n1 * x * v * v + y + 0.9375f;
        }

        var w = s - 0.95454544f;
        return n1 * x * w * w + y + 0.984375f;
    }
}
