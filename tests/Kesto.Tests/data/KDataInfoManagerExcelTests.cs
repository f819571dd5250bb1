/*
 * Checks the way from spreadsheet bytes to typed records. XlsxFixture builds a workbook in memory,
 * KExcelWorkBook.Open parses it, and KDataInfoManager.LoadExcelSheet turns the rows into records
 * by the column attributes on their fields. The two record classes below have defaults chosen to
 * reveal which fields were written. Loading reports through the log, so several tests run it
 * inside LogCapture and compare the lines, while the last tests cover input that cannot be opened.
 */
using Kesto.Tests.core;
using Orla;

namespace Kesto.Tests.data;

[Collection(Kesto.Tests.core.FrameworkCollection.Name)]
public class KDataInfoManagerExcelTests
{
    public enum eKind { Alpha, Beta }

    /// <summary>
    /// Row 0 is skipped as the heading. The defaults -1, Beta and 2 differ from the types' zero
    /// values, so a field left alone can be told from one that was set to zero. NotMapped has no
    /// column and must keep its 9.
    /// </summary>
    [Serializable]
    [KIgnoreRows(0)]
    public sealed class SheetRecord : KDataInfo
    {
        [KColumnIndex(0)] public int Number = -1;
        [KColumnIndex(1)] public string? Text;
        [KColumnIndex(2)] public eKind Kind = eKind.Beta;
        [KColumnIndex(3)] public string[]? Words;
        [KColumnIndex(4)] public float Size = 2;
        public int NotMapped = 9;

        /// <summary>
        /// Lets one row be rejected after it was read: the record with number 99 must not appear in
        /// the result.
        /// </summary>
        public override bool IsValid => Number != 99;
    }

    /// <summary>
    /// Has no ignored rows, so the sheet's first row is already data. The field for the far column
    /// stands between the two that exist, so Second shows whether loading goes on after the
    /// failure.
    /// </summary>
    [Serializable]
    public sealed class WideRecord : KDataInfo
    {
        [KColumnIndex(0)] public string? First;
        [KColumnIndex(5)] public int Beyond = 7;
        [KColumnIndex(1)] public int Second;
    }

    private static KExcelWorkBook Book(params (string, object?[][])[] sheets) => KExcelWorkBook.Open(XlsxFixture.Build(sheets));

    /// <summary>
    /// Numbers come back as displayed text: the sum 0.1 + 0.2 is not exactly 0.3 in binary yet
    /// reads "0.3", and the format "0.00" turns 2.5 into "2.50". The null cell in the middle still
    /// counts as a column and reads as empty text, so "end" stays at index 8.
    /// </summary>
    [Fact]
    public void Cell_text_is_what_the_sheet_shows()
    {
        var book = Book(("S", new[]
        {
            new object?[] { 3, 2.5, 0.1 + 0.2, new XlsxFixture.Formatted(2.5, "0.00"), "  padded ", "사과", 1234567890123d, null, "end" },
        }));
        var row = book.GetSheet("S")!.Rows[0];
        Assert.Equal(
            new[] { "3", "2.5", "0.3", "2.50", "  padded ", "사과", "1234567890123", "", "end" },
            Enumerable.Range(0, row.CellCount).Select(i => row[i]));
    }

