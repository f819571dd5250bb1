namespace Kesto;

public static partial class KUtil
{
    /// <summary>The process's working folder.</summary>
    public static string CurrentDirectory
    {
        get => Directory.GetCurrentDirectory();
        set => Directory.SetCurrentDirectory(value);
    }

    /// <summary>Creates the folder (and its parents) if it does not exist.</summary>
    public static void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>Whether the folder exists.</summary>
    public static bool ExistsFolder(string path) => Directory.Exists(path);

    /// <summary>Deletes the folder with its contents if it exists.</summary>
    public static void DeleteFolder(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    /// <summary>The folder part of <paramref name="path"/>, or the empty text.</summary>
    public static string GetFolderName(string path) => Path.GetDirectoryName(path) ?? string.Empty;

    /// <summary>The two paths joined with the platform's separator.</summary>
    public static string CombinePath(string first, string second) => Path.Combine(first, second);

    /// <summary>
    /// Copies the files of <paramref name="source"/> into <paramref name="destination"/>, overwriting,
    /// and with <paramref name="copySubDirectories"/> its subfolders too.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">"Source directory does not exist or could not be found: " and the name.</exception>
    public static void DirectoryCopy(string source, string destination, bool copySubDirectories)
    {
        var folder = new DirectoryInfo(source);
        if (!folder.Exists)
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + source);

        // Listed before the destination is created: a destination inside the source must not be copied into itself.
        var files = folder.GetFiles();
        var subFolders = copySubDirectories ? folder.GetDirectories() : Array.Empty<DirectoryInfo>();
        var target = Path.GetFullPath(destination).TrimEnd(Path.DirectorySeparatorChar);
        Directory.CreateDirectory(destination);
        foreach (var file in files)
            file.CopyTo(Path.Combine(destination, file.Name), overwrite: true);
        foreach (var sub in subFolders)
        {
            if (string.Equals(sub.FullName.TrimEnd(Path.DirectorySeparatorChar), target, StringComparison.Ordinal))
                continue;
            DirectoryCopy(sub.FullName, Path.Combine(destination, sub.Name), copySubDirectories: true);
        }
    }
}
