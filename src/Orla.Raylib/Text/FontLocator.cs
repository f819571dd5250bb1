namespace Orla.Raylib.Text;

/// <summary>
/// Finds a font file that can draw Hangul. Order: an explicit setting, the
/// <see cref="EnvironmentVariable"/>, fonts shipped in the game's asset folders, then fonts
/// installed on the system (NanumGothic, Noto Sans CJK, Malgun Gothic, Apple SD Gothic Neo).
/// </summary>
public static class FontLocator
{
    /// <summary>Environment variable naming a font file to use instead of the search.</summary>
    public const string EnvironmentVariable = "VELLORA_FONT";

    /// <summary>The start-up error when no Hangul font is found; it names what to install.</summary>
    public const string MissingFontMessage =
        "no Hangul font found: install the package fonts-nanum (sudo apt-get install fonts-nanum), " +
        "or set " + EnvironmentVariable + " to a .ttf/.otf/.ttc file with Korean glyphs";

    /// <summary>
    /// The largest font file opened: 32 MiB, above the large CJK collections. A file that is bigger, or not a
    /// regular file (a device, a named pipe), is not opened at all.
    /// </summary>
    public const long MaxFontBytes = 32L * 1024 * 1024;

    // File names of Hangul-capable fonts, best first. Shipped fonts may use any of them.
    private static readonly string[] s_knownFileNames =
    [
        "NanumGothic.ttf", "NanumBarunGothic.ttf", "NanumSquareR.ttf",
        "NotoSansKR-Regular.ttf", "NotoSansKR-Regular.otf", "NotoSansCJKkr-Regular.otf",
        "NotoSansCJK-Regular.ttc", "NotoSansCJKkr-Regular.ttc",
        "malgun.ttf", "AppleSDGothicNeo.ttc",
    ];

    private static readonly string[] s_systemFolders =
    [
        "/usr/share/fonts/truetype/nanum",
        "/usr/share/fonts/nanum",
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/noto-cjk",
        "/usr/share/fonts/google-noto-cjk",
        "/usr/share/fonts/truetype/noto",
        "/usr/local/share/fonts",
        "C:/Windows/Fonts",
        "/System/Library/Fonts",
        "/Library/Fonts",
    ];

    /// <summary>
    /// Returns the first Hangul-capable font file found, or null when there is none.
    /// A <paramref name="setting"/> or environment value that names a missing file, or one that is not a regular
    /// file of at most <see cref="MaxFontBytes"/>, is skipped with a warning, so a stale setting does not hide an
    /// installed font.
    /// </summary>
    /// <param name="setting">A font path configured by the game, or null.</param>
    /// <param name="assetFolders">Folders of shipped fonts, searched before the system's.</param>
    public static string? Find(string? setting, IEnumerable<string>? assetFolders = null) =>
        Find(setting, assetFolders, Environment.GetEnvironmentVariable(EnvironmentVariable), s_systemFolders);

    /// <summary>The search of <see cref="Find(string?, IEnumerable{string}?)"/> with every input given.</summary>
    public static string? Find(string? setting, IEnumerable<string>? assetFolders, string? environmentValue,
        IEnumerable<string> systemFolders)
    {
        ArgumentNullException.ThrowIfNull(systemFolders);
        foreach (var explicitPath in new[] { setting, environmentValue })
        {
            if (string.IsNullOrWhiteSpace(explicitPath))
            {
                continue;
            }

            if (File.Exists(explicitPath) || new FileInfo(explicitPath).LinkTarget != null)
            {
                if (RegularFile.Check(explicitPath, MaxFontBytes, out var refused))
                {
                    return Path.GetFullPath(explicitPath);
                }

                Log.Warning("font: configured font is not used: " + refused + "; searching elsewhere");
                continue;
            }

            Log.Warning("font: configured font '" + explicitPath + "' does not exist; searching elsewhere");
        }

        foreach (var folder in assetFolders ?? [])
        {
            var shipped = FindIn(folder, anyFont: true);
            if (shipped != null)
            {
                return shipped;
            }
        }

        foreach (var folder in systemFolders)
        {
            var installed = FindIn(folder, anyFont: false);
            if (installed != null)
            {
                return installed;
            }
        }

        return null;
    }

    // Known names first; a shipped folder holds only fonts the game chose, so any font file there serves.
    private static string? FindIn(string folder, bool anyFont)
    {
        if (string.IsNullOrWhiteSpace(folder) || !Directory.Exists(folder))
        {
            return null;
        }

        foreach (var name in s_knownFileNames)
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && RegularFile.Check(candidate, MaxFontBytes, out _))
            {
                return Path.GetFullPath(candidate);
            }
        }

        if (!anyFont)
        {
            return null;
        }

        try
        {
            return Directory.EnumerateFiles(folder)
                .Where(path => IsFontFile(path) && RegularFile.Check(path, MaxFontBytes, out _))
                .Order(StringComparer.Ordinal)
                .Select(Path.GetFullPath)
                .FirstOrDefault();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True for the font file types the glyph atlas can read.</summary>
    public static bool IsFontFile(string path)
    {
        var extension = Path.GetExtension(path);
        return extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".ttc", StringComparison.OrdinalIgnoreCase);
    }
}
