namespace Kesto.Vellora.Tools.content;

/// <summary>The six looks of the main stages, in main-stage order (main stage 1 is <see cref="SchoolYard"/>).</summary>
public enum StageThemeKind
{
    SchoolYard = 0,
    Park = 1,
    Beach = 2,
    Forest = 3,
    City = 4,
    SnowyVillage = 5,
}
