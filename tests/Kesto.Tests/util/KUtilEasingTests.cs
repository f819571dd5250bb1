/*
 * Checks KUtil's easing functions against fixed numbers. TabledPoints feeds the main theory, which
 * tests each listed curve together with its inverse; the other tests cover the end points,
 * clamping, the extra parameters x and y, the constants, and helpers that are called directly.
 * Most comparisons round to five decimals, so float noise does not fail them.
 */
using static Kesto.eEaseCurveType;

namespace Kesto.Tests.util;

public sealed class KUtilEasingTests
{
    // Values of the published curves at the quarter points, worked out by hand from the table.
    public static TheoryData<eEaseCurveType, float, float> TabledPoints => new()
    {
        { EaseInSine, 0.5f, 0.29289322f }, { EaseOutSine, 0.5f, 0.70710678f },
        { EaseInOutSine, 0.25f, 0.14644661f }, { EaseInOutSine, 0.5f, 0.5f },
        { EaseInQuad, 0.5f, 0.25f }, { EaseOutQuad, 0.5f, 0.75f },
        { EaseInOutQuad, 0.25f, 0.125f }, { EaseInOutQuad, 0.75f, 0.875f },
        { EaseInCubic, 0.5f, 0.125f }, { EaseOutCubic, 0.5f, 0.875f },
        { EaseInOutCubic, 0.25f, 0.0625f }, { EaseInOutCubic, 0.75f, 0.9375f },
        // The quartic names evaluate the cubic formulas.
        { EaseInQuart, 0.5f, 0.125f }, { EaseOutQuart, 0.5f, 0.875f }, { EaseInOutQuart, 0.75f, 0.9375f },
        { EaseInQuint, 0.5f, 0.03125f }, { EaseOutQuint, 0.5f, 0.96875f },
        { EaseInOutQuint, 0.25f, 0.015625f }, { EaseInOutQuint, 0.75f, 0.984375f },
        { EaseInExpo, 0.5f, 0.03125f }, { EaseOutExpo, 0.5f, 0.96875f },
        { EaseInOutExpo, 0.25f, 0.015625f }, { EaseInOutExpo, 0.75f, 0.984375f },
        { EaseInCirc, 0.5f, 0.13397460f }, { EaseOutCirc, 0.5f, 0.86602540f },
        { EaseInOutCirc, 0.25f, 0.06698730f }, { EaseInOutCirc, 0.75f, 0.93301270f },
        { EaseInBack, 0.5f, -0.0876975f }, { EaseOutBack, 0.5f, 1.0876975f },
        { EaseInOutBack, 0.25f, -0.0996818f }, { EaseInOutBack, 0.75f, 1.0996818f },
        { EaseInElastic, 0.5f, -0.015625f }, { EaseOutElastic, 0.5f, 1.015625f },
        { EaseInOutElastic, 0.25f, 0.0119694f }, { EaseInOutElastic, 0.75f, 0.9880306f },
        { EaseOutBounce, 0.25f, 0.47265625f }, { EaseOutBounce, 0.5f, 0.765625f },
        { EaseOutBounce, 0.8f, 0.94f }, { EaseOutBounce, 0.95f, 0.98453125f },
        { EaseInBounce, 0.5f, 0.234375f },
        { EaseInOutBounce, 0.25f, 0.1171875f }, { EaseInOutBounce, 0.75f, 0.8828125f },
    };

    [Theory]
    [MemberData(nameof(TabledPoints))]
    public void Curves_match_the_tabled_values(eEaseCurveType type, float rate, float expected)
    {
        // EaseInBounce at 0.5, for example, is 1 - EaseOutBounce(0.5) = 1 - 0.765625 = 0.234375.
        Assert.Equal(expected, KUtil.GetEaseCurveValue(type, rate), 5);
        // The inverse is one minus the curve at the same rate, not the rate that leads to a value:
        // EaseInQuad at 0.5 gives 0.25 and its inverse 0.75.
        Assert.Equal(1f - expected, KUtil.GetEaseCurveInverseValue(type, rate), 5);
    }

