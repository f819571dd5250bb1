// TEMPORARY, DELETE AT MERGE: minimal stand-ins for the player state and the enumerations that the
// game-stage code brings (same names, members and values). The server connection needs only these
// members; once the game's own VlNetDataCenter, eGrade and eMainStage are in, this file goes.

namespace Kesto.Vellora;

/// <summary>School grades 1 to 6 as zero-based indices (stand-in, see the file header).</summary>
public enum eGrade
{
    Es1 = 0,
    Es2 = 1,
    Es3 = 2,
    Es4 = 3,
    Es5 = 4,
    Es6 = 5,
    Max = 6,
}

/// <summary>Main stages 1 to 6 as zero-based indices (stand-in, see the file header).</summary>
public enum eMainStage
{
    None = -1,
    One = 0,
    Two = 1,
    Three = 2,
    Four = 3,
    Five = 4,
    Six = 5,
    Max = 6,
}

/// <summary>The chosen grade and main stage of the player state (stand-in, see the file header).</summary>
public static class VlNetDataCenter
{
    /// <summary>The chosen grade.</summary>
    public static eGrade Grade = eGrade.Es1;

    /// <summary>The chosen main stage.</summary>
    public static eMainStage MainStage = eMainStage.One;
}
