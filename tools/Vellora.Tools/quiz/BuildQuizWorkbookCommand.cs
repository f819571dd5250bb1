namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// "build-quiz-workbook &lt;source folder&gt; &lt;workbook.xlsx&gt;": checks the tab-separated
/// authoring source against the content rules and, when it keeps them, writes the workbook.
/// </summary>
public static class BuildQuizWorkbookCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "build-quiz-workbook";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " <source folder> <workbook.xlsx>";

    /// <summary>
    /// Runs the command. Returns 0 on success and after "-h" or "--help" (which print the usage),
    /// 1 when the content breaks the rules, 2 on bad arguments or files.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Any(arg => arg is "-h" or "--help"))
        {
            output.WriteLine("usage: " + Usage);
            output.WriteLine("Checks the tab-separated quiz source against the content rules and, when it keeps them, writes the workbook.");
            return 0;
        }

        if (args.Count != 2)
        {
            error.WriteLine("usage: " + Usage);
            return 2;
        }

        IReadOnlyList<QuizSheet> sheets;
        try
        {
            sheets = QuizTsvSource.ReadFolder(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        foreach (var sheet in sheets)
            output.WriteLine("Sheet " + sheet.Name + ": " + Math.Max(0, sheet.Rows.Count - 1) + " rows");

        var report = QuizContentRules.Check(sheets);
        report.WriteTo(output);
        if (!report.Passed)
        {
            error.WriteLine("Workbook not written: fix the problems above first.");
            return 1;
        }

        try
        {
            XlsxWorkbookWriter.Write(args[1], sheets);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine("Cannot write " + args[1] + ": " + e.Message);
            return 2;
        }

        output.WriteLine("Wrote " + args[1]);
        return 0;
    }
}
