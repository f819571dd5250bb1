using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests.Platform;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_linux_desktop_needs_an_x_or_wayland_display(string? x11, string? wayland, bool expected)
    {
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        var answer = DisplayCheck.HasDisplay(name => variables.GetValueOrDefault(name));
        // Other desktop systems always have a display.
        Assert.Equal(OperatingSystem.IsLinux() ? expected : true, answer);
    }
}
