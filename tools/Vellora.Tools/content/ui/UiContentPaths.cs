namespace Kesto.Vellora.Tools.content.ui;

/// <summary>Folders of the repository the UI content tools read and write, found from the working folder upwards.</summary>
public static class UiContentPaths
{
    /// <summary>The repository's root (the folder holding "Vellora.slnx"), or null when none lies above <paramref name="start"/>.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellora.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>The game's resource root in a repository.</summary>
    public static string GameResources(string repositoryRoot) => Path.Combine(repositoryRoot, "src", "Vellora", "Assets", "Resources");

    /// <summary>The icons' folder in a repository.</summary>
    public static string IconFolder(string repositoryRoot) =>
        Path.Combine(GameResources(repositoryRoot), UiIconSet.ResourceFolder.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>The folder of the game's title picture in a repository.</summary>
    public static string LogoFolder(string repositoryRoot) =>
        Path.Combine(GameResources(repositoryRoot), "Textures", "Logo");

    /// <summary>The folder of the program's icon files for the packages in a repository.</summary>
    public static string AppIconFolder(string repositoryRoot) => Path.Combine(repositoryRoot, "packaging", "icons");

    /// <summary>
    /// The repository root above the working folder or, failing that, above the tool's own folder; null when neither
    /// lies inside a repository.
    /// </summary>
    public static string? DefaultRepositoryRoot() =>
        FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? FindRepositoryRoot(AppContext.BaseDirectory);
}
