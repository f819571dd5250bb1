namespace Kesto.Vellora.Desktop;

/// <summary>
/// Where F12 saves its pictures: "screenshots" beside the program where a player may write there (a build run
/// from the clone, an unzipped copy), else "screenshots" in the user's data folder, since an installed game's
/// folder (/opt/vellora, Program Files) belongs to the administrator.
/// </summary>
public static class ScreenshotFolder
{
    /// <summary>The folder's name in either place.</summary>
    public const string Name = "screenshots";

    /// <summary>
    /// <paramref name="programFolder"/>/screenshots when that folder already exists or <paramref name="programFolder"/>
    /// can be written (checked with a file created and deleted at once), else <paramref name="dataFolder"/>/screenshots.
    /// Creates nothing that stays.
    /// </summary>
    public static string Choose(string programFolder, string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(programFolder);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var beside = Path.Combine(programFolder, Name);
        if (Directory.Exists(beside) || CanWrite(programFolder))
            return beside;
        return Path.Combine(dataFolder, Name);
    }

    /// <summary>The folder for this run: beside the program or in the user's data folder (see <see cref="Choose"/>).</summary>
    public static string ForThisRun() => Choose(AppContext.BaseDirectory, EmbeddedSchoolServer.DefaultDataFolder);

    private static bool CanWrite(string folder)
    {
        try
        {
            using (File.Create(Path.Combine(folder, ".write-check-" + Environment.ProcessId), 1, FileOptions.DeleteOnClose))
                return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
