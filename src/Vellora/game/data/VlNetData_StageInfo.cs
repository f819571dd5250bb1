namespace Kesto.Vellora;

/// <summary>One stage of the stage grid: its zero-based grade, main stage and sub-stage, its lock and its stars.</summary>
[Serializable]
public class VlNetData_StageInfo : VlNetData
{
    public int Grade;
    public int MainStage;
    public int SubStage;
    public bool IsLock;
    public int StarCount;
}
