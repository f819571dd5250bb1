namespace Vellora.Bench.framework;

/// <summary>Finds the game's packaged files for benchmarks that measure the real content.</summary>
public static class ShippedFile
{
    private const string QuizDataInfoPath = "Assets/Resources/00. DataInfo/QuizDataInfo.bytes";

    /// <summary>
    /// The packaged quiz data-info file: the copy beside the executable (the game project copies it
    /// to every output that references it), else the one in the source tree above it.
    /// </summary>
    public static string QuizDataInfo()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            foreach (var candidate in new[] { QuizDataInfoPath, "src/Vellora/" + QuizDataInfoPath })
            {
                var path = Path.Combine(folder.FullName, candidate);
                if (File.Exists(path))
                    return path;
            }
        }
        throw new FileNotFoundException("The packaged quiz data-info file was not found above " + AppContext.BaseDirectory, QuizDataInfoPath);
    }
}
