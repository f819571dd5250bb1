namespace Kesto;

/// <summary>The framework's process-wide settings. Every field may be changed at any time; the next read sees it.</summary>
public static class KEngineBase
{
    /// <summary>Release-build flag, for applications of the framework.</summary>
    public static bool GameRelease = false;

    /// <summary>Master sound switch: when false the sound manager plays nothing.</summary>
    public static bool Sound = true;

    /// <summary>Base address of a content server, without a trailing slash.</summary>
    public static string ContentServerUrl = "http://127.0.0.1:5000";

    /// <summary>Folder of editable data files.</summary>
    public static string TempDataPath = "Assets/Kiva/Data";

    /// <summary><see cref="ContentServerUrl"/> followed by "/api", with one slash between them.</summary>
    public static string ContentServerApiUrl => ContentServerUrl.TrimEnd('/') + "/api";
}
