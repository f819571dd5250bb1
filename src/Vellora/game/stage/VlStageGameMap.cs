namespace Kesto.Vellora;

/// <summary>
/// A stage-map component. It has no settings and its operations do nothing; the main-game scene deactivates every
/// one among its descendants when it is created.
/// </summary>
public class VlStageGameMap : VlBaseObject
{
    /// <summary>The stage map's settings: none.</summary>
    [Serializable]
    public class NSetting
    {
    }

    /// <summary>The (empty) settings.</summary>
    public NSetting Setting = new();

    /// <summary>Does nothing.</summary>
    public void StartStage(int stage)
    {
    }

    /// <summary>Does nothing.</summary>
    public void EndStage()
    {
    }
}
