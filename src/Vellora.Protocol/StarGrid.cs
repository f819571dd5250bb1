using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vellora.Protocol;

/// <summary>
/// The star document: the best star count (0 to <see cref="MaxStars"/>) of every grade, main stage and level,
/// indexed from 0, and which stages the document holds. As JSON it is an object with a member "grade1".."grade6"
/// per grade that has data, each an object with a member "stage1".."stage6" per stage that has data, each an array
/// of the counts of levels 1 to <see cref="Levels"/>; stages without data are left out. Documents written before the
/// sixth level carry arrays of five; both sizes read, a missing level reading as 0, and <see cref="ToJson"/> always
/// writes six. Not thread-safe.
/// </summary>
public sealed class StarGrid
{
    /// <summary>Grades in the grid.</summary>
    public const int Grades = 6;

    /// <summary>Main stages per grade.</summary>
    public const int Stages = 6;

    /// <summary>Levels (sub-stages) per main stage, each with its own stars.</summary>
    public const int Levels = 6;

    /// <summary>The levels of a document written before the sixth level was kept.</summary>
    public const int EarlierLevels = 5;

    /// <summary>The most stars a level can earn.</summary>
    public const int MaxStars = 3;

    /// <summary>The most stars a main stage can earn: <see cref="Levels"/> × <see cref="MaxStars"/>.</summary>
    public const int MaxStageStars = Levels * MaxStars;

    /// <summary>The answers a run needs before it earns any star.</summary>
    public const int MinAnswersForStars = 5;

    /// <summary>
    /// The stars a run with <paramref name="correct"/> and <paramref name="wrong"/> answers earns: 0 below
    /// <see cref="MinAnswersForStars"/> answers, else 3 for a share of correct answers of at least 0.75, 2 for at
    /// least 0.5, 1 below. The game shows and records them; the teachers' pages count them the same way.
    /// </summary>
    public static int StarsFor(int correct, int wrong)
    {
        int total = correct + wrong;
        if (total < MinAnswersForStars)
            return 0;
        double share = (double)correct / total;
        return share >= 0.75 ? 3 : share >= 0.5 ? 2 : 1;
    }

    private const int MaxDepth = 8;

    private readonly int[,,] _cells = new int[Grades, Stages, Levels];
    private readonly bool[,] _present = new bool[Grades, Stages];

    /// <summary>
    /// The counts themselves, [grade, main stage, level] from 0: the integer grid the game reads. A value written
    /// here is kept as written (no clamping) and does not add its stage to the document; <see cref="Set"/> does both.
    /// </summary>
    public int[,,] Cells => _cells;

    /// <summary>The count of a cell; 0 for an index outside the grid.</summary>
    public int this[int grade, int stage, int level] => Contains(grade, stage, level) ? _cells[grade, stage, level] : 0;

