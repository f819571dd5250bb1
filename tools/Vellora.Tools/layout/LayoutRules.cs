using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// The designer's rules for the 36 stage layouts, read from a JSON file (comments and trailing commas allowed,
/// unknown members refused): the shared settings, the fairness model's numbers and, per main stage, lists of six
/// numbers (one per sub-stage) for the obstacles, the gold and the room between obstacle rows.
/// </summary>
public sealed class LayoutRules
{
    /// <summary>Seed of the random choices; stage M-S draws from seed + 100 × M + S.</summary>
    public int Seed { get; set; }

    /// <summary>Metres of one background; the layout repeats after it.</summary>
    public float Length { get; set; } = VlStageLayout.Length;

    /// <summary>Metres ahead of the runner's start (layout z = 0) kept free of obstacles.</summary>
    public float StartClear { get; set; } = 20f;

    /// <summary>
    /// Metres ahead of the runner's start (layout z = 0) in which the runner's starting lane (the centre) holds no
    /// obstacle, on every turn of the loop. The first question's answers reach the runner about 140 m after the start,
    /// on the second turn of a 100 m loop; on the first turn the stage holds that lane's obstacles back until the first
    /// answer, so together an unsteered runner meets a question before any obstacle.
    /// </summary>
    public float StartLaneClear { get; set; } = 45f;

    /// <summary>Metres between two coins of a run.</summary>
    public float CoinSpacing { get; set; } = 2.5f;

    /// <summary>Points of a coin.</summary>
    public int CoinBonus { get; set; } = 10;

    /// <summary>Stage seconds until a taken coin shows again.</summary>
    public float CoinRespawn { get; set; } = 15f;

    /// <summary>The low obstacle kinds (drawn for singles and doubles).</summary>
    public List<eTemplateType> LowKinds { get; set; } = [eTemplateType.Trap01, eTemplateType.Trap02, eTemplateType.Trap03];

    /// <summary>The fairness model's numbers.</summary>
    public FairnessRules Fairness { get; set; } = new();

    /// <summary>The six main stages, in order.</summary>
    public List<MainStageRules> MainStages { get; set; } = [];

    /// <summary>The rules of main stage <paramref name="main"/> (1 to 6).</summary>
    public MainStageRules Main(int main) => MainStages.FirstOrDefault(m => m.Main == main)
        ?? throw new InvalidDataException("the rules have no main stage " + main);

    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads and checks a rules file; a malformed file or rules with a problem throw <see cref="InvalidDataException"/> naming the (first) problem.</summary>
    public static LayoutRules Read(string path)
    {
        var rules = Parse(path);
        var problems = rules.Problems();
        if (problems.Count > 0)
            throw new InvalidDataException(path + ": " + problems[0]);
        return rules;
    }

    /// <summary>Reads a rules file without checking its numbers; a file that is not rules JSON throws <see cref="InvalidDataException"/>.</summary>
    public static LayoutRules Parse(string path)
    {
        LayoutRules? rules;
        try
        {
            rules = JsonSerializer.Deserialize<LayoutRules>(File.ReadAllText(path), s_options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": " + e.Message, e);
        }

        return rules ?? throw new InvalidDataException(path + ": no rules");
    }

    /// <summary>Every problem of the rules, one line each: the first problem of their form, then each of the fairness model's.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        if (Validate() is { } form)
            problems.Add(form);
        problems.AddRange(LayoutValidation.ModelProblems(Fairness ?? new FairnessRules()));
        if (Fairness is null)
            problems.Add("fairness must not be null");
        return problems;
    }

    /// <summary>The first problem of the rules' form (lengths, main stages and their lists), or null.</summary>
    public string? Validate()
    {
        if (Length <= 0f || StartClear < 0f || StartClear >= Length || CoinSpacing <= 0f)
            return "length, startClear and coinSpacing must be positive, startClear less than length";
        if (StartLaneClear < StartClear || StartLaneClear >= Length)
            return "startLaneClear must be at least startClear and less than length";
        for (var main = 1; main <= 6; main++)
        {
            var stage = MainStages.FirstOrDefault(m => m.Main == main);
            if (stage is null)
                return "main stage " + main + " is missing";
            var problem = stage.Validate();
            if (problem is not null)
                return "main stage " + main + ": " + problem;
        }

        return MainStages.Count == 6 ? null : "there must be exactly six main stages";
    }
}

