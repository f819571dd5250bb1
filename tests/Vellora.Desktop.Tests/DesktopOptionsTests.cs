/*
 * Tests the desktop program's command line: which options are accepted, the exact reasons for
 * refusals, and the help and version texts. Most tests call DesktopOptions directly, which needs
 * no window. The help and version tests start the program through DesktopProcess and check its
 * exit code and output. In the tables, a null expectation for a parsed option means that it is
 * accepted.
 */
using Kesto.Vellora.Desktop;

namespace Vellora.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// The rows lie on both sides of the largest int: 2147483647 is accepted, and 2147483648 gets
    /// the "too large" message instead of the one for text that is no positive number. "000" is
    /// refused as zero.
    /// </summary>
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

        // Also checks that no problem is reported when parsing succeeds.
        Assert.Equal(expected, problem);
        Assert.Equal(expected == null, parsed);
        if (parsed)
        {
            Assert.Equal(int.Parse(count), options.Frames);
        }
    }

    /// <summary>
    /// The ending is compared without regard to case, so "Shot.PNG" passes.
    /// </summary>
    [Theory]
    [InlineData("shot.png", null)]
    [InlineData("out/Shot.PNG", null)]
    [InlineData("shot", "does not end in .png")]
    [InlineData("shot.jpg", "does not end in .png")]
    [InlineData("pictures/", "is a folder")]
    [InlineData("{temp}", "is a folder")]
    public void Screenshot_names_that_cannot_be_a_picture_are_refused_before_the_window_opens(string path, string? expected)
    {
        // Attributes take constants only, so the temp folder is filled in here. Its trailing slash
        // is cut off: unlike "pictures/", this row can be recognised as a folder only by looking
        // at the disk.
        path = path.Replace("{temp}", Path.GetTempPath().TrimEnd('/'));

        var parsed = DesktopOptions.TryParse(["--frames", "10", "--screenshot", path], out var options, out var problem);

        Assert.Equal(expected == null, parsed);
        if (expected == null)
        {
            Assert.Equal(path, options.ScreenshotPath);
        }
        else
        {
            // The message has to name the option as well as the reason, so the user knows which
            // argument to change.
            Assert.StartsWith("--screenshot: ", problem);
            Assert.Contains(expected, problem);
        }
    }

    // What a player reads from --help: the command they typed, every option the parser takes, and the keys.
    [Theory]
    [InlineData("./play.sh", "usage: ./play.sh [")]
    [InlineData(null, "usage: Vellora.Desktop [")]
    [InlineData("  ", "usage: Vellora.Desktop [")]
    public void The_usage_names_the_command_and_lists_the_options_and_the_keys(string? command, string firstLine)
    {
        // A null or blank command falls back to the program's own name, Vellora.Desktop.
        var usage = DesktopOptions.UsageFor(command);

        Assert.StartsWith(firstLine, usage);
        // The two spaces put before the option match its indented entry in the list, so a mention
        // elsewhere in the text is not enough.
        foreach (var option in new[] { "--stage", "--grade", "--seed", "--headless", "--frames", "--screenshot", "--font", "--no-vsync",
                     "--autoplay", "--edit", "--server", "--uuid", "--login", "--guest", "--version", "--help" })
            Assert.Contains("  " + option, usage);
        // The engine's demo scene is no part of the product.
        Assert.DoesNotContain("--showcase", usage);
        foreach (var key in new[] { "Left/Right or A/D", "Space", "candy icon", "Escape", "Enter", "Tab, arrow keys", "F11", "F12" })
            Assert.Contains(key, usage);
    }

    [Theory]
    [InlineData("./play.sh", "usage: ./play.sh ")]
    [InlineData(null, "usage: Vellora.Desktop ")]
    public void Help_prints_the_usage_with_the_command_the_launcher_names(string? command, string expected)
    {
        // Runs the real program, with the launcher's command handed over under CommandVariable, so
        // this covers the way from that variable to the printed text.
        var outcome = DesktopProcess.Run(["--help"], new Dictionary<string, string?> { [DesktopOptions.CommandVariable] = command });

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.StartsWith(expected, outcome.Output);
        Assert.Contains("F12", outcome.Output);
    }

    /// <summary>
    /// A bare slash after the port is accepted, while a path, query or fragment is refused with one
    /// shared reason. Plain HTTP to a network address is refused for a reason of its own.
    /// </summary>
    [Theory]
    [InlineData("https://school.example:8443/", null)]
    [InlineData("https://school.example/api", "has more than a server name and port")]
    [InlineData("https://school.example/?next=1", "has more than a server name and port")]
    [InlineData("https://school.example#top", "has more than a server name and port")]
    [InlineData("http://10.0.0.2:8051", "plain HTTP on the network")]
    public void A_server_address_with_a_path_query_or_fragment_is_refused_like_plain_http(string address, string? expected)
    {
        var parsed = DesktopOptions.TryParse(["--server", address], out _, out var problem);

        Assert.Equal(expected == null, parsed);
        if (expected != null)
            Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_sign_in_without_a_stage_is_a_usage_error()
    {
        Assert.False(DesktopOptions.TryParse(["--headless", "--login", "pupil1"], out _, out var problem));
        Assert.Equal("--login signs in for a stage; give it with --stage M-S", problem);
        // The same arguments with a stage are accepted, so the missing stage was the only cause of
        // the refusal.
        Assert.True(DesktopOptions.TryParse(["--headless", "--login", "pupil1", "--stage", "1-1"], out _, out _));
    }

    /// <summary>
    /// The command is the program's file name in lower case. Under the dotnet host, or with no
    /// known path, there is no installed command and the answer is null.
    /// </summary>
    [Theory]
    [InlineData("/opt/vellora/Vellora", "vellora")]
    [InlineData("/usr/share/dotnet/dotnet", null)]
    [InlineData(null, null)]
    public void The_installed_program_names_the_command_a_player_types(string? processPath, string? command) =>
        Assert.Equal(command, DesktopOptions.InstalledCommand(processPath));

    // The one version of the build settings, as "Vellora 1.0.0", without starting the game.
    [Fact]
    public void Version_prints_the_name_and_the_version_of_the_build_settings()
    {
        // Climbs from the test's folder to the nearest Directory.Build.props and reads the
        // expected version there, so a new version needs no change in this test.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
            dir = dir.Parent!;
        var props = File.ReadAllText(Path.Combine(dir.FullName, "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;

        var outcome = DesktopProcess.Run(["--version"]);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // Trim removes the line end; apart from that, the output must be this one line.
        Assert.Equal("Vellora " + version, outcome.Output.Trim());
    }
}
