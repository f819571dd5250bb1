/*
 * Checks which of two parents ScreenshotFolder.Choose gives the "screenshots" folder: the
 * program's folder when it can be written, otherwise the data folder.
 */
using Kesto.Vellora.Desktop;

namespace Vellora.Desktop.Tests;

public sealed class ScreenshotFolderTests : IDisposable
{
    /// <summary>
    /// The random name keeps test instances that run side by side apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vellora-screenshot-folder-" + Guid.NewGuid().ToString("N"));

    public ScreenshotFolderTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void A_program_folder_the_player_may_write_keeps_the_pictures_beside_the_program_and_leaves_no_file()
    {
        var program = Directory.CreateDirectory(Path.Combine(_folder, "program")).FullName;

        Assert.Equal(Path.Combine(program, "screenshots"), ScreenshotFolder.Choose(program, Path.Combine(_folder, "data")));
        // An empty folder shows that no trial file is left and also that "screenshots" itself has
        // not been created yet.
        Assert.Empty(Directory.EnumerateFileSystemEntries(program));
    }

    // An installed game's folder cannot be written (here: a "folder" that is a file, which even root cannot write into).
    [Fact]
    public void An_installed_program_folder_sends_the_pictures_to_the_data_folder()
    {
        var program = Path.Combine(_folder, "installed");
        File.WriteAllText(program, "");

        Assert.Equal(Path.Combine(_folder, "data", "screenshots"), ScreenshotFolder.Choose(program, Path.Combine(_folder, "data")));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
