using System.Globalization;
using System.Numerics;
using Orla;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// What must hold before a layout is judged for fairness or written: the fairness model's numbers make sense, every
/// obstacle and coin stands on the track, every collider has a size, and the kinds' single templates load. Each
/// problem is one line that names the place and the rule broken.
/// </summary>
public static class LayoutValidation
{
    /// <summary>How far across from the centre lane an object may stand: the outer lanes are 2 m out, and 1 m beyond.</summary>
    public const float TrackHalfWidth = 3f;

    /// <summary>The widest reach across the track the fairness grid holds (64 cells of <see cref="LayoutFairness.Cell"/>).</summary>
    public const float MaxReach = 63 * LayoutFairness.Cell;

    /// <summary>The problems of the rules' fairness model, one line each; empty when the model can be used.</summary>
    public static List<string> ModelProblems(FairnessRules fair)
    {
        ArgumentNullException.ThrowIfNull(fair);
        var problems = new List<string>();
        void Positive(string name, float value)
        {
            if (!(value > 0f) || !float.IsFinite(value))
                problems.Add(string.Format(CultureInfo.InvariantCulture, "fairness.{0} is {1}; it must be a positive number", name, value));
        }

        void NotNegative(string name, float value)
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                problems.Add(string.Format(CultureInfo.InvariantCulture, "fairness.{0} is {1}; it must be 0 or more", name, value));
        }

        Positive("topSpeed", fair.TopSpeed);
        NotNegative("reactionSeconds", fair.ReactionSeconds);
        NotNegative("timingSeconds", fair.TimingSeconds);
        Positive("sightMetres", fair.SightMetres);
        Positive("runnerHalfWidth", fair.RunnerHalfWidth);
        NotNegative("runnerHalfLength", fair.RunnerHalfLength);
        NotNegative("sideMargin", fair.SideMargin);
        if (!float.IsFinite(fair.RunnerMinZ) || !float.IsFinite(fair.RunnerMaxZ) || !(fair.RunnerMinZ < fair.RunnerMaxZ))
        {
            problems.Add(string.Format(CultureInfo.InvariantCulture, "fairness.runnerMinZ ({0}) must be less than fairness.runnerMaxZ ({1})", fair.RunnerMinZ, fair.RunnerMaxZ));
        }
        else if (fair.RunnerMaxZ - fair.RunnerMinZ > MaxReach)
        {
            problems.Add(string.Format(CultureInfo.InvariantCulture, "the runner's reach, fairness.runnerMaxZ − fairness.runnerMinZ = {0} m, is more than the {1} m the check can hold", fair.RunnerMaxZ - fair.RunnerMinZ, MaxReach));
        }

        if (problems.Count == 0 && !(fair.Foresight > 0f))
        {
            problems.Add(string.Format(CultureInfo.InvariantCulture, "fairness.sightMetres ({0}) must be more than the {1} m that pass while a pupil reacts (topSpeed × reactionSeconds)", fair.SightMetres, fair.TopSpeed * fair.ReactionSeconds));
        }

        return problems;
    }

    /// <summary>The problems of one layout, one line each: objects off the track or not at a number, colliders without a size, unknown kinds.</summary>
    public static List<string> LayoutProblems(StageLayout layout, float length)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var problems = new List<string>();
        for (var i = 0; i < layout.Obstacles.Count; i++)
        {
            var o = layout.Obstacles[i];
            var name = "obstacle " + i.ToString(CultureInfo.InvariantCulture) + " (" + o.Kind + ")";
            if (!Enum.IsDefined(o.Kind))
            {
                problems.Add(name + ": no such obstacle kind");
                continue;
            }

            if (OffTrack(o.Position, length) is { } where)
                problems.Add(name + " " + where);
            if (!(o.HalfWidth >= 0f && o.HalfLength >= 0f && o.Top >= o.Bottom) || !float.IsFinite(o.HalfWidth + o.HalfLength + o.Top + o.Bottom))
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "{0}: its collider has a negative size ({1} × {2} × {3} m)", name, 2f * o.HalfWidth, o.Top - o.Bottom, 2f * o.HalfLength));
            }
        }

        for (var i = 0; i < layout.Pickups.Count; i++)
        {
            if (OffTrack(layout.Pickups[i].LocalPosition, length) is { } where)
                problems.Add("coin " + i.ToString(CultureInfo.InvariantCulture) + " " + where);
        }

        return problems;
    }

    /// <summary>
    /// The problems of the kinds' single templates under <paramref name="files"/>' resource root, one line each: a
    /// template that is missing or cannot be read as the game reads it, or holds no obstacle (no pickup for the coin).
    /// </summary>
    public static List<string> KindProblems(LayoutFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var problems = new List<string>();
        var kinds = Enum.GetValues<eTemplateType>().Select(k => (Path: VlStageLayout.KindTemplatePath(k), IsCoin: false))
            .Append((Path: VlStageLayout.CoinKindTemplatePath, IsCoin: true));
        foreach (var (path, isCoin) in kinds)
        {
            var file = Path.Combine(files.ResourceRoot, path + LayoutFiles.Extension);
            if (!File.Exists(file))
            {
                problems.Add(path + ": missing (" + file + ")");
                continue;
            }

            try
            {
                var template = TemplateReader.ReadFile(file);
                var holds = isCoin ? template.GetComponentInChildren<VlPickObject>(includeInactive: true) is not null : template.GetComponentInChildren<VlTrapObject>(includeInactive: true) is not null;
                if (!holds)
                    problems.Add(path + ": holds no " + (isCoin ? nameof(VlPickObject) : nameof(VlTrapObject)));
            }
            catch (Exception e) when (e is TemplateFormatException or IOException or UnauthorizedAccessException)
            {
                problems.Add(path + ": cannot be read: " + e.Message);
            }
        }

        return problems;
    }

    private static string? OffTrack(Vector3 p, float length)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            return "is not at a number position";
        if (MathF.Abs(p.X) > TrackHalfWidth || p.Z < 0f || p.Z > length)
        {
            return string.Format(CultureInfo.InvariantCulture, "at x {0}, z {1} is off the track (x −{2}…{2}, z 0…{3})", p.X, p.Z, TrackHalfWidth, length);
        }

        return null;
    }
}
