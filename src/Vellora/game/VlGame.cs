namespace Kesto.Vellora;

/// <summary>Identity of the game's code library, recorded in data files.</summary>
public static class VlGame
{
    /// <summary>The library name the data files record for the game's classes: the game library's simple name.</summary>
    public static string LibraryName => typeof(VlGame).Assembly.GetName().Name ?? "Vellora";
}
