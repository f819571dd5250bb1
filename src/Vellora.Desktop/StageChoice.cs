using System.Globalization;

namespace Kesto.Vellora.Desktop;

/// <summary>A stage to start directly: school grade 3 to 6, main stage and sub-stage 1 to 6 each (numbers as players see them).</summary>
public sealed record StageChoice(int Grade, int MainStage, int SubStage)
{
    /// <summary>The lowest school grade with quizzes.</summary>
    public const int MinGrade = 3;

    /// <summary>The highest school grade.</summary>
    public const int MaxGrade = 6;

    /// <summary>Main stages and sub-stages are numbered 1 to this.</summary>
    public const int MaxStage = 6;

    /// <summary>The stage name "M_S", as the game names stage layouts.</summary>
    public string Name => VlScene_MainGame.StageName(MainStageIndex, SubStageIndex);

    /// <summary>The zero-based grade the player state holds.</summary>
    public eGrade GradeIndex => (eGrade)(Grade - 1);

    /// <summary>The zero-based main stage the player state holds.</summary>
    public eMainStage MainStageIndex => (eMainStage)(MainStage - 1);

    /// <summary>The zero-based sub-stage the player state holds.</summary>
    public eSubStage SubStageIndex => (eSubStage)(SubStage - 1);

    /// <summary>Reads "M-S" (for example "1-1" or "6-6") for <paramref name="grade"/>; false for anything else.</summary>
    public static bool TryParse(string text, int grade, out StageChoice? choice)
    {
        choice = null;
        var parts = text.Split('-');
        if (parts.Length != 2 || !TryNumber(parts[0], out var main) || !TryNumber(parts[1], out var sub) || grade is < MinGrade or > MaxGrade)
            return false;
        choice = new StageChoice(grade, main, sub);
        return true;
    }

    /// <summary>Writes the choice into the player state, as the lobby does before it starts a stage.</summary>
    public void Apply()
    {
        VlNetDataCenter.Grade = GradeIndex;
        VlNetDataCenter.MainStage = MainStageIndex;
        VlNetDataCenter.SubStage = SubStageIndex;
    }

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value is >= 1 and <= MaxStage;
}
