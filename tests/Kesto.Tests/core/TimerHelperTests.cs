/*
 * Checks that TimerHelper reports only past its interval: 1 + 0.5 leaves 0.5, then 3.1 more makes
 * 3.6, reported once with 0.6 left; with interval 0 no time is left over.
 */
namespace Kesto.Tests.core;

public sealed class TimerHelperTests
{
    [Fact]
    public void Reports_once_when_strictly_past_the_interval_and_keeps_the_remainder()
    {
        var timer = new TimerHelper(1f);
        Assert.False(timer.Update(1f));
        Assert.True(timer.Update(0.5f));
        Assert.Equal(0.5f, timer.Time, 5);
        Assert.True(timer.Update(3.1f));
        Assert.Equal(0.6f, timer.Time, 4);
    }

    [Fact]
    public void A_zero_interval_keeps_counting()
    {
        var timer = new TimerHelper(0f);
        Assert.True(timer.Update(0.1f));
        Assert.True(timer.Update(0.1f));
        Assert.Equal(0f, timer.Time);
    }
}
