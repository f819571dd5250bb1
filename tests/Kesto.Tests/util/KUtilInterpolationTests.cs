/*
 * Pins the numbers of KUtil's interpolation helpers and of LerpHelper, which keeps its range and
 * last value between calls. Float results that may round are compared to a few decimals, the
 * others exactly.
 */
namespace Kesto.Tests.util;

public sealed class KUtilInterpolationTests
{
    /// <summary>
    /// The rows fit a step of (gap + 45) * speed * dt capped at the gap: 0 to 90 at 0.5 gives 67.5,
    /// and 350 to 10 at 0.1 gives 350 + 6.5. The result is not wrapped, hence 370 rather than 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 1f, 0.5f, 67.5f)]
    [InlineData(0f, 90f, 1f, 1f, 90f)]
    [InlineData(0f, -90f, 1f, 0.5f, -67.5f)]
    [InlineData(350f, 10f, 1f, 0.1f, 356.5f)]
    [InlineData(350f, 10f, 1f, 0.5f, 370f)]
    [InlineData(30f, 390f, 1f, 0.5f, 30f)]
    [InlineData(0f, 90f, 5f, 1f, 90f)]
    public void LerpAngle_turns_the_short_way_and_lands_on_the_target(float current, float target, float speed, float dt, float expected)
    {
        Assert.Equal(expected, KUtil.LerpAngle(current, target, speed, dt), 3);
    }

    [Fact]
    public void Plain_helpers()
    {
        Assert.Equal(15f, KUtil.Lerp(10f, 20f, 0.5f));
        Assert.Equal(30f, KUtil.Lerp(10f, 20f, 2f));
        // Equal ends give 0 instead of a division by zero. InverseLerp does not clamp, (25 - 10) /
        // 10 = 1.5, while Lerp above holds its factor at 1.
        Assert.Equal(0f, KUtil.InverseLerp(3f, 3f, 7f));
        Assert.Equal(1.5f, KUtil.InverseLerp(10f, 20f, 25f));
        Assert.Equal(0.5f, KUtil.Sin01(0f));
        Assert.Equal(0f, KUtil.SmoothLerp2(0f), 6);
        Assert.Equal(1f, KUtil.SmoothLerp2(1f), 6);
    }

    [Fact]
    public void LerpHelper_holds_progress_within_zero_and_one()
    {
        var lerp = new LerpHelper();
        lerp.SetTarget(10f, 20f);
        Assert.Equal(12.5f, lerp.Lerp(0.25f));
        Assert.Equal(20f, lerp.Lerp(2f));
        Assert.Equal(20f, lerp.Value);
        Assert.Equal(10f, lerp.Lerp(-5f));
    }
}
