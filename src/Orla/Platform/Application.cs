namespace Orla;

/// <summary>Facts about the running application and its data folders.</summary>
public static class Application
{
    private static string? s_persistentDataPath;
    private static string? s_streamingAssetsPath;
    private static string s_name = "Orla";

    /// <summary>
    /// A writable folder that survives updates: the user's local application data folder + the application name
    /// (created when first read). Settable (tests point it at a temporary folder).
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = s_persistentDataPath ?? Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create) is { Length: > 0 } local
                    ? local
                    : Path.GetTempPath(),
                s_name);
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Cannot create the data folder " + path + ": " + e.Message);
            }

            return path;
        }
        set => s_persistentDataPath = value;
    }

    /// <summary>Read-only data shipped with the application: "Assets/StreamingAssets" beside the executable. Settable.</summary>
    public static string StreamingAssetsPath
    {
        get => s_streamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Assets", "StreamingAssets");
        set => s_streamingAssetsPath = value;
    }

    /// <summary>The application name given to <see cref="Engine.Start"/>.</summary>
    public static string Name => s_name;

    /// <summary>The kind of device; set by the backend.</summary>
    public static PlatformKind Platform { get; set; } = PlatformKind.Desktop;

    /// <summary>True while the window has the focus (always true headless); set by the backend.</summary>
    public static bool IsFocused { get; set; } = true;

    /// <summary>True when running without a window.</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>Quits the application (see <see cref="Engine.Quit"/>).</summary>
    public static void Quit() => Engine.Quit();

    internal static void Configure(string name) => s_name = string.IsNullOrWhiteSpace(name) ? "Orla" : name;

    internal static void Reset()
    {
        s_persistentDataPath = null;
        s_streamingAssetsPath = null;
        s_name = "Orla";
        Platform = PlatformKind.Desktop;
        IsFocused = true;
        IsHeadless = true;
    }
}
