using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace SchoolServer.Teachers;

/// <summary>
/// The question and answer of each quiz number, read once from the game's quiz workbook (sheets "Grade3" to
/// "Grade6", header row skipped; columns number, stage, type, level, question, answer, as the game imports them).
/// The game sends quiz numbers with its results; this is how the teachers' pages show them as words. A workbook
/// that is missing or unreadable gives an empty table: the pages then show the numbers, and the log says why.
/// </summary>
internal sealed class QuizTable
{
    private readonly Dictionary<int, (string Question, string Answer)> _quizzes;

    private QuizTable(Dictionary<int, (string, string)> quizzes) => _quizzes = quizzes;

    /// <summary>Quizzes known.</summary>
    public int Count => _quizzes.Count;

    /// <summary>The question and answer of a quiz number, or null when the workbook has no such quiz.</summary>
    public (string Question, string Answer)? Find(int quizIndex) => _quizzes.TryGetValue(quizIndex, out var quiz) ? quiz : null;

    /// <summary>Reads the workbook at <paramref name="path"/> (relative paths are beside the program); see the class summary on failure.</summary>
    public static QuizTable Load(string path, ILogger logger)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        var quizzes = new Dictionary<int, (string, string)>();
        try
        {
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
            using var stream = File.OpenRead(full);
            using var reader = ExcelReaderFactory.CreateReader(stream);
            do
            {
                if (reader.Name is not ("Grade3" or "Grade4" or "Grade5" or "Grade6")) continue;
                bool header = true;
                while (reader.Read())
                {
                    if (header)
                    {
                        header = false;
                        continue;
                    }
                    if (reader.FieldCount < 6 || !TryNumber(reader.GetValue(0), out int index)) continue;
                    string question = Convert.ToString(reader.GetValue(4), CultureInfo.InvariantCulture) ?? "";
                    string answer = Convert.ToString(reader.GetValue(5), CultureInfo.InvariantCulture) ?? "";
                    // The first row of a number wins, as it is the one an author sees first.
                    quizzes.TryAdd(index, (question, answer));
                }
            } while (reader.NextResult());
            logger.LogInformation("quiz table: {Count} quizzes from {Path}", quizzes.Count, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException
                                      or ExcelDataReader.Exceptions.ExcelReaderException)
        {
            logger.LogWarning("quiz table {Path} cannot be read ({Reason}); the teachers' pages show quiz numbers only", full, e.Message);
        }
        return new QuizTable(quizzes);
    }

    /// <summary>A table of the given quizzes, for tests.</summary>
    public static QuizTable Of(IReadOnlyDictionary<int, (string Question, string Answer)> quizzes) => new(new Dictionary<int, (string, string)>(quizzes));

    private static bool TryNumber(object? value, out int number)
    {
        switch (value)
        {
            case double d when d >= 0 && d <= int.MaxValue && d == Math.Floor(d):
                number = (int)d;
                return true;
            case string text:
                return int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out number);
            default:
                number = 0;
                return false;
        }
    }
}
