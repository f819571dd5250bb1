/*
 * Checks that Screenshot.WriteChecked replaces a file completely or reports a message, null
 * meaning success.
 */
using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests.Platform;

public sealed class ScreenshotTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("screenshot-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_picture_is_written_whole_or_not_at_all_and_no_temporary_file_stays()
    {
        var picture = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };
        var path = Path.Combine(_root, "shot.png");
        // An older, shorter file stands in the way, so the write has to replace it.
        File.WriteAllBytes(path, [9]);

        Assert.Null(Screenshot.WriteChecked(path, picture));
        Assert.Equal(picture, File.ReadAllBytes(path));

        // A place that cannot take the file: the message says why and nothing is left under the name.
        var unwritable = Path.Combine(_root, "missing-folder", "shot.png");
        Assert.NotNull(Screenshot.WriteChecked(unwritable, picture));
        Assert.False(File.Exists(unwritable));
        // Listing the folder also exposes a temporary file left by the successful write.
        Assert.Equal(["shot.png"], Directory.GetFiles(_root).Select(Path.GetFileName));
    }
}
