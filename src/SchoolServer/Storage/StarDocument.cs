using System.Text;
using System.Text.Json;

namespace SchoolServer.Storage;

/// <summary>
/// A pupil's star document: for grade "grade1".."grade6" and stage "stage1".."stage6", an array of
/// the best star counts (0 to 3) of levels 1 to 5. Grades and stages never uploaded are absent.
/// </summary>
internal sealed class StarDocument
{
    /// <summary>Grades 1 to 6.</summary>
    public const int Grades = 6;
    /// <summary>Main stages 1 to 6.</summary>
    public const int Stages = 6;
    /// <summary>Levels 1 to 5 that carry stars.</summary>
    public const int Levels = 5;
    /// <summary>The most stars a level can earn.</summary>
    public const int MaxStars = 3;

    private readonly int[,,] _stars = new int[Grades, Stages, Levels];
    private readonly bool[,] _present = new bool[Grades, Stages];

    /// <summary>Stars of grade, stage and level, each 1-based; 0 where nothing was recorded.</summary>
    public int this[int grade, int stage, int level] => _stars[grade - 1, stage - 1, level - 1];

    /// <summary>True when the document holds no stage at all.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (bool present in _present) if (present) return false;
            return true;
        }
    }

    /// <summary>
    /// Reads a document. Anything but a JSON object of that exact shape (an unknown member, a
    /// non-integer, a count outside 0-3, more than five levels) fails with a reason and no document.
    /// A shorter array leaves its missing levels at 0.
    /// </summary>
    public static bool TryParse(string text, out StarDocument document, out string? reason)
    {
        document = new StarDocument();
        reason = null;
        try
        {
            using var json = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (json.RootElement.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out reason);
            foreach (var grade in json.RootElement.EnumerateObject())
            {
                int g = IndexOf(grade.Name, "grade", Grades);
                if (g < 0 || grade.Value.ValueKind != JsonValueKind.Object)
                    return Fail($"unexpected member '{grade.Name}'", out reason);
                foreach (var stage in grade.Value.EnumerateObject())
                {
                    int s = IndexOf(stage.Name, "stage", Stages);
                    if (s < 0 || stage.Value.ValueKind != JsonValueKind.Array || stage.Value.GetArrayLength() > Levels)
                        return Fail($"unexpected member '{grade.Name}.{stage.Name}'", out reason);
                    int l = 0;
                    foreach (var cell in stage.Value.EnumerateArray())
                    {
                        if (cell.ValueKind != JsonValueKind.Number || !cell.TryGetInt32(out int stars) ||
                            stars < 0 || stars > MaxStars)
                            return Fail($"'{grade.Name}.{stage.Name}' holds a value that is not 0 to {MaxStars}", out reason);
                        document._stars[g, s, l++] = stars;
                    }
                    document._present[g, s] = true;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return Fail("not valid JSON", out reason);
        }
    }

    /// <summary>
    /// Merges another document into this one cell by cell, keeping the higher count, so a late
    /// upload of an older document can never lower a record. Stages present in either stay present.
    /// </summary>
    public void MergeFrom(StarDocument other)
    {
        for (int g = 0; g < Grades; g++)
        for (int s = 0; s < Stages; s++)
        {
            if (!other._present[g, s]) continue;
            _present[g, s] = true;
            for (int l = 0; l < Levels; l++)
                _stars[g, s, l] = Math.Max(_stars[g, s, l], other._stars[g, s, l]);
        }
    }

    /// <summary>The document as compact JSON, grades and stages in ascending order.</summary>
    public string ToJson()
    {
        var text = new StringBuilder(256).Append('{');
        bool firstGrade = true;
        for (int g = 0; g < Grades; g++)
        {
            bool firstStage = true;
            for (int s = 0; s < Stages; s++)
            {
                if (!_present[g, s]) continue;
                if (firstStage)
                {
                    if (!firstGrade) text.Append(',');
                    text.Append("\"grade").Append(g + 1).Append("\":{");
                    firstGrade = false;
                }
                else text.Append(',');
                firstStage = false;
                text.Append("\"stage").Append(s + 1).Append("\":[");
                for (int l = 0; l < Levels; l++) text.Append(l == 0 ? "" : ",").Append(_stars[g, s, l]);
                text.Append(']');
            }
            if (!firstStage) text.Append('}');
        }
        return text.Append('}').ToString();
    }

    private static int IndexOf(string name, string prefix, int count)
    {
        if (name.Length != prefix.Length + 1 || !name.StartsWith(prefix, StringComparison.Ordinal)) return -1;
        int n = name[^1] - '0';
        return n >= 1 && n <= count ? n - 1 : -1;
    }

    private static bool Fail(string why, out string? reason)
    {
        reason = why;
        return false;
    }
}