    /// <summary>True when the document holds no stage.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (bool present in _present)
                if (present)
                    return false;
            return true;
        }
    }

    /// <summary>True when the zero-based indexes name a cell of the grid.</summary>
    public static bool Contains(int grade, int stage, int level) =>
        grade is >= 0 and < Grades && stage is >= 0 and < Stages && level is >= 0 and < Levels;

    /// <summary>A star count brought into 0 to <see cref="MaxStars"/>.</summary>
    public static int Clamp(int stars) => Math.Clamp(stars, 0, MaxStars);

    /// <summary>The member name of a zero-based grade: "grade1" for 0.</summary>
    public static string GradeKey(int grade) => "grade" + GameContract.ToNumber(grade).ToString(CultureInfo.InvariantCulture);

    /// <summary>The member name of a zero-based main stage: "stage1" for 0.</summary>
    public static string StageKey(int stage) => "stage" + GameContract.ToNumber(stage).ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the document holds the stage (it was read, set or merged in).</summary>
    public bool HasStage(int grade, int stage) =>
        grade is >= 0 and < Grades && stage is >= 0 and < Stages && _present[grade, stage];

    /// <summary>Adds a stage to the document with the counts the grid holds (an index outside the grid is ignored).</summary>
    public void AddStage(int grade, int stage)
    {
        if (grade is >= 0 and < Grades && stage is >= 0 and < Stages)
            _present[grade, stage] = true;
    }

    /// <summary>Sets a cell to the clamped count and adds its stage; false (nothing changed) outside the grid.</summary>
    public bool Set(int grade, int stage, int level, int stars)
    {
        if (!Contains(grade, stage, level))
            return false;
        _cells[grade, stage, level] = Clamp(stars);
        _present[grade, stage] = true;
        return true;
    }

    /// <summary>
    /// Stores the clamped count when it beats the cell and adds its stage; true when it did. An equal or lower count,
    /// or an index outside the grid, changes nothing.
    /// </summary>
    public bool Raise(int grade, int stage, int level, int stars)
    {
        if (!Contains(grade, stage, level) || _cells[grade, stage, level] >= Clamp(stars))
            return false;
        return Set(grade, stage, level, stars);
    }

    /// <summary>
    /// Merges another document into this one cell by cell, keeping the higher count, so that a late or partial
    /// upload never lowers a record; a stage held by either is held afterwards.
    /// </summary>
    public void MergeFrom(StarGrid other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (int g = 0; g < Grades; g++)
        for (int s = 0; s < Stages; s++)
        {
            if (!other._present[g, s])
                continue;
            _present[g, s] = true;
            for (int l = 0; l < Levels; l++)
                _cells[g, s, l] = Math.Max(_cells[g, s, l], other._cells[g, s, l]);
        }
    }

    /// <summary>The stars of a main stage: the sum over its levels.</summary>
    public int StageTotal(int grade, int stage)
    {
        int total = 0;
        for (int l = 0; l < Levels; l++)
            total += this[grade, stage, l];
        return total;
    }

    /// <summary>The document as compact JSON: its stages in ascending order, each with <see cref="Levels"/> counts.</summary>
    public string ToJson()
    {
        var text = new StringBuilder(256).Append('{');
        bool firstGrade = true;
        for (int g = 0; g < Grades; g++)
        {
            bool firstStage = true;
            for (int s = 0; s < Stages; s++)
            {
                if (!_present[g, s])
                    continue;
                if (firstStage)
                {
                    if (!firstGrade)
                        text.Append(',');
                    text.Append('"').Append(GradeKey(g)).Append("\":{");
                    firstGrade = false;
                }
                else
                {
                    text.Append(',');
                }

                firstStage = false;
                text.Append('"').Append(StageKey(s)).Append("\":[");
                for (int l = 0; l < Levels; l++)
                    text.Append(l == 0 ? "" : ",").Append(_cells[g, s, l].ToString(CultureInfo.InvariantCulture));
                text.Append(']');
            }

            if (!firstStage)
                text.Append('}');
        }

        return text.Append('}').ToString();
    }

    /// <summary>
    /// Reads a document strictly, as the server takes an upload: anything but a JSON object of that shape (an
    /// unknown member, a stage that is not an array, more than <see cref="Levels"/> levels, a value that is not an
    /// integer from 0 to <see cref="MaxStars"/>) fails with a reason and an empty grid. Shorter arrays, such as the
    /// five levels of an earlier document, leave their missing levels at 0.
    /// </summary>
    public static bool TryParse(string? text, out StarGrid grid, out string? reason)
    {
        grid = new StarGrid();
        reason = null;
        if (string.IsNullOrEmpty(text))
            return Fail("empty", out grid, out reason);
        try
        {
            using var json = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                return Fail("not a JSON object", out grid, out reason);
            foreach (var grade in json.RootElement.EnumerateObject())
            {
                int g = IndexOf(grade.Name, "grade", Grades);
                if (g < 0 || grade.Value.ValueKind != JsonValueKind.Object)
                    return Fail($"unexpected member '{grade.Name}'", out grid, out reason);
                foreach (var stage in grade.Value.EnumerateObject())
                {
                    int s = IndexOf(stage.Name, "stage", Stages);
                    if (s < 0 || stage.Value.ValueKind != JsonValueKind.Array || stage.Value.GetArrayLength() > Levels)
                        return Fail($"unexpected member '{grade.Name}.{stage.Name}'", out grid, out reason);
                    int l = 0;
                    foreach (var cell in stage.Value.EnumerateArray())
                    {
                        if (cell.ValueKind != JsonValueKind.Number || !cell.TryGetInt32(out int stars) || stars is < 0 or > MaxStars)
                            return Fail($"'{grade.Name}.{stage.Name}' holds a value that is not 0 to {MaxStars}", out grid, out reason);
                        grid._cells[g, s, l++] = stars;
                    }

                    grid._present[g, s] = true;
                }
            }

            return true;
        }
        catch (JsonException)
        {
            return Fail("not valid JSON", out grid, out reason);
        }
    }

    /// <summary>
    /// Reads a document leniently, as the game takes a fetched one: members other than the grades and stages are
    /// ignored, a stage that is not an array is left out, a missing or unreadable count reads as 0 (a decimal text
    /// counts as its number), and counts are clamped to 0 to <see cref="MaxStars"/>; a seventh level is ignored.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The text is empty or its JSON is not an object.</exception>
    public static StarGrid ReadLenient(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException("the star document is empty");
        if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth }) is not JsonObject root)
            throw new FormatException("the star document is not a JSON object");
        var grid = new StarGrid();
        for (int g = 0; g < Grades; g++)
        {
            if (root[GradeKey(g)] is not JsonObject grade)
                continue;
            for (int s = 0; s < Stages; s++)
            {
                if (grade[StageKey(s)] is not JsonArray stage)
                    continue;
                grid._present[g, s] = true;
                for (int l = 0; l < Levels && l < stage.Count; l++)
                    grid._cells[g, s, l] = Clamp(LenientInt(stage[l]));
            }
        }

        return grid;
    }

    /// <summary>A copy with the same counts and stages.</summary>
    public StarGrid Clone()
    {
        var copy = new StarGrid();
        Array.Copy(_cells, copy._cells, _cells.Length);
        Array.Copy(_present, copy._present, _present.Length);
        return copy;
    }

    private static int LenientInt(JsonNode? node)
    {
        if (node is not JsonValue value)
            return 0;
        return value.GetValueKind() switch
        {
            JsonValueKind.Number => value.TryGetValue(out int i) ? i
                : value.TryGetValue(out double d) && double.IsFinite(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue)
                : 0,
            JsonValueKind.String => int.TryParse(value.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0,
            _ => 0,
        };
    }

    private static int IndexOf(string name, string prefix, int count)
    {
        if (name.Length != prefix.Length + 1 || !name.StartsWith(prefix, StringComparison.Ordinal))
            return -1;
        int n = name[^1] - '0';
        return n >= 1 && n <= count ? GameContract.ToIndex(n) : -1;
    }

    private static bool Fail(string why, out StarGrid grid, out string? reason)
    {
        grid = new StarGrid();
        reason = why;
        return false;
    }
}
