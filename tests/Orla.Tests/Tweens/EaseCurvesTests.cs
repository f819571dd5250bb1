/*
 * Checks EaseCurves.Evaluate as a pure function from progress to eased value. Every curve has to
 * meet the same end points and clamping, some are compared with values worked out by hand, and
 * three must rise above 1 before they settle. No engine is needed.
 */
using Orla.Tweens;

namespace Orla.Tests.Tweens;

public sealed class EaseCurvesTests
{
    /// <summary>
    /// Built from the enum, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<EaseCurve> AllCurves()
    {
        var data = new TheoryData<EaseCurve>();
        foreach (EaseCurve curve in Enum.GetValues<EaseCurve>())
        {
            data.Add(curve);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_progress(EaseCurve curve)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(curve, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(curve, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(curve, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(curve, 1.5f));
        // NaN fails every ordered comparison and can slip through a plain clamp; it must count as
        // 0.
        Assert.Equal(0f, EaseCurves.Evaluate(curve, float.NaN));
    }

    /// <summary>
    /// For example, InQuart gives 0.5^4 = 0.0625 and InOutQuad gives 2 * 0.25^2 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(EaseCurve.Linear, 0.5f, 0.5f)]
    [InlineData(EaseCurve.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseCurve.InCirc, 0.5f, 0.1339746f)]
    [InlineData(EaseCurve.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(EaseCurve.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseCurve.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseCurve.InOutBack, 0.5f, 0.5f)]
    public void Known_values(EaseCurve curve, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(curve, t), 5);

    [Theory]
    [InlineData(EaseCurve.OutBack)]
    [InlineData(EaseCurve.InOutBack)]
    [InlineData(EaseCurve.OutElastic)]
    public void Overshooting_curves_pass_beyond_1_on_the_way(EaseCurve curve)
    {
        float max = 0f;
        // Samples 0.01 to 0.99.
        for (int i = 1; i < 100; i++)
        {
            max = MathF.Max(max, EaseCurves.Evaluate(curve, i / 100f));
        }

        Assert.True(max > 1.01f, $"{curve} peaks at {max}");
    }
}
