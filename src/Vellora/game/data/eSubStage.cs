namespace Kesto.Vellora;

/// <summary>Sub-stages (quiz levels) 1 to 6 as zero-based indices; <see cref="Max"/> is the count.</summary>
public enum eSubStage
{
    One = 0,
    Two = 1,
    Three = 2,
    Four = 3,
    Five = 4,
    Six = 5,
    Max = 6,
}
