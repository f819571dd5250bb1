using System.Globalization;
using System.Runtime.Serialization;
using System.Text.RegularExpressions;

namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// "import-quiz [--strict] &lt;workbook.xlsx&gt; &lt;data-info file&gt;": reads the quiz workbook,
/// builds the game's data-info manager from it and writes the data-info file, with a report of
/// every row that breaks the content rules or that the game would reject. By default the file is
/// written whenever the workbook can be imported and the problems are warnings (the quiz flow
/// skips the quizzes the game rejects); with <see cref="StrictOption"/> a problem stops the import.
/// </summary>
public static partial class ImportQuizCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "import-quiz";

    /// <summary>The option that refuses to write content that breaks a rule.</summary>
    public const string StrictOption = "--strict";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " [" + StrictOption + "] <workbook.xlsx> <data-info file>";

    /// <summary>What <c>--help</c> prints.</summary>
    public static readonly IReadOnlyList<string> Help =
    [
        "usage: " + Usage,
        "Reads the quiz workbook (sheets Grade3 to Grade6) and writes the game's data-info file. The old",
        "file is replaced only once the new one is complete. Content problems are printed as warnings and",
        "the file is written anyway: the game skips the quizzes it rejects. Empty rows are left out.",
        "  " + StrictOption + "   write nothing when the content breaks a rule (for the shipped content)",
        "  -h, --help show this help",
        "A shared-string reference the workbook cannot resolve is a warning and an empty cell. A workbook",
        "larger than 256 MiB, or one that unpacks to more, is refused; so is a data-info path that is a",
        "symbolic link, a device or a pipe.",
        "Exit codes: 0 written; 1 not written (a sheet or a sheet's data is missing, or problems with " + StrictOption + ");",
        "2 bad arguments, a workbook that cannot be read or a file that cannot be written.",
    ];

    // Records checked between two progress lines.
    private const int ProgressStep = 500;

    [GeneratedRegex(@"\[Excel\]Load \[(?<sheet>.*)\]-(?<rows>\d+)Rows")]
    private static partial Regex SheetLoadedLine();

    /// <summary>
    /// Runs the command. Returns 0 when the file was written (also, without --strict, when the
    /// content breaks rules; the problems are then reported as warnings) and after --help; 1 when a
    /// quiz sheet is missing or, with --strict, the content breaks a rule (the file is then not
    /// written); 2 on bad arguments, an unreadable workbook or a file that cannot be written, which
    /// leaves an existing data-info file as it was.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var strict = false;
        var paths = new List<string>();
        var optionsEnded = false;
        foreach (var arg in args)
        {
            if (optionsEnded || arg.Length < 2 || arg[0] != '-')
                paths.Add(arg);
            else if (arg == "--")
                optionsEnded = true;
            else if (arg == StrictOption)
                strict = true;
            else if (arg is "-h" or "--help")
            {
                foreach (var line in Help)
                    output.WriteLine(line);
                return 0;
            }
            else
                return UsageError(error, "unknown option " + arg);
        }

        if (paths.Count != 2)
            return UsageError(error, paths.Count < 2 ? "a workbook and a data-info file are needed" : "too many arguments");
        var (workbookPath, dataInfoPath) = (paths[0], paths[1]);
        if (workbookPath.Length == 0)
            return UsageError(error, "the workbook path is empty");
        if (dataInfoPath.Length == 0)
            return UsageError(error, "the data-info file path is empty");
        if (Path.GetFileName(dataInfoPath).Length == 0)
            return UsageError(error, "the data-info file path names a folder: " + dataInfoPath);

        if (OutputRefusal(dataInfoPath) is { } refusal)
        {
            error.WriteLine("Cannot write the data-info file " + dataInfoPath + ": " + refusal);
            return 2;
        }

        output.WriteLine("Reading " + workbookPath + " ...");
        KExcelWorkBook workBook;
        try
        {
            var package = XlsxPackage.Read(Path.GetFullPath(workbookPath));
            foreach (var warning in package.Warnings)
                output.WriteLine("  warning: " + warning);
            if (package.MissingSheets.Count > 0)
            {
                error.WriteLine("The data-info file was not written: the workbook lists the sheet(s) " + string.Join(", ", package.MissingSheets)
                    + " but holds no data for them (a damaged workbook).");
                return 1;
            }

            workBook = KExcelWorkBook.Open(package.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            error.WriteLine("Cannot read the workbook " + workbookPath + ": " + e.Message);
            return 2;
        }

        output.WriteLine("Sheets: " + string.Join(", ", workBook.Sheets.Select(s => s.Name)));
        var sheets = workBook.Sheets.Select(ToQuizSheet).ToList();
        var report = QuizContentRules.Check(sheets);

        var manager = new VlDataInfoManager();
        var imported = Import(manager, workBook, output, error);
        if (imported)
            CheckRecords(manager, sheets, report, output);

        report.WriteTo(output, errorsAsWarnings: !strict);
        if (!imported)
        {
            error.WriteLine("The data-info file was not written: the workbook needs the sheets " + string.Join(", ", VlDataInfoManager.QuizSheetNames) + ".");
            return 1;
        }

        if (strict && !report.Passed)
        {
            error.WriteLine("The data-info file was not written (" + StrictOption + "): fix the problems above first.");
            return 1;
        }

        try
        {
            // Looked at again: the path may have changed while the workbook was read.
            if (OutputRefusal(dataInfoPath) is { } late)
            {
                error.WriteLine("Cannot write the data-info file " + dataInfoPath + ": " + late);
                return 2;
            }

            output.WriteLine("Writing " + dataInfoPath + " ...");
            AtomicFileWriter.Write(dataInfoPath, stream => KSerialization.Serialize(stream, manager));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SerializationException or NotSupportedException or ArgumentException)
        {
            error.WriteLine("Cannot write the data-info file " + dataInfoPath + ": " + e.Message);
            return 2;
        }

        output.WriteLine("Wrote " + QuizDatasCount(manager) + " quizzes to " + dataInfoPath);
        if (!report.Passed)
        {
            output.WriteLine("Written with " + report.Errors.Count() + " warning(s): the game skips the quizzes it rejects; with "
                + StrictOption + " nothing is written while the content breaks a rule.");
        }

        return 0;
    }

    /// <summary>
    /// Why <paramref name="path"/> must not be replaced by the data-info file, or null: an existing symbolic link,
    /// device, pipe or socket would be swapped for a regular file by the rename that completes a write (a device such
    /// as "/dev/full" replaced, a link's target left stale). A folder is refused by the rename itself.
    /// </summary>
    public static string? OutputRefusal(string path) => OutputTarget.Refusal(path);

    private static int UsageError(TextWriter error, string problem)
    {
        error.WriteLine(Name + ": " + problem);
        error.WriteLine("usage: " + Usage + "   (" + Name + " --help for more)");
        return 2;
    }

    /// <summary>
    /// A sheet's cell texts, as the record loader sees them; a blank row (see
    /// <see cref="VlDataInfoManager.IsBlankRow"/>) has no cells, since a stray cell far down a
    /// sheet gives a million of them.
    /// </summary>
    public static QuizSheet ToQuizSheet(KExcelSheet sheet)
    {
        var rows = new List<string[]>(sheet.Rows.Count);
        foreach (var row in sheet.Rows)
        {
            if (VlDataInfoManager.IsBlankRow(row))
            {
                rows.Add([]);
                continue;
            }

            var cells = new string[row.CellCount];
            for (var i = 0; i < cells.Length; i++)
                cells[i] = row[i];
            rows.Add(cells);
        }

        return new QuizSheet(sheet.Name, rows);
    }

    private static bool Import(VlDataInfoManager manager, KExcelWorkBook workBook, TextWriter output, TextWriter error)
    {
        var sheetNumber = 0;
        void OnLine(Orla.LogLevel level, string text)
        {
            var loaded = SheetLoadedLine().Match(text);
            if (loaded.Success)
            {
                sheetNumber++;
                output.WriteLine("Sheet " + loaded.Groups["sheet"].Value + ": " + loaded.Groups["rows"].Value + " rows read ("
                    + sheetNumber + "/" + VlDataInfoManager.QuizSheetNames.Count + ")");
            }
        }

        output.WriteLine("Importing " + string.Join(", ", VlDataInfoManager.QuizSheetNames) + " ...");
        Orla.Log.MessageLogged += OnLine;
        try
        {
            manager.ImportExcelDatas(workBook);
            return true;
        }
        catch (KeyNotFoundException e)
        {
            error.WriteLine("error: " + e.Message);
            return false;
        }
        finally
        {
            Orla.Log.MessageLogged -= OnLine;
        }
    }

    /// <summary>
    /// Asks every imported record, as the game will, whether it is valid, on a copy so that the
    /// records written keep the sheet's answer order and carry no validation result. A record's
    /// row is found again from the sheets: the loader files rows in sheet order under the stage
    /// that the framework's integer parse gives their Stage cell, and leaves out empty rows.
    /// </summary>
    private static void CheckRecords(VlDataInfoManager manager, IReadOnlyList<QuizSheet> sheets, QuizContentReport report, TextWriter output)
    {
        var rowsByStage = new Dictionary<int, List<(string Sheet, int Row)>>();
        foreach (var name in VlDataInfoManager.QuizSheetNames)
        {
            var sheet = sheets.First(s => s.Name == name);
            for (var r = 1; r < sheet.Rows.Count; r++)
            {
                var cells = sheet.Rows[r];
                if (QuizContentRules.IsEmptyRow(cells))
                    continue;
                var stage = KDataInfo.ParseInt(cells.Length > QuizColumns.Stage ? cells[QuizColumns.Stage] : "");
                if (!rowsByStage.TryGetValue(stage, out var list))
                    rowsByStage[stage] = list = [];
                list.Add((name, r + 1));
            }
        }

        var table = QuizDatasOf(manager);
        var known = report.Issues.Select(issue => (issue.Sheet, issue.Row, issue.Reason)).ToHashSet();
        var total = QuizDatasCount(manager);
        var checkedCount = 0;
        foreach (var (stage, quizzes) in table)
        {
            var rows = rowsByStage.GetValueOrDefault(stage) ?? [];
            for (var i = 0; i < quizzes.Count; i++)
            {
                var quiz = quizzes[i];
                var copy = (VlDataInfo_Quiz)quiz.Clone();
                copy.Answers = (string[]?)quiz.Answers?.Clone();
                copy.Init();
                if (!copy.DataValidation)
                {
                    var (sheet, row) = i < rows.Count ? rows[i] : ("stage " + stage, 0);
                    var why = QuizContentRules.WhyGameRejects(quiz.QuizType.ToString(), quiz.Answers ?? []) ?? "its answers do not fit the lanes";
                    var issue = new QuizIssue(sheet, row, quiz.QuizIndex.ToString(CultureInfo.InvariantCulture), QuizContentRules.GameRejectsPrefix + why);
                    // The cell rules usually found it already; name each row once.
                    if (known.Add((issue.Sheet, issue.Row, issue.Reason)))
                        report.Add(issue);
                }

                if (++checkedCount % ProgressStep == 0)
                    output.WriteLine("Checked " + checkedCount + "/" + total + " quizzes");
            }
        }

        report.SortIssues(QuizContentRules.RequiredSheets);
    }

    // The table is reached through the singleton, which the manager made here is.
    private static Dictionary<int, List<VlDataInfo_Quiz>> QuizDatasOf(VlDataInfoManager manager) =>
        ReferenceEquals(VlDataInfoManager.Instance, manager) ? VlDataInfoManager.QuizDatas : [];

    private static int QuizDatasCount(VlDataInfoManager manager) => QuizDatasOf(manager).Values.Sum(list => list.Count);
}
