/*
 * Tests XlsxWorkbookWriter by reading its bytes back, through ExcelDataReader for raw cell types
 * and through KExcelWorkBook for the text the game gets. Read turns a workbook into names and
 * rows, and Text makes a cell comparable whether it was stored as a number or as a string. The
 * remaining tests cover repeatable output, refused sheet names and column letters.
 */
using System.Globalization;
using System.Text;
using ExcelDataReader;
using Kesto.Vellora.Tools.quiz;

namespace Vellora.Tools.Tests.quiz;

public class XlsxWorkbookWriterTests
{
    /// <summary>Every sheet's name and rows of raw cell values, as a spreadsheet reader sees them.</summary>
    private static List<(string Name, List<object?[]> Rows)> Read(byte[] bytes)
    {
        // ExcelDataReader needs code page encodings that .NET does not register by default, so
        // this must come before the reader is created.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        using var reader = ExcelReaderFactory.CreateReader(new MemoryStream(bytes));
        var sheets = new List<(string, List<object?[]>)>();
        // The reader already stands on the first sheet when created, so NextResult is called only
        // after a sheet has been read.
        do
        {
            var rows = new List<object?[]>();
            while (reader.Read())
                rows.Add(Enumerable.Range(0, reader.FieldCount).Select(reader.GetValue).ToArray());
            sheets.Add((reader.Name, rows));
        }
        while (reader.NextResult());
        return sheets;
    }

    private static string Text(object? cell) => cell switch
    {
        null or DBNull => "",
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(cell, CultureInfo.InvariantCulture) ?? "",
    };

    [Fact]
    public void A_reader_gets_back_every_sheet_and_cell_text()
    {
        var sheets = new[]
        {
            new QuizSheet("Grade3", [["Index", "Stage", "Answers"], ["3101", "3", "고양이#강아지#토끼"], [], ["2.5", "007", " lead & <tag>"]]),
            new QuizSheet("Other", [["", "x"]]),
        };

        var data = Read(XlsxWorkbookWriter.ToBytes(sheets));

        Assert.Equal(["Grade3", "Other"], data.Select(t => t.Name));
        var grade3 = data[0].Rows;
        // A row may come back shorter than the column asked for, so a missing cell counts as empty
        // text.
        string Cell(int r, int c) => c < grade3[r].Length ? Text(grade3[r][c]) : "";
        // The row without cells in the middle must be kept, or the rows after it would move up.
        Assert.Equal(4, grade3.Count);
        Assert.Equal(("3101", "3", "고양이#강아지#토끼"), (Cell(1, 0), Cell(1, 1), Cell(1, 2)));
        Assert.Equal("", Cell(2, 0));
        // A number keeps its text; text that only looks numeric stays text.
        Assert.Equal(("2.5", "007", " lead & <tag>"), (Cell(3, 0), Cell(3, 1), Cell(3, 2)));
        Assert.IsType<double>(grade3[1][0]);
        // As a number "007" would lose its zeros, so it has to be stored as a string.
        Assert.IsType<string>(grade3[3][1]);
        Assert.Equal("x", Text(data[1].Rows[0][1]));
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData("-2.5", true)]
    [InlineData("123456789012345", true)]
    // The general format would show these as "1E-05" and "1.23456789012346E+15".
    [InlineData("0.00001", false)]
    [InlineData("1234567890123456", false)]
    public void The_game_reads_back_the_text_of_every_cell(string text, bool isNumber)
    {
        var bytes = XlsxWorkbookWriter.ToBytes([new QuizSheet("Grade3", [[text]])]);

        Assert.Equal(text, Kesto.KExcelWorkBook.Open(bytes).GetSheet("Grade3")!.Rows[0][0]);
        Assert.Equal(isNumber, Read(bytes)[0].Rows[0][0] is double);
    }

    [Fact]
    public void The_same_sheets_give_the_same_bytes()
    {
        QuizSheet[] Sheets() => [new QuizSheet("Grade4", [["a", "1"], ["나무", "tree"]])];
        // Sheets() builds new objects on each call, so the bytes may depend only on the contents.
        // The test that compares the shipped workbook with a fresh build relies on this.
        Assert.Equal(XlsxWorkbookWriter.ToBytes(Sheets()), XlsxWorkbookWriter.ToBytes(Sheets()));
    }

    /// <summary>
    /// The names are empty, hold a forbidden character, and have 46 characters where Excel allows
    /// 31.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("this sheet name is far too long for a workbook")]
    public void Sheet_names_a_workbook_cannot_hold_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => XlsxWorkbookWriter.ToBytes([new QuizSheet(name, [])]));

    /// <summary>
    /// Letters count without a zero digit: Z is 25, AA follows at 26, and the two-letter names end
    /// with ZZ at 26 * 26 + 25 = 701.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(7, "H")]
    [InlineData(25, "Z")]
    [InlineData(26, "AA")]
    [InlineData(701, "ZZ")]
    [InlineData(702, "AAA")]
    public void Column_names(int column, string name) => Assert.Equal(name, XlsxWorkbookWriter.ColumnName(column));
}
