using System.Reflection;

namespace Kesto.Vellora;

/// <summary>
/// The version of this build of the game, the one number kept in the repository's build settings and shared by the
/// game, the school server and their packages; shown by <c>--version</c> and in the settings popup.
/// </summary>
public static class VlVersion
{
    /// <summary>The version, e.g. "1.0.0" (the informational version without build metadata); "0.0.0" when the assembly carries none.</summary>
    public static string Number { get; } = Read(typeof(VlVersion).Assembly);

    /// <summary>The line printed by <c>--version</c>: "Vellora 1.0.0".</summary>
    public static string Line => "Vellora " + Number;

    /// <summary>The settings popup's label: "버전 Version 1.0.0".</summary>
    public static string Label => "버전 Version " + Number;

    /// <summary>The informational version of <paramref name="assembly"/> without a "+metadata" suffix, else its version, else "0.0.0".</summary>
    public static string Read(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version is { } version ? version.ToString(3) : "0.0.0";
    }
}
