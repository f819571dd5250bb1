namespace Kesto.Vellora;

/// <summary>
/// One stage of the stage grid: its zero-based grade, main stage and sub-stage, its lock and a star count that the
/// record's format carries (0 as filled); the stars the game shows and records live in the star grid of
/// <see cref="StarDataManager"/>.
/// </summary>
[Serializable]
public class VlNetData_StageInfo : VlNetData
{
    public int Grade;
    public int MainStage;
    public int SubStage;
    public bool IsLock;
    public int StarCount;
}