    [Fact]
    public void Every_curve_runs_from_zero_to_one()
    {
        // Relies on the order of the enum: values from EaseInSine up to, but not including, Max
        // are checked, so a new curve placed between them is covered without a change here.
        for (var type = EaseInSine; type < Max; type++)
        {
            Assert.Equal(0f, KUtil.GetEaseCurveValue(type, 0f), 5);
            Assert.Equal(1f, KUtil.GetEaseCurveValue(type, 1f), 5);
        }
    }

    /// <summary>
    /// Rates are clamped: 1.3 gives the end value 1 and -0.5 gives 0. EaseInQuad with x = 2 gives 2
    /// × 0.25 = 0.5, and EaseOutSine with y = 1 gives 0.7071 + 1. The expo and elastic rows return
    /// their end points exactly, with y = 5 left out. Max and the undefined 99 fall back to the
    /// EaseInSine value.
    /// </summary>
    [Theory]
    [InlineData(EaseOutCirc, 1.3f, 1f, 0f, 1f)]
    [InlineData(EaseOutCirc, -0.5f, 1f, 0f, 0f)]
    [InlineData(EaseInExpo, 0f, 1f, 5f, 0f)]
    [InlineData(EaseOutExpo, 1f, 1f, 5f, 1f)]
    [InlineData(EaseInElastic, 1f, 3f, 5f, 1f)]
    [InlineData(EaseOutSine, 0.5f, 1f, 1f, 1.70710678f)]
    [InlineData(EaseInQuad, 0.5f, 2f, 0f, 0.5f)]
    [InlineData(EaseOutQuad, 0.5f, 2f, 0f, 1f)]
    [InlineData(EaseInOutQuad, 0.25f, 2f, 0f, 0.25f)]
    [InlineData(EaseInOutQuad, 0.75f, 0.5f, 0f, 0.21875f)]
    [InlineData(Max, 0.5f, 1f, 0f, 0.29289322f)]
    [InlineData((eEaseCurveType)99, 0.5f, 1f, 0f, 0.29289322f)]
    public void Clamping_custom_parameters_and_unknown_types(eEaseCurveType type, float rate, float x, float y, float expected)
    {
        Assert.Equal(expected, KUtil.GetEaseCurveValue(type, rate, x, y), 5);
    }

    [Fact]
    public void Single_formula_helpers_take_the_progress_unclamped()
    {
        // With clamping, 2 would count as 1 and the result would be 1.
        Assert.Equal(4f, KUtil.CalEaseInQuad(2f), 5);
        Assert.Equal(1.03125f, KUtil.CalEaseInQuint(0.5f), 5);
        Assert.Equal(0.0625f, KUtil.CalEaseInOutQuart(0.5f), 5);
        // 1 - 0.5⁴ = 0.9375, a true fourth power, while EaseOutQuart through GetEaseCurveValue
        // gives the cubic 0.875.
        Assert.Equal(0.9375f, KUtil.CalEaseOutQuart(0.5f), 5);
        // 8 × 0.25⁴ = 0.03125; the second half mirrors it, so 0.75 gives 1 - 0.03125.
        Assert.Equal(0.03125f, KUtil.easeInOutQuart(0.25f), 5);
        Assert.Equal(0.96875f, KUtil.easeInOutQuart(0.75f), 5);
        // No tolerance is given, so the helper must return the very same float as the matching
        // curve.
        Assert.Equal(KUtil.GetEaseCurveValue(EaseInSine, 0.3f), KUtil.CalEaseIn(0.3f));
        Assert.Equal(KUtil.GetEaseCurveValue(EaseOutBounce, 0.6f), KUtil.CalEaseOutBounce(0.6f));
    }

    [Fact]
    public void Constants_are_the_single_precision_values()
    {
        Assert.Equal(2.5949094f, KUtil.c2);
        Assert.Equal(KUtil.c1 + 1f, KUtil.c3);
        Assert.Equal(MathF.PI, KUtil.PI);
        Assert.Equal(2f * MathF.PI / 3f, KUtil.c4, 6);
    }
}
