using System.Globalization;
using System.Runtime.Serialization;
using System.Text.RegularExpressions;

namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// "import-quiz &lt;workbook.xlsx&gt; &lt;data-info file&gt;": reads the quiz workbook, builds the
/// game's data-info manager from it and writes the data-info file, with a report of every row
/// that breaks the content rules or that the game would reject.
/// </summary>
public static partial class ImportQuizCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "import-quiz";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " <workbook.xlsx> <data-info file>";

    // Records checked between two progress lines.
    private const int ProgressStep = 500;

    [GeneratedRegex(@"\[Excel\]Load \[(?<sheet>.*)\]-(?<rows>\d+)Rows")]
    private static partial Regex SheetLoadedLine();

    /// <summary>
    /// Runs the command. Returns 0 when the file was written and the content keeps the rules,
    /// 1 when the content breaks them (the file is then not written), 2 on bad arguments, an
    /// unreadable workbook or a file that cannot be written.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 2)
        {
            error.WriteLine("usage: " + Usage);
            return 2;
        }

        var (workbookPath, dataInfoPath) = (args[0], args[1]);
        output.WriteLine("Reading " + workbookPath + " ...");
        KExcelWorkBook workBook;
        try
        {
            workBook = KDataInfoManager.LoadExcel(Path.GetFullPath(workbookPath));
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
            CheckRecords(manager, workBook, report, output);

        report.WriteTo(output);
        if (!imported || !report.Passed)
        {
            error.WriteLine("The data-info file was not written: fix the problems above first.");
            return 1;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(dataInfoPath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            output.WriteLine("Writing " + dataInfoPath + " ...");
            manager.WriteAllBinaryDataInfos(dataInfoPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SerializationException or NotSupportedException)
        {
            error.WriteLine("Cannot write the data-info file " + dataInfoPath + ": " + e.Message);
            return 2;
        }

        output.WriteLine("Wrote " + QuizDatasCount(manager) + " quizzes to " + dataInfoPath);
        return 0;
    }

    /// <summary>A sheet's cell texts, as the record loader sees them.</summary>
    public static QuizSheet ToQuizSheet(KExcelSheet sheet) =>
        new(sheet.Name, sheet.Rows.Select(row => Enumerable.Range(0, row.CellCount).Select(i => row[i]).ToArray()).ToList());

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
    /// that the framework's integer parse gives their Stage cell.
    /// </summary>
    private static void CheckRecords(VlDataInfoManager manager, KExcelWorkBook workBook, QuizContentReport report, TextWriter output)
    {
        var rowsByStage = new Dictionary<int, List<(string Sheet, int Row)>>();
        foreach (var name in VlDataInfoManager.QuizSheetNames)
        {
            var sheet = workBook.GetSheet(name)!;
            foreach (var row in sheet.Rows.Skip(1))
            {
                var stage = KDataInfo.ParseInt(row.CellCount > QuizColumns.Stage ? row[QuizColumns.Stage] : "");
                if (!rowsByStage.TryGetValue(stage, out var list))
                    rowsByStage[stage] = list = [];
                list.Add((name, row.Index + 1));
            }
        }

        var total = QuizDatasCount(manager);
        var checkedCount = 0;
        foreach (var (stage, quizzes) in QuizDatasOf(manager))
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
                    if (!report.Issues.Any(known => known.Sheet == issue.Sheet && known.Row == issue.Row && known.Reason == issue.Reason))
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
