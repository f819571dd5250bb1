using System.Globalization;
using System.Text.Json;

namespace SchoolServer.Storage;

/// <summary>
/// What a stage result may carry beyond grade, stage and level: the quiz numbers answered in the run in the order
/// they were answered (a quiz asked twice is there twice), those of them answered wrong, and the score. Sent by the
/// game as one extra form field holding {"asked":[…],"wrong":[…],"score":N}; a server that does not know the field
/// ignores it, and a result without it (an older game) is kept all the same.
/// </summary>
internal sealed record StageQuizzes(IReadOnlyList<int> Asked, IReadOnlyList<int> Wrong, int? Score)
{
    /// <summary>The most quiz numbers accepted per list; a 180-second stage asks about sixty at most.</summary>
    public const int MaxQuizzes = 200;

    /// <summary>
    /// Reads the field's JSON; null (and the result is stored without quizzes) when it is missing, not that shape,
    /// holds negative or non-integer numbers, longer lists than <see cref="MaxQuizzes"/>, or more wrong answers than
    /// quizzes asked. Unknown members are ignored so that the game may add some later.
    /// </summary>
    public static StageQuizzes? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 8192) return null;
        try
        {
            using var json = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!TryList(root, "asked", out var asked) || !TryList(root, "wrong", out var wrong)) return null;
            if (wrong.Count > asked.Count) return null;
            int? score = null;
            if (root.TryGetProperty("score", out var s))
            {
                if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int value) || value < 0) return null;
                score = value;
            }
            return new StageQuizzes(asked, wrong, score);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A stored list ("3101,3102"), as <see cref="Join"/> writes it; empty or null reads as none.</summary>
    public static IReadOnlyList<int> Split(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return [];
        var numbers = new List<int>();
        foreach (string part in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        return numbers;
    }

    /// <summary>A list as it is stored: decimal numbers separated by commas.</summary>
    public static string Join(IReadOnlyList<int> numbers) =>
        string.Join(',', numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Correct answers of the run: every answered quiz that was not answered wrong.</summary>
    public int Correct => Asked.Count - Wrong.Count;

    private static bool TryList(JsonElement root, string name, out List<int> numbers)
    {
        numbers = [];
        if (!root.TryGetProperty(name, out var list)) return true;
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxQuizzes) return false;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int n) || n < 0) return false;
            numbers.Add(n);
        }
        return true;
    }
}
