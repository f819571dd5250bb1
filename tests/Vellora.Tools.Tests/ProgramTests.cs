/*
 * Drives the tool's entry point in process with table rows of arguments, and checks the exit code
 * and which writer got the text. Help ends with 0 and leaves the error writer empty; a usage error
 * ends with 2 and repeats the usage text on the error writer.
 */
using Kesto.Vellora.Tools;

namespace Vellora.Tools.Tests;

public class ProgramTests
{
    /// <summary>
    /// An empty string is contained in any text, so "" in a row means that writer is not checked by
    /// that column.
    /// </summary>
    public static TheoryData<string[], int, string, string> CommandLines => new()
    {
        // arguments, exit code, text on the output, text on the error output
        { [], 0, "usage: vellora-tools <command>", "" },
        { ["-h"], 0, "import-quiz [--strict] <workbook.xlsx> <data-info file>", "" },
        { ["--help"], 0, "build-quiz-workbook <source folder> <workbook.xlsx>", "" },
        { ["import-quiz", "--help"], 0, "--strict   write nothing when the content breaks a rule", "" },
        { ["import-quiz", "-h", "a.xlsx"], 0, "Exit codes: 0 written", "" },
        { ["build-quiz-workbook", "-h"], 0, "usage: build-quiz-workbook", "" },
        { ["frobnicate"], 2, "", "unknown command \"frobnicate\"" },
        { ["import-quiz"], 2, "", "a workbook and a data-info file are needed" },
        { ["import-quiz", "a.xlsx", "b", "c"], 2, "", "too many arguments" },
        { ["import-quiz", "--strikt", "a.xlsx", "b"], 2, "", "unknown option --strikt" },
        { ["import-quiz", "a.xlsx", ""], 2, "", "the data-info file path is empty" },
        { ["import-quiz", "", "b"], 2, "", "the workbook path is empty" },
        { ["import-quiz", "a.xlsx", "out/"], 2, "", "the data-info file path names a folder" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Help_usage_errors_and_unknown_commands(string[] args, int code, string output, string error)
    {
        var (outWriter, errorWriter) = (new StringWriter(), new StringWriter());

        Assert.Equal(code, Program.Run(args, outWriter, errorWriter));

        Assert.Contains(output, outWriter.ToString());
        Assert.Contains(error, errorWriter.ToString());
        // The exit code decides what else must hold: for "frobnicate" (2) the usage text follows
        // the error, for "--help" (0) a single character on the error writer fails the row.
        if (code == 2)
            Assert.Contains("usage:", errorWriter.ToString());
        else
            Assert.Empty(errorWriter.ToString());
    }
}
