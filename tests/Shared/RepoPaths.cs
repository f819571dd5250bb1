/*
 * Gives tests absolute paths to the repository's quiz files, wherever the build output lies inside
 * it.
 */
namespace Vellora.Tests;

/// <summary>Paths of shipped content, found from the test's folder upwards.</summary>
internal static class RepoPaths
{
    /// <summary>
    /// Searched once, on first use of the class; a failed search reaches the test as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string QuizSource => Path.Combine(Root, "content", "quiz");

    public static string QuizWorkbook => Path.Combine(Root, "src", "Vellora", "Assets", "Content", "QuizTable.xlsx");

    public static string QuizDataInfo => Path.Combine(Root, "src", "Vellora", "Assets", "Resources", "00. DataInfo", "QuizDataInfo.bytes");

    private static string FindRoot()
    {
        // Climbs until a folder holds Vellora.slnx; above the topmost folder Parent is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellora.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException("Repository root (Vellora.slnx) not found above " + AppContext.BaseDirectory);
    }
}
