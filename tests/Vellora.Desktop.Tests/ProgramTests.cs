/*
 * Starts the built executable through DesktopProcess and checks its exit code and merged output.
 * Some runs must stop early, with exit 1 when the display or the font fails and exit 2 for a bad
 * option; others play a stage headless, and their result line is examined. xUnit creates a new
 * instance for each case, so the temporary folder, which holds the cut font, is not shared between
 * cases.
 */
using Orla.Raylib.Platform;

namespace Vellora.Desktop.Tests;

/// <summary>The executable as a player or a script meets it: exit codes and what it prints.</summary>
public sealed class ProgramTests : IDisposable
{
    private const string UnreadableFont = "could not be read as a TrueType/OpenType font";
    private const string InstalledFont = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";

    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-program-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The native window library ended the process (exit 139) when the display variable named a display nobody
    // serves; a Wayland session without its X server is no display for it either.
    [Theory]
    [InlineData(":5999", null)]
    [InlineData(null, "wayland-0")]
    [InlineData(null, null)]
    public void Without_a_display_that_answers_the_window_reports_it_and_exits_1(string? display, string? wayland)
    {
        // A null value removes the variable from the child, so the rows mean the same on a machine
        // where both variables are set.
        var outcome = DesktopProcess.Run(["--frames", "1"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
        });

        Assert.True(outcome.ExitCode == 1, outcome.ToString());
        // The text comes from the library's own constant, so the test follows a change of its
        // wording.
        Assert.Contains("vellora: " + DisplayCheck.NoDisplayMessage, outcome.Output);
    }

    [Fact]
    public void A_damaged_font_is_refused_with_the_unreadable_font_message_from_the_option_and_the_variable()
    {
        if (!File.Exists(InstalledFont))
        {
            return;
        }

        var font = File.ReadAllBytes(InstalledFont);
        // Cut inside the table directory's first tables: the rasteriser read past the end and ended the process.
        var cut = Path.Combine(_folder, "cut.ttf");
        // The start of the file stays intact, so a check of the first bytes alone would let this
        // font through.
        File.WriteAllBytes(cut, font[..1000]);

        // The font is read before any window, so no display is needed.
        var fromOption = DesktopProcess.Run(["--frames", "1", "--font", cut]);
        // The variable is a second way in for the same file; both must end in the same refusal,
        // which the loop below checks.
        var fromVariable = DesktopProcess.Run(["--frames", "1"], new Dictionary<string, string?> { ["VELLORA_FONT"] = cut });

        foreach (var outcome in new[] { fromOption, fromVariable })
        {
            Assert.True(outcome.ExitCode == 1, outcome.ToString());
            Assert.Contains("vellora: font '" + cut + "' " + UnreadableFont, outcome.Output);
        }
    }

    [Fact]
    public void A_frame_count_too_large_is_a_bad_option()
    {
        // 99999999999 is above 2147483647, the largest 32-bit integer, so the count must be
        // refused rather than wrapped or left to crash the run.
        var outcome = DesktopProcess.Run(["--frames", "99999999999"]);

        Assert.True(outcome.ExitCode == 2, outcome.ToString());
        Assert.Contains("too large", outcome.Output);
    }

    [Fact]
    public void A_headless_stage_steered_to_the_correct_answers_ends_with_three_stars_and_says_how_it_was_steered()
    {
        var outcome = DesktopProcess.Run(["--headless", "--stage", "1-1", "--autoplay", "correct", "--seed", "1"]);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        var line = outcome.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith("result ", StringComparison.Ordinal));
        // What follows the prefix must be one complete JSON object, or parsing throws and the test
        // fails.
        using var result = System.Text.Json.JsonDocument.Parse(line["result ".Length..]);
        var root = result.RootElement;
        // The option writes the stage as 1-1, the result as 1_1.
        Assert.Equal("1_1", root.GetProperty("stage").GetString());
        // Without this check a stage with no questions would pass the next comparison as 0 equals
        // 0.
        Assert.True(root.GetProperty("total").GetInt32() > 0, line);
        Assert.Equal(root.GetProperty("total").GetInt32(), root.GetProperty("correct").GetInt32());
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        Assert.Equal("correct", root.GetProperty("autoplay").GetString());
        Assert.True(root.GetProperty("ended").GetBoolean());
    }

    [Fact]
    public void The_same_seed_gives_the_same_result_line_in_three_processes()
    {
        // The runs may overlap. DesktopProcess gives each its own data folder, so equal lines
        // cannot come from shared saved data, and the order in which they finish does not matter.
        var lines = Enumerable.Range(0, 3).AsParallel().Select(_ =>
        {
            var outcome = DesktopProcess.Run(["--headless", "--stage", "2-1", "--autoplay", "correct", "--seed", "1"]);
            Assert.True(outcome.ExitCode == 0, outcome.ToString());
            var line = outcome.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith("result ", StringComparison.Ordinal));
            // Everything but the wall-clock seconds.
            return System.Text.RegularExpressions.Regex.Replace(line.TrimEnd(), "\"wallSeconds\":[^,}]*,?", "");
        }).ToList();

        // Three equal lines from a stage that never finished would prove little, so the first must
        // report an end; the comparison below extends that to the others.
        Assert.Contains("\"ended\":true", lines[0]);
        Assert.All(lines, l => Assert.Equal(lines[0], l));
    }

    [Theory]
    [InlineData("--autoplay", "sideways", "--autoplay needs correct, wrong or idle")]
    [InlineData("--edit", "9-9", "--edit needs a main stage")]
    public void A_bad_autopilot_mode_or_stage_to_edit_exits_2_with_a_message(string option, string value, string message)
    {
        // The stage is valid in both rows, which leaves the second option as the cause of exit 2.
        // There is no --headless here, so the refusal has to come before the display is needed, or
        // a machine without one would give exit 1.
        var outcome = DesktopProcess.Run(["--stage", "1-1", option, value]);

        Assert.True(outcome.ExitCode == 2, outcome.ToString());
        Assert.Contains(message, outcome.Output);
    }
}
