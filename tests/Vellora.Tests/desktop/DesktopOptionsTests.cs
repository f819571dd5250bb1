/*
 * Covers how DesktopOptions.TryParse turns command-line arguments into options, or refuses them
 * with a message meant for the user. The first class deals with stage, grade, seed, autopilot and
 * edit mode, and also runs Program.Main to check the exit code. The second deals with the session
 * identifier, sign-in and server address. Refusals are compared by the start of their message, so
 * cases may give just the part that names the option at fault.
 */
using Kesto.Vellora;
using Kesto.Vellora.Desktop;

namespace Vellora.Tests.desktop;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Grade 3 is used when none is given, and the options may come in either order, as the last
    /// case shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--stage", "1-1" }, 3, 1, 1, "1_1")]
    [InlineData(new[] { "--stage", "6-6", "--grade", "6" }, 6, 6, 6, "6_6")]
    [InlineData(new[] { "--grade", "4", "--stage", "3-2", "--headless" }, 4, 3, 2, "3_2")]
    public void A_stage_is_chosen_with_its_grade(string[] args, int grade, int main, int sub, string name)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out var problem), problem);

        Assert.Equal(new StageChoice(grade, main, sub), options.Stage);
        Assert.Equal(name, options.Stage!.Name);
        // The enums count from zero and the command line from one: stage 3-2 in grade 4 gives the
        // index values 3, 2 and 1.
        Assert.Equal(((eGrade)(grade - 1), (eMainStage)(main - 1), (eSubStage)(sub - 1)),
            (options.Stage.GradeIndex, options.Stage.MainStageIndex, options.Stage.SubStageIndex));
    }

    /// <summary>
    /// Both parts of a stage must lie in 1 to 6 and a grade in 3 to 6. Some cases hold valid values
    /// that conflict: the autopilot needs a stage, and edit mode takes neither a stage nor a
    /// headless run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--stage", "7-1" }, "--stage needs a main stage and a sub-stage from 1 to 6")]
    [InlineData(new[] { "--stage", "x" }, "--stage needs")]
    [InlineData(new[] { "--stage", "1-0" }, "--stage needs")]
    [InlineData(new[] { "--stage", "1-1-1" }, "--stage needs")]
    [InlineData(new[] { "--stage" }, "--stage needs")]
    [InlineData(new[] { "--stage", "1-1", "--grade", "2" }, "--grade needs a school grade from 3 to 6")]
    [InlineData(new[] { "--grade", "seven" }, "--grade needs")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--showcase" }, "unknown option \"--showcase\"")]
    [InlineData(new[] { "--stage", "1-1", "--autoplay", "best" }, "--autoplay needs correct, wrong or idle (got \"best\")")]
    [InlineData(new[] { "--stage", "1-1", "--autoplay" }, "--autoplay needs correct, wrong or idle")]
    [InlineData(new[] { "--autoplay", "correct" }, "--autoplay steers a stage")]
    [InlineData(new[] { "--edit", "0-1" }, "--edit needs a main stage and a sub-stage from 1 to 6")]
    [InlineData(new[] { "--edit", "1-1", "--headless" }, "--edit opens a window on its own")]
    [InlineData(new[] { "--edit", "1-1", "--stage", "1-1" }, "--edit opens a window on its own")]
    public void Wrong_values_are_refused_with_a_message(string[] args, string message)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var problem));
        Assert.StartsWith(message, problem);
    }

    [Fact]
    public void The_seed_may_be_negative_and_the_lobby_is_the_default()
    {
        // The value -3 starts with a dash yet must be read as the seed, not as another option.
        Assert.True(DesktopOptions.TryParse(["--seed", "-3", "--headless"], out var options, out _));
        // No stage means the lobby, while the grade still has its default of 3.
        Assert.Equal((-3, null, 3), (options.Seed, options.Stage, options.Grade));
    }

    [Theory]
    [InlineData("correct", eAutoPilotMode.Correct)]
    [InlineData("wrong", eAutoPilotMode.Wrong)]
    [InlineData("idle", eAutoPilotMode.Idle)]
    public void The_autopilot_mode_and_the_stage_to_edit_are_read(string mode, eAutoPilotMode expected)
    {
        Assert.True(DesktopOptions.TryParse(["--headless", "--stage", "2-3", "--autoplay", mode], out var options, out _));
        Assert.Equal(expected, options.AutoPlay);
        Assert.True(DesktopOptions.TryParse(["--edit", "4-5"], out var edit, out _));
        // The stage to edit goes into Edit and leaves Stage null, so edit mode is not mistaken for
        // playing that stage.
        Assert.Equal(("4_5", null, (eAutoPilotMode?)null), (edit.Edit!.Name, edit.Stage, edit.AutoPlay));
    }

    [Theory]
    [InlineData("7-1")]
    [InlineData("x")]
    public void The_program_exits_with_2_for_a_wrong_stage(string stage)
    {
        // Console.Error is shared by the whole process, so the previous writer is put back in the
        // finally block even when an assertion fails.
        var error = Console.Error;
        try
        {
            var captured = new StringWriter();
            Console.SetError(captured);

            // Arguments are refused before any game is started, and the exit code 2 comes with the
            // parser's message on standard error.
            Assert.Equal(2, Program.Main(["--headless", "--stage", stage]));
            Assert.Contains("--stage needs", captured.ToString());
        }
        finally
        {
            Console.SetError(error);
        }
    }
}

public sealed class DesktopServerOptionsTests
{
    /// <summary>
    /// The link is a bare argument without an option name, and its value is percent-decoded:
    /// abc%20d becomes "abc d". With neither source the identifier stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "vellora://open?uuid=abc%20d", "--headless" }, "abc d")]
    [InlineData(new[] { "--uuid", "s-1", "--stage", "1-1" }, "s-1")]
    [InlineData(new[] { "--stage", "1-1" }, null)]
    public void The_session_identifier_comes_from_a_link_first_or_from_uuid(string[] args, string? uuid)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out var problem), problem);

        Assert.Equal(uuid, options.Uuid);
    }

    /// <summary>
    /// Plain HTTP is refused for a network address such as 10.0.0.5. A password is refused even in
    /// a headless run, and guest sign-in is refused without one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "http://10.0.0.5:8051" }, "--server: http://10.0.0.5:8051 is plain HTTP on the network")]
    [InlineData(new[] { "--server" }, "--server needs an address")]
    [InlineData(new[] { "--headless", "--password", "x" }, "--password is not taken on the command line")]
    [InlineData(new[] { "--headless", "--login", "a", "--guest" }, "--login and --guest are two ways to sign in")]
    [InlineData(new[] { "--guest" }, "--guest signs in a run without a window")]
    public void Unsafe_or_conflicting_server_options_are_refused(string[] args, string message)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var problem));
        Assert.StartsWith(message, problem);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8051/", "http://127.0.0.1:8051")]
    [InlineData("https://school.example:8443", "https://school.example:8443")]
    public void Loopback_http_and_any_https_address_are_taken(string address, string expected)
    {
        Assert.True(DesktopOptions.TryParse(["--server", address], out var options, out var problem), problem);

        // The trailing slash is dropped, so the stored address ends at the port.
        Assert.Equal(expected, options.ServerUrl);
    }
}
