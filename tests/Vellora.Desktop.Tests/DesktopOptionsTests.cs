using Kesto.Vellora.Desktop;

namespace Vellora.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Theory]
    [InlineData("120", null)]
    [InlineData("2147483647", null)]
    [InlineData("0", "--frames needs a positive whole number")]
    [InlineData("000", "--frames needs a positive whole number")]
    [InlineData("-5", "--frames needs a positive whole number")]
    [InlineData("1.5", "--frames needs a positive whole number")]
    [InlineData("ten", "--frames needs a positive whole number")]
    [InlineData("2147483648", "--frames 2147483648 is too large: at most 2147483647")]
    [InlineData("99999999999", "--frames 99999999999 is too large: at most 2147483647")]
    public void Frame_counts_are_positive_whole_numbers_that_fit(string count, string? expected)
    {
        var parsed = DesktopOptions.TryParse(["--frames", count], out var options, out var problem);

        Assert.Equal(expected, problem);
        Assert.Equal(expected == null, parsed);
        if (parsed)
        {
            Assert.Equal(int.Parse(count), options.Frames);
        }
    }

    [Theory]
    [InlineData("shot.png", null)]
    [InlineData("out/Shot.PNG", null)]
    [InlineData("shot", "does not end in .png")]
    [InlineData("shot.jpg", "does not end in .png")]
    [InlineData("pictures/", "is a folder")]
    [InlineData("{temp}", "is a folder")]
    public void Screenshot_names_that_cannot_be_a_picture_are_refused_before_the_window_opens(string path, string? expected)
    {
        path = path.Replace("{temp}", Path.GetTempPath().TrimEnd('/'));

        var parsed = DesktopOptions.TryParse(["--frames", "10", "--screenshot", path], out var options, out var problem);

        Assert.Equal(expected == null, parsed);
        if (expected == null)
        {
            Assert.Equal(path, options.ScreenshotPath);
        }
        else
        {
            Assert.StartsWith("--screenshot: ", problem);
            Assert.Contains(expected, problem);
        }
    }
}
