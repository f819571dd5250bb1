namespace Kesto.Vellora;

/// <summary>
/// The process-wide player state: the signed-in user, the chosen grade, main stage and sub-stage
/// (zero-based indices) and the grid of per-stage records. Created when the class is first used and
/// never cleared, so a choice survives scene changes and a stage can be replayed with it. Main thread only.
/// </summary>
public static class VlNetDataCenter
{
    /// <summary>Size of each dimension of <see cref="StageInfos"/>: grades, main stages and sub-stages.</summary>
    public const int GridSize = 6;

    /// <summary>The game state.</summary>
    public static VlNetData_GameState GameState { get; set; } = new();

    /// <summary>The signed-in user; the lobby replaces it when a user signs in.</summary>
    public static VlNetData_User User { get; set; } = new();

    /// <summary>Per-stage records indexed [grade, main stage, sub-stage]; empty cells are null.</summary>
    public static VlNetData_StageInfo?[,,] StageInfos { get; } = new VlNetData_StageInfo?[GridSize, GridSize, GridSize];

    /// <summary>The chosen grade (index 0 is school grade 1).</summary>
    public static eGrade Grade { get; set; } = eGrade.Es1;

    /// <summary>The chosen main stage; <see cref="eMainStage.None"/> while none is chosen.</summary>
    public static eMainStage MainStage { get; set; } = eMainStage.One;

    /// <summary>The chosen sub-stage.</summary>
    public static eSubStage SubStage { get; set; } = eSubStage.One;

    /// <summary>Prepares the player state at start-up: the guest grid.</summary>
    public static void InitVirtualDatas() => GeustLogin();

    /// <summary>
    /// Fills the grid for guest play: a new unlocked record with no stars for every cell of the grade
    /// indices 2 to 5 (school grades 3 to 6, the grades that have quizzes). Cells of grade indices 0 and 1
    /// are left as they are. Each call replaces the records.
    /// </summary>
    public static void GeustLogin()
    {
        for (var grade = (int)eGrade.Es3; grade <= (int)eGrade.Es6; grade++)
        {
            for (var main = 0; main < GridSize; main++)
            {
                for (var sub = 0; sub < GridSize; sub++)
                {
                    StageInfos[grade, main, sub] = new VlNetData_StageInfo
                    {
                        Grade = grade,
                        MainStage = main,
                        SubStage = sub,
                        IsLock = false,
                        StarCount = 0,
                    };
                }
            }
        }
    }

    /// <summary>The record of the chosen grade, main stage and sub-stage; null when the cell is empty or a choice is outside 0 to 5.</summary>
    public static VlNetData_StageInfo? GetCurrentStageInfo()
    {
        int grade = (int)Grade, main = (int)MainStage, sub = (int)SubStage;
        if ((uint)grade >= GridSize || (uint)main >= GridSize || (uint)sub >= GridSize)
            return null;
        return StageInfos[grade, main, sub];
    }
}
