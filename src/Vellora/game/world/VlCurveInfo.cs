namespace Kesto.Vellora;

/// <summary>One step of the stage's world-bend schedule.</summary>
[Serializable]
public class VlCurveInfo
{
    /// <summary>Elapsed stage time, in seconds, after which the next bend starts.</summary>
    public float Time;

    /// <summary>Target horizontal bend.</summary>
    public float Horizontal;

    /// <summary>Target vertical bend.</summary>
    public float Vertical;
}