    [Fact]
    public void Sheet_rows_become_records_skipping_ignored_rows_and_invalid_records()
    {
        var book = Book(("Grade3", new[]
        {
            new object?[] { "No", "Text", "Kind", "Words", "Size" },
            new object?[] { 1, "apple", "Alpha", "사과 배#감", 1.5 },
            new object?[] { 99, "dropped", "Alpha", "x", 1 },
            new object?[] { 2, "pear", "alpha", "", "" },
            new object?[] { 3, "plum", "Alpha", null, null },
        }));

        List<SheetRecord> records = null!;
        var lines = LogCapture.Run(() => records = KDataInfoManager.LoadExcelSheet<SheetRecord>(book, "Grade3").ToList());

        // Of five rows the heading is ignored and number 99 is invalid, which leaves three. The
        // summary line counts these records, not the rows of the sheet.
        Assert.Equal(3, records.Count);
        Assert.Equal((1, "apple", eKind.Alpha, 1.5f), (records[0].Number, records[0].Text, records[0].Kind, records[0].Size));
        Assert.Equal(new[] { "사과", "배", "감" }, records[0].Words);
        // «alpha» differs in letter case: the field keeps its default; empty cells give 0 and an empty array.
        Assert.Equal((2, eKind.Beta, 0f, 9), (records[1].Number, records[1].Kind, records[1].Size, records[1].NotMapped));
        Assert.Empty(records[1].Words!);
        // Cells the row does not have at all (a spreadsheet stores no empty cell) leave the record's defaults.
        Assert.Equal((3, null, 2f), (records[2].Number, records[2].Words, records[2].Size));
        Assert.Equal((LogLevel.Info, "<color=blue>[Excel]Load [Grade3]-3Rows</color>"), lines[^1]);
        // Both lines belong to the last row, which has no cells for columns 3 and 4.
        Assert.Equal(2, lines.Count(l => l.Text.StartsWith("<color=blue>[Exception]Load [Grade3]-Column ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_column_beyond_the_row_is_logged_and_the_other_fields_still_load()
    {
        var book = Book(("W", new[] { new object?[] { "a", 4 } }));
        List<WideRecord> records = null!;
        var lines = LogCapture.Run(() => records = KDataInfoManager.LoadExcelSheet<WideRecord>(book, "W").ToList());

        var record = Assert.Single(records);
        Assert.Equal(("a", 4, 7), (record.First, record.Second, record.Beyond));
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("<color=blue>[Exception]Load [W]-Column 5 is beyond", lines[0].Text);
        Assert.Equal("<color=blue>[Excel]Load [W]-1Rows</color>", lines[1].Text);
    }

    /// <summary>
    /// The call for the missing sheet does not throw because its sequence is never enumerated.
    /// First() disposes the second sequence after one record, so the code that logs the summary at
    /// the end is not reached.
    /// </summary>
    [Fact]
    public void Loading_is_lazy_and_a_consumer_that_stops_early_gets_no_summary_line()
    {
        var book = Book(("S", new[] { new object?[] { "h" }, new object?[] { 1, "a", "Alpha", "w", 1 }, new object?[] { 2, "b", "Beta", "w", 1 } }));
        var lines = LogCapture.Run(() =>
        {
            var sequence = KDataInfoManager.LoadExcelSheet<SheetRecord>(book, "Missing");
            Assert.NotNull(sequence); // nothing happens until enumerated
            Assert.Equal(1, KDataInfoManager.LoadExcelSheet<SheetRecord>(book, "S").First().Number);
        });
        Assert.Empty(lines.Select(l => l.Text));
    }

    [Fact]
    public void A_missing_sheet_ends_the_enumeration_with_an_error()
    {
        var book = Book(("Grade3", new[] { new object?[] { 1 } }));
        // ToList is what triggers the lookup of the sheet, so without it no error would be raised.
        var error = Assert.Throws<KeyNotFoundException>(() => KDataInfoManager.LoadExcelSheet<SheetRecord>(book, "Grade4").ToList());
        Assert.Contains("Grade4", error.Message);
    }

    /// <summary>
    /// Covers no bytes at all, arbitrary bytes, and a ZIP signature with no usable archive behind
    /// it. Callers can rely on one exception type for all three.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 0, 0 })]
    public void Bytes_that_are_not_a_workbook_throw_invalid_data(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => KExcelWorkBook.Open(bytes));
    }

    [Fact]
    public void A_zip_without_a_workbook_part_is_not_a_workbook()
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so both using blocks must end before the
        // bytes are taken. The last argument leaves the buffer open for that.
        using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Create, true))
            using (var writer = new StreamWriter(zip.CreateEntry("hello.txt").Open()))
                writer.Write("hi");
        Assert.Throws<InvalidDataException>(() => KExcelWorkBook.Open(buffer.ToArray()));
    }

    [Fact]
    public void LoadExcel_reads_local_paths_and_file_addresses_and_raises_fetch_errors()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kesto-{Guid.NewGuid():N}.xlsx");
        File.WriteAllBytes(path, XlsxFixture.Build(("S", new[] { new object?[] { "x" } })));
        try
        {
            Assert.Equal("x", KDataInfoManager.LoadExcel(path).GetSheet("S")!.Rows[0][0]);
            Assert.Equal("x", KDataInfoManager.LoadExcel(new Uri(path).AbsoluteUri).GetSheet("S")!.Rows[0][0]);
        }
        finally
        {
            File.Delete(path);
        }
        // The file was deleted in the finally block, so this load has to fail. ThrowsAny also
        // accepts subclasses such as FileNotFoundException.
        Assert.ThrowsAny<IOException>(() => KDataInfoManager.LoadExcel(path));
    }
}
