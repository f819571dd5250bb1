using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests.Platform;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    // The native window library speaks X11 only: a Wayland session without its X server has no display for it.
    [InlineData(null, "wayland-0", false)]
    public void A_linux_desktop_needs_an_x_display_named(string? x11, string? wayland, bool expected)
    {
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        var answer = DisplayCheck.HasDisplayVariable(name => variables.GetValueOrDefault(name));
        // Other desktop systems always have a display.
        Assert.Equal(OperatingSystem.IsLinux() ? expected : true, answer);
    }

    [Fact]
    public void A_display_nobody_serves_is_no_display()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Display numbers this high are never served on a test machine; the probe must answer, not end the process.
        Assert.False(DisplayCheck.CanConnect(":5999"));
    }
}
