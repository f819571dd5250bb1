namespace Kesto.Vellora;

/// <summary>Main stages 1 to 6 as zero-based indices; <see cref="None"/> while no main stage is chosen.</summary>
public enum eMainStage
{
    One = 0,
    Two = 1,
    Three = 2,
    Four = 3,
    Five = 4,
    Six = 5,
    Max = 6,
    None = -1,
}
