using Orla;

namespace Kesto.Vellora;

/// <summary>Identity of the game's code library, and what the game sets up once at start-up.</summary>
public static class VlGame
{
    /// <summary>The library name the data files record for the game's classes: the game library's simple name.</summary>
    public static string LibraryName => typeof(VlGame).Assembly.GetName().Name ?? "Vellora";

    /// <summary>
    /// Makes every component of the game and of the framework known to scene templates, so that a template may
    /// name one by its short name ("VlCoin") as well as by its full name. Call it once at start-up, before the
    /// first template is read; calling it again changes nothing.
    /// </summary>
    public static void RegisterComponents()
    {
        ComponentRegistry.RegisterAssembly(typeof(KObject).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(VlGame).Assembly);
    }
}