/// <summary>
/// The numbers of the fairness model. The runner moves sideways as fast as it runs, so every dodge takes as many
/// metres of track as it moves across, at any speed; what depends on the speed is how much track passes while a
/// pupil reacts and how precisely a pupil can time a move, and the top speed is the worst case.
/// </summary>
public sealed class FairnessRules
{
    /// <summary>The highest background speed, metres per second.</summary>
    public float TopSpeed { get; set; } = VlScene_MainGame.MaxBackgroundMoveSpeed;

    /// <summary>Seconds a pupil needs to react to what comes into sight.</summary>
    public float ReactionSeconds { get; set; } = 0.6f;

    /// <summary>Seconds a pupil may steer too early or too late and still pass.</summary>
    public float TimingSeconds { get; set; } = 0.1f;

    /// <summary>Metres of track ahead of the runner a pupil can read.</summary>
    public float SightMetres { get; set; } = 45f;

    /// <summary>Half the runner's width (its collider), metres.</summary>
    public float RunnerHalfWidth { get; set; } = 0.3f;

    /// <summary>Half the runner's length along the track, metres.</summary>
    public float RunnerHalfLength { get; set; } = 0.3f;

    /// <summary>Room kept beside an obstacle, metres.</summary>
    public float SideMargin { get; set; } = 0.1f;

    /// <summary>The runner's reach across the track: world z from <see cref="RunnerMinZ"/> (right) …</summary>
    public float RunnerMinZ { get; set; } = -1.5f;

    /// <summary>… to <see cref="RunnerMaxZ"/> (left).</summary>
    public float RunnerMaxZ { get; set; } = 2.45f;

    /// <summary>Metres of track a pupil plans on: what is in sight, less what passes while reacting.</summary>
    public float Foresight => SightMetres - TopSpeed * ReactionSeconds;

    /// <summary>Metres an obstacle is taken longer at each end: the timing tolerance at the top speed.</summary>
    public float TimingMargin => TopSpeed * TimingSeconds;
}

/// <summary>The rules of one main stage; each list holds six numbers, for sub-stages 1 to 6.</summary>
public sealed class MainStageRules
{
    /// <summary>The main stage, 1 to 6.</summary>
    public int Main { get; set; }

    /// <summary>Low obstacles (the kinds of <see cref="LayoutRules.LowKinds"/>), counting both of a double.</summary>
    public List<int> Obstacles { get; set; } = [];

    /// <summary>Rows of two low obstacles side by side in the outer lanes, the middle lane left free.</summary>
    public List<int> Doubles { get; set; } = [];

    /// <summary>Long obstacles.</summary>
    public List<int> Trains { get; set; } = [];

    /// <summary>The long obstacle kinds drawn from.</summary>
    public List<eTemplateType> TrainKinds { get; set; } = [];

    /// <summary><see cref="eTemplateType.Trap04"/> slowing zones.</summary>
    public List<int> SlowZones { get; set; } = [];

    /// <summary>Runs of gold.</summary>
    public List<int> GoldRuns { get; set; } = [];

    /// <summary>Coins per run.</summary>
    public List<int> RunLength { get; set; } = [];

    /// <summary>Least free metres between two obstacle rows.</summary>
    public List<float> MinGap { get; set; } = [];

    /// <summary>The first problem, or null.</summary>
    public string? Validate()
    {
        foreach (var (name, count) in new[] { ("obstacles", Obstacles.Count), ("doubles", Doubles.Count), ("trains", Trains.Count), ("slowZones", SlowZones.Count), ("goldRuns", GoldRuns.Count), ("runLength", RunLength.Count), ("minGap", MinGap.Count) })
        {
            if (count != 6)
                return name + " must list six numbers, one per sub-stage";
        }

        for (var i = 0; i < 6; i++)
        {
            if (Obstacles[i] < 2 * Doubles[i] || Doubles[i] < 0 || Trains[i] < 0 || SlowZones[i] < 0 || GoldRuns[i] < 0 || RunLength[i] < 1 || MinGap[i] <= 0f)
                return "sub-stage " + (i + 1) + ": counts must not be negative, a double takes two obstacles, runs need a coin, gaps must be positive";
            if (Trains[i] > 0 && TrainKinds.Count == 0)
                return "sub-stage " + (i + 1) + " has trains but trainKinds is empty";
        }

        return TrainKinds.Any(k => !VlLayoutKind.IsTrain(k)) ? "trainKinds may only hold Train01 to Train04" : null;
    }
}
