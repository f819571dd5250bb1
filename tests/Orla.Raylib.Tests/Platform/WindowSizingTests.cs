/*
 * Checks WindowSizing.Fit against monitors from none at all to larger than the preferred 1280 by
 * 720.
 */
using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests.Platform;

public sealed class WindowSizingTests
{
    // monitor → client size or full screen
    [Theory]
    [InlineData(1920, 1080, 1280, 720, false)]
    [InlineData(1024, 768, 1024, 576, false)]
    [InlineData(1366, 768, 1237, 696, false)]
    [InlineData(1280, 800, 1280, 720, false)]
    [InlineData(2560, 1440, 1280, 720, false)]
    [InlineData(1280, 720, 1280, 720, true)]
    [InlineData(800, 600, 800, 600, true)]
    [InlineData(0, 0, 1280, 720, false)]
    public void The_window_is_the_largest_16_by_9_that_fits_or_full_screen_on_a_small_monitor(
        int monitorWidth, int monitorHeight, int width, int height, bool fullScreen)
    {
        // On 1366 by 768 the height decides: 696 * 16 / 9 is 1237 in whole pixels. An unknown 0 by
        // 0 monitor gets the preferred size.
        Assert.Equal((width, height, fullScreen), WindowSizing.Fit(monitorWidth, monitorHeight));
    }
}
