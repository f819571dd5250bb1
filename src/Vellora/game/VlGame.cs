namespace Kesto.Vellora;

/// <summary>Identity of the game's code library, recorded in data files.</summary>
public static class VlGame
{
    public static string LibraryName => typeof(VlGame).Assembly.GetName().Name ?? "Vellora";
}
