/*
 * Imports quiz workbooks into a data-info file and reads the result back through the game's own
 * loader, so the tests cover what the game would see. Workbooks are made from the shipped quiz
 * source, from a few rows, or by repacking the zip with a part changed or left out. Import writes
 * the workbook to a scratch folder, runs the command with the log captured and returns exit code,
 * texts and log; LoadWritten then loads the file. By default, problems in the content are only
 * warnings, while strict mode turns them into exit code 1 and no file. A missing sheet stops both
 * modes, and files that cannot be read or written give 2.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Kesto.Vellora;
using Kesto.Vellora.Tools;
using Kesto.Vellora.Tools.quiz;
using Orla;
using static Vellora.Tests.QuizWorkbookFixture;

namespace Vellora.Tools.Tests.quiz;

/// <summary>
/// Loading fills the static tables of VlDataInfoManager. Classes of one xUnit collection do not run
/// in parallel, so no other class of this collection can load over them in the middle of a test.
/// </summary>
[Collection(DataInfoCollection.Name)]
public sealed class ImportQuizCommandTests : IDisposable
{
    /// <summary>
    /// Placed at the output path before an import; finding the same bytes afterwards means that the
    /// file was left alone.
    /// </summary>
    private static readonly byte[] s_oldDataInfo = "an older data-info file"u8.ToArray();

    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-import-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The out folder does not exist at the start. Tests that need an older file create it; the
    /// others rely on the command to do so.
    /// </summary>
    private string DataInfoPath => Path.Combine(_folder, "out", "QuizDataInfo.bytes");

    /// <summary>
    /// Options go before the two paths. The workbook is written to the scratch folder first, so a
    /// test for a missing workbook cannot use this helper.
    /// </summary>
    private (int Code, string Output, string Error, List<string> Log) Import(byte[] workbook, params string[] options)
    {
        var path = Path.Combine(_folder, "quiz.xlsx");
        File.WriteAllBytes(path, workbook);
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = 0;
        // LogCapture.Run returns the log lines, so the exit code has to leave the lambda through
        // the captured variable.
        var log = LogCapture.Run(() => code = ImportQuizCommand.Run([.. options, path, DataInfoPath], output, error));
        return (code, output.ToString(), error.ToString(), log);
    }

    /// <summary>The quiz table of the data-info file written, as the game loads it.</summary>
    private Dictionary<int, List<VlDataInfo_Quiz>> LoadWritten()
    {
        // The tables are static: what is returned belongs to the latest load, so read the file
        // only after the import under test.
        VlDataInfoManager.LoadAll(new TextAsset("QuizDataInfo", File.ReadAllBytes(DataInfoPath)));
        return VlDataInfoManager.QuizDatas;
    }

    // A teacher's own quizzes added to the shipped ones: one filed by its Stage column under
    // stage 5 from the Grade6 sheet, one with an answer too long for its lane.
    private static readonly string[] s_stageFiveOnGradeSix = Quiz(9901, 5, "quokka", "쿼카", "쿼카#코알라#판다");
    /// <summary>
    /// The row is well formed, with three answers that include the right one; the 8 characters of
    /// its last answer are what the game rejects.
    /// </summary>
    private static readonly string[] s_rejectedByTheGame = Quiz(9902, 3, "sunflower", "해바라기", "해바라기#장미#코스모스꽃밭정원");

    /// <summary>
    /// Rebuilds the workbook from the shipped source, leaving out one sheet if named and putting
    /// the added rows after the sheet's own. A row added to a sheet that is not there is dropped
    /// silently.
    /// </summary>
    private static byte[] Shipped(string? without = null, params (string Sheet, string[] Row)[] added) =>
        XlsxWorkbookWriter.ToBytes(QuizTsvSource.ReadFolder(RepoPaths.QuizSource)
            .Where(sheet => sheet.Name != without)
            .Select(sheet => new QuizSheet(sheet.Name, [.. sheet.Rows, .. added.Where(a => a.Sheet == sheet.Name).Select(a => a.Row)]))
            .ToList());

    /// <summary>The sheet row of a quiz added after the shipped rows of <paramref name="sheet"/>.</summary>
    private static int AddedRow(string sheet) => QuizTsvSource.ReadFolder(RepoPaths.QuizSource).Single(s => s.Name == sheet).Rows.Count + 1;

    /// <summary>
    /// The "broken" workbook holds two different faults: a quiz the game rejects on Grade3, and on
    /// Grade4 the type "Max", which is a real member of eQuizType and so can be stored although the
    /// rules do not allow it.
    /// </summary>
    private static byte[] WorkbookOf(string kind) => kind switch
    {
        "shipped" => Shipped(),
        "stage elsewhere" => Shipped(null, ("Grade6", s_stageFiveOnGradeSix)),
        "broken" => Shipped(null, ("Grade3", s_rejectedByTheGame), ("Grade4", Quiz(9903, 4, "x", "", "", type: "Max"))),
        "missing sheet" => Shipped("Grade5"),
        "not a workbook" => "not a workbook"u8.ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Strict mode changes the outcome of the "broken" workbook alone. A quiz on another stage's
    /// sheet passes it, while a missing sheet and an unreadable file fail with or without it.
    /// </summary>
    public static TheoryData<string, bool, int, bool> Outcomes => new()
    {
        // workbook, --strict, exit code, file written
        { "shipped", false, 0, true },
        { "shipped", true, 0, true },
        { "stage elsewhere", false, 0, true },
        { "stage elsewhere", true, 0, true },
        { "broken", false, 0, true },
        { "broken", true, 1, false },
        { "missing sheet", false, 1, false },
        { "missing sheet", true, 1, false },
        { "not a workbook", false, 2, false },
        { "not a workbook", true, 2, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_default_import_writes_whenever_it_can_and_strict_only_content_that_keeps_the_rules(string kind, bool strict, int code, bool written)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataInfoPath)!);
        // An older file must be in place, since the test tells written from not written by whether
        // these bytes have changed.
        File.WriteAllBytes(DataInfoPath, s_oldDataInfo);

        var result = Import(WorkbookOf(kind), strict ? [ImportQuizCommand.StrictOption] : []);

        Assert.True(code == result.Code, result.Output + result.Error);
        // Both directions are checked: a success has to replace the old bytes, and a failure has
        // to leave them exactly as they were.
        Assert.Equal(written, !File.ReadAllBytes(DataInfoPath).AsSpan().SequenceEqual(s_oldDataInfo));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DataInfoPath)!, "*" + AtomicFileWriter.TemporaryExtension));
        // A written file must also load and give stage 3 some quizzes. The "not written" text is
        // asked for only with exit code 1; an unreadable workbook has its own message.
        if (written)
            Assert.NotEmpty(LoadWritten()[3]);
        else if (code == 1)
            Assert.Contains("not written", result.Error);
    }

    [Fact]
    public void Content_problems_are_warnings_and_the_quizzes_the_game_rejects_are_still_written()
    {
        var (code, output, _, log) = Import(WorkbookOf("broken"));

        Assert.Equal(0, code);
        // Single also fails on a second match, so the rejected quiz is reported once. The row
        // number comes from AddedRow because it shifts whenever the shipped source grows.
        Assert.Single(output.Split('\n'), line => line.Contains("warning: Grade3 row " + AddedRow("Grade3") + " (index 9902): the game rejects this quiz: answer \"코스모스꽃밭정원\" has 8 characters"));
        Assert.Contains("warning: Grade4 row " + AddedRow("Grade4") + " (index 9903): QuizType \"Max\" is not E_To_K or K_To_E", output);
        Assert.Contains("Written with ", output);
        // This is a line of the game's own log, captured during the import, so it shows that the
        // game's validation ran on the quiz.
        Assert.Contains("<color=red>데이터 문제있음 - 3 stage - 9902</color>", log);
        var table = LoadWritten();
        var rejected = Assert.Single(table[3], quiz => quiz.QuizIndex == 9902);
        Assert.False(rejected.DataValidation); // stored unvalidated: the game checks it when asked
        // The type outside the rules is stored as it was read, neither dropped nor changed to a
        // valid one.
        Assert.Contains(table[4], quiz => quiz.QuizIndex == 9903 && quiz.QuizType == eQuizType.Max);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quiz_is_filed_under_its_stage_column_whatever_its_sheet(bool strict)
    {
        var (code, output, _, _) = Import(WorkbookOf("stage elsewhere"), strict ? [ImportQuizCommand.StrictOption] : []);

        Assert.Equal(0, code);
        // The mismatch is a note and not a warning, which is why strict mode still writes the
        // file.
        Assert.Contains("note: Grade6 row " + AddedRow("Grade6") + " (index 9901): Stage 5 is on sheet Grade6; it is filed under stage 5", output);
        Assert.DoesNotContain("warning:", output);
        var table = LoadWritten();
        Assert.Equal(9901, table[5][^1].QuizIndex); // after Grade5's own quizzes, in sheet order
        Assert.DoesNotContain(table[6], quiz => quiz.QuizIndex == 9901);
    }

    [Fact]
    public void Malformed_cells_are_logged_per_field_and_the_report_names_their_rows()
    {
        // Grade3's rows end after the Answer column, so Answers and FontSize lie beyond every row.
        string[] Short(string[] row) => row[..6];
        // Grade4's single row has a Stage that is not a number and a type with a wrong small
        // letter. Grade5 and Grade6 hold only their headers, so they load with no quizzes at all.
        var workbook = XlsxWorkbookWriter.ToBytes(
        [
            new QuizSheet("Grade3", [Header[..6], Short(Quiz(3101, 3, "cat", "고양이", "")), Short(Quiz(3102, 3, "dog", "개", ""))]),
            new QuizSheet("Grade4", [Header, ["4101", "four", "K_to_E", "1", "책", "book", "book#pen#cup", "2"]]),
            new QuizSheet("Grade5", [Header]),
            new QuizSheet("Grade6", [Header]),
        ]);

        var (code, output, error, log) = Import(workbook, ImportQuizCommand.StrictOption);

        Assert.Equal(1, code);
        // Two rows, each lacking Answers and FontSize, make 2 × 2 = 4 logged exceptions; a bad
        // field does not stop the fields or rows after it.
        Assert.Equal(4, log.Count(line => line.StartsWith("<color=blue>[Exception]Load [Grade3]-")));
        // The header is not counted: Grade3 has three rows and logs 2, Grade6 has one and logs 0.
        Assert.Contains("<color=blue>[Excel]Load [Grade3]-2Rows</color>", log);
        Assert.Contains("<color=blue>[Excel]Load [Grade6]-0Rows</color>", log);
        Assert.Contains("Sheet Grade4: 1 rows read (2/4)", output);
        Assert.Contains("Grade3 row 2 (index 3101): FontSize \"\" is not a positive number", output);
        Assert.Contains("Grade3 row 3 (index 3102): Answers \"\" do not contain the correct answer \"개\"", output);
        Assert.Contains("Grade4 row 2 (index 4101): Stage \"four\" is not a whole number", output);
        Assert.Contains("Grade4 row 2 (index 4101): QuizType \"K_to_E\" is not E_To_K or K_To_E", output);
        Assert.Contains("stage 5 level 1 has 0 valid quizzes", output);
        Assert.Contains("not written (--strict)", error);
        // The out folder was never made by this test, so nothing may have appeared there.
        Assert.False(File.Exists(DataInfoPath));
    }

    [Fact]
    public void A_missing_sheet_is_a_clear_error_naming_it()
    {
        // Strict mode is not asked for: a missing sheet stops the default import too. The empty
        // lists stand for sheets that exist without quizzes.
        var (code, output, error, _) = Import(Bytes(("Grade3", []), ("Grade4", []), ("Grade6", [])));

        Assert.Equal(1, code);
        Assert.Contains("no sheet named 'Grade5'", error);
        Assert.Contains("Grade5: sheet \"Grade5\" is missing", output);
        Assert.False(File.Exists(DataInfoPath));
    }

    [Fact]
    public void A_stray_cell_at_the_last_row_gives_one_line_for_the_empty_rows_and_none_in_the_file()
    {
        // What a spreadsheet stores for one cell typed into row 1,048,576: only that row.
        var rows = new List<string[]> { Header, Quiz(3101, 3, "cat", "고양이", "고양이#개#새") };
        // Two rows are there already, so these fill up to row 1,048,575 and the next one becomes
        // row 1,048,576. Repeat hands out the same empty array each time, which keeps the list
        // cheap.
        rows.AddRange(Enumerable.Repeat(Array.Empty<string>(), 1_048_573));
        rows.Add(["x"]);
        var workbook = XlsxWorkbookWriter.ToBytes(
            [new QuizSheet("Grade3", rows), new QuizSheet("Grade4", [Header]), new QuizSheet("Grade5", [Header]), new QuizSheet("Grade6", [Header])]);

        var (code, output, _, _) = Import(workbook);

        Assert.Equal(0, code);
        var lines = output.Split('\n');
        // The 1,048,573 empty rows are reported as one range. Line ends are trimmed so that the
        // comparison holds on each platform.
        Assert.Contains("  warning: Grade3 rows 3–1048575: empty (skipped)", lines.Select(line => line.TrimEnd('\r')));
        Assert.Contains(lines, line => line.StartsWith("  warning: Grade3 row 1048576 (index x): Index \"x\" is not a whole number"));
        // Guards against a report with a line for each empty row.
        Assert.True(lines.Length < 100, lines.Length + " lines");
        var table = LoadWritten();
        // The stray row has no stage 3 in it, so it is filed elsewhere and leaves this table with
        // the real quiz alone.
        Assert.Equal(3101, Assert.Single(table[3]).QuizIndex);
        Assert.Equal(2, table.Values.Sum(list => list.Count)); // the quiz and the stray row's record
    }

    [Fact]
    public void A_data_info_path_that_cannot_be_replaced_is_an_error_and_leaves_nothing_behind()
    {
        // A folder where the file should be: the new content is written, but the rename fails.
        var folder = Directory.CreateDirectory(DataInfoPath).FullName;
        // The file inside shows afterwards that the folder was neither replaced nor emptied.
        File.WriteAllBytes(Path.Combine(folder, "keep"), s_oldDataInfo);

        var (code, _, error, _) = Import(WorkbookOf("shipped"));

        Assert.Equal(2, code);
        Assert.Contains("Cannot write the data-info file", error);
        Assert.Equal(["keep"], Directory.GetFiles(folder).Select(Path.GetFileName));
        // The search is in the parent folder, beside the output path, where the temporary file
        // would be left after a failed rename.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder)!, "*" + AtomicFileWriter.TemporaryExtension));
    }

    [Fact]
    public void A_missing_workbook_exits_with_an_error()
    {
        var error = new StringWriter();

        // The command is run directly because Import would first create the workbook that has to
        // be missing.
        var code = ImportQuizCommand.Run([Path.Combine(_folder, "missing.xlsx"), DataInfoPath], TextWriter.Null, error);

        Assert.Equal(2, code);
        Assert.Contains("Cannot read the workbook", error.ToString());
    }

    // The workbook with its parts changed: change gets each part's name and text and gives the new text, or null to
    // leave the part out.
    private static byte[] Repacked(byte[] workbook, Func<string, string, string?> change)
    {
        using var buffer = new MemoryStream();
        // The parts are copied one by one into a new archive. The new archive has to be disposed
        // before the buffer is read, because ZipArchive writes its directory of entries only then;
        // leaveOpen keeps the buffer itself alive.
        using (var source = new ZipArchive(new MemoryStream(workbook), ZipArchiveMode.Read))
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in source.Entries)
            {
                // Each part is read as text and written back as UTF-8, which suits the XML parts
                // of a workbook but would spoil binary ones.
                using var reader = new StreamReader(entry.Open());
                if (change(entry.FullName, reader.ReadToEnd()) is not { } text)
                    continue;
                // An archive in Create mode allows one open entry at a time; this stream closes at
                // the end of each pass, before the next entry is made.
                using var to = zip.CreateEntry(entry.FullName).Open();
                to.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return buffer.ToArray();
    }

    [Fact]
    public void A_sheet_the_workbook_lists_without_its_part_writes_nothing_and_exits_1()
    {
        // Here the workbook still lists Grade5 and only the part behind it is gone, unlike a sheet
        // that is not listed. The older file is put in place to show that it survives.
        Directory.CreateDirectory(Path.GetDirectoryName(DataInfoPath)!);
        File.WriteAllBytes(DataInfoPath, s_oldDataInfo);
        // Grade5 is the third sheet.
        var damaged = Repacked(Shipped(), (name, text) => name == "xl/worksheets/sheet3.xml" ? null : text);

        var (code, _, error, _) = Import(damaged);

        Assert.Equal(1, code);
        Assert.Contains("not written", error);
        Assert.Contains("Grade5", error);
        Assert.Equal(s_oldDataInfo, File.ReadAllBytes(DataInfoPath));
    }

    /// <summary>
    /// The cell's index is replaced by 99999999. The braces in the replacement's group number keep
    /// the digits that follow from being read as part of it.
    /// </summary>
    [Fact]
    public void A_cell_that_refers_to_a_shared_string_the_workbook_lacks_is_a_warning_and_an_empty_cell()
    {
        var workbook = Bytes(("Grade3", [Quiz(3101, 3, "cat", "고양이", "고양이#개#새")]), ("Grade4", []), ("Grade5", []), ("Grade6", []));
        // The answer "고양이" is the first string used in row 2; point its cell (F2) past the end of the table.
        var damaged = Repacked(workbook, (name, text) => name == "xl/worksheets/sheet1.xml"
            ? Regex.Replace(text, "(<c r=\"F2\" t=\"s\"><v>)\\d+(</v>)", "${1}99999999${2}")
            : text);
        Assert.NotEqual(workbook.Length, damaged.Length);

        var (code, output, _, _) = Import(damaged);

        Assert.True(code == 0, output);
        // The warning names the cell itself, since the fault lies in the workbook and not in a
        // quiz column.
        Assert.Contains("warning: Grade3 F2: shared string 99999999 does not exist", output);
        var quiz = Assert.Single(LoadWritten()[3]);
        // Only the damaged cell is lost: the question of the same row is still read, and the quiz
        // is still written.
        Assert.Equal(("cat", ""), (quiz.Question, quiz.Answer));
    }

    [Fact]
    public void A_workbook_that_unpacks_beyond_256_MiB_is_refused_without_unpacking_it_into_memory()
    {
        // One block is 1 MiB of zeros, which compresses to almost nothing, so a small file can
        // unpack beyond the limit.
        var zeros = new byte[1 << 20];
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var to = zip.CreateEntry("xl/sharedStrings.xml", CompressionLevel.SmallestSize).Open();
            // The <= writes one block more than fits: for 256 MiB that is i from 0 to 256, or 257
            // MiB.
            for (var i = 0; i <= XlsxPackage.UnpackLimit / zeros.Length; i++)
                to.Write(zeros);
        }

        // Taken after the archive is built, so the test's own blocks do not count against the
        // import.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (code, _, error, _) = Import(buffer.ToArray());

        Assert.Equal(2, code);
        Assert.Contains("unpacks to more than 256 MiB", error);
        // The counter only grows and includes memory already freed, so unpacking the part into
        // memory even for a moment would exceed the 64 MiB allowed.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64L << 20);
        Assert.False(File.Exists(DataInfoPath));
    }

    [Fact]
    public void An_output_that_is_a_symbolic_link_or_a_pipe_is_refused_with_exit_2_and_left_as_it_is()
    {
        var target = Path.Combine(_folder, "real.bytes");
        File.WriteAllBytes(target, s_oldDataInfo);
        var link = Path.Combine(_folder, "link.bytes");
        File.CreateSymbolicLink(link, target);
        var pipe = Path.Combine(_folder, "pipe");
        // The pipe has to exist before the command looks at it. mkfifo is an external program, so
        // this test needs a Unix-like system.
        using (var mkfifo = Process.Start("mkfifo", pipe))
            mkfifo.WaitForExit();
        var workbook = Path.Combine(_folder, "quiz.xlsx");
        File.WriteAllBytes(workbook, WorkbookOf("shipped"));

        // Opening a pipe for writing waits until something reads from it, so the command has to
        // refuse before it opens the path; otherwise the test would hang.
        foreach (var output in new[] { link, pipe })
        {
            var error = new StringWriter();
            var code = ImportQuizCommand.Run([workbook, output], TextWriter.Null, error);

            Assert.True(code == 2, output + ": " + error);
            Assert.Contains("Cannot write the data-info file", error.ToString());
        }

        // The link must still be a link: replacing it by rename would leave an ordinary file here,
        // while writing through it would change the target checked next.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(s_oldDataInfo, File.ReadAllBytes(target));
        // A pipe and a device get the same reason. Two nulls would be equal as well, so the next
        // line makes sure that there is a reason.
        Assert.Equal(OutputTarget.Refusal(pipe), OutputTarget.Refusal("/dev/null"));
        Assert.NotNull(OutputTarget.Refusal(pipe));
        // Null means that the path may be written: an ordinary file and a path where nothing
        // exists yet are both accepted.
        Assert.Null(OutputTarget.Refusal(target));
        Assert.Null(OutputTarget.Refusal(Path.Combine(_folder, "new.bytes")));
    }

    [Fact]
    public void A_font_size_cell_a_row_does_not_have_leaves_the_default_2()
    {
        // As a spreadsheet saves it: the empty FontSize cell of the first quiz is not stored at all.
        string[] withoutFontSize = [.. Quiz(3101, 3, "cat", "고양이", "고양이#개#새")[..7], ""];
        // The second quiz does store a size, 3, so the test also shows that the default is not
        // applied to each row. The slice keeps the seven columns before FontSize.
        string[] withFontSize = [.. Quiz(3102, 3, "dog", "개", "개#고양이#새")[..7], "3"];
        var workbook = Bytes(("Grade3", [withoutFontSize, withFontSize]), ("Grade4", []), ("Grade5", []), ("Grade6", []));

        var (code, output, _, _) = Import(workbook);

        Assert.True(code == 0, output);
        // The missing cell gives 2 and the stored one 3, with the quizzes in sheet order.
        Assert.Equal([(3101, 2f), (3102, 3f)], LoadWritten()[3].Select(q => (q.QuizIndex, q.FontSize)));
    }
}
