/*
 * Builds quiz workbooks as xlsx bytes and opens them, with the header row placed above each
 * sheet's own rows.
 */
using Kesto;
using Kesto.Vellora.Tools.quiz;

namespace Vellora.Tests;

/// <summary>Small quiz workbooks built in memory, one sheet per (name, rows).</summary>
internal static class QuizWorkbookFixture
{
    public static readonly string[] Header = [.. QuizColumns.Header];

    public static byte[] Bytes(params (string Name, string[][] Rows)[] sheets) =>
        XlsxWorkbookWriter.ToBytes(sheets.Select(s => new QuizSheet(s.Name, [Header, .. s.Rows])).ToList());

    public static KExcelWorkBook Open(params (string Name, string[][] Rows)[] sheets) => KExcelWorkBook.Open(Bytes(sheets));

    /// <summary>
    /// The cells must follow the column order of Header; the last one is fixed at 2.
    /// </summary>
    public static string[] Quiz(int index, int stage, string question, string answer, string answers, string type = "E_To_K", int level = 1) =>
        [index.ToString(), stage.ToString(), type, level.ToString(), question, answer, answers, "2"];
}
