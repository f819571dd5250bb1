using System.Text;

namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// The authoring source of the quiz workbook: one tab-separated UTF-8 file per sheet, named
/// after the sheet ("Grade3.tsv"), one line per sheet row with the header on the first line.
/// Plain text keeps every change to the content reviewable line by line.
/// </summary>
public static class QuizTsvSource
{
    /// <summary>The file name extension of sheet files.</summary>
    public const string Extension = ".tsv";

    /// <summary>
    /// Reads every sheet file of <paramref name="folder"/>, ordered by sheet name (ordinal), so
    /// that "Grade3" to "Grade6" come in grade order. Blank lines at the end of a file are
    /// dropped; blank lines inside it are kept as empty rows so that row numbers match the file.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static IReadOnlyList<QuizSheet> ReadFolder(string folder)
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException("Quiz source folder not found: " + folder);

        return Directory.GetFiles(folder, "*" + Extension)
            .Select(path => new QuizSheet(Path.GetFileNameWithoutExtension(path), Parse(File.ReadAllText(path, Encoding.UTF8))))
            .OrderBy(sheet => sheet.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Splits tab-separated text into rows of cells. Accepts "\n" and "\r\n" line ends.</summary>
    public static IReadOnlyList<string[]> Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n').ToList();
        while (lines.Count > 0 && lines[^1].Length == 0)
            lines.RemoveAt(lines.Count - 1);
        return lines.Select(line => line.Length == 0 ? Array.Empty<string>() : line.Split('\t')).ToList();
    }
}
