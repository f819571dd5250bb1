/*
 * Checks that AtomicFileWriter shows readers either the old file or the finished new one, and that
 * no temporary file stays behind. The tests pass a callback that fills the stream, look at the
 * target during or after it, and then list the folder. Each test case works in its own temporary
 * folder, which Dispose deletes.
 */
using Kesto.Vellora.Tools;

namespace Vellora.Tools.Tests;

public sealed class AtomicFileWriterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Target => Path.Combine(_folder, "QuizDataInfo.bytes");

    /// <summary>
    /// Sorted, because Directory.GetFiles promises no order; a leftover temporary file would show
    /// up as an extra name.
    /// </summary>
    private string[] FilesInFolder() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void The_new_content_replaces_the_file_only_when_it_is_complete()
    {
        File.WriteAllText(Target, "old");

        AtomicFileWriter.Write(Target, stream =>
        {
            stream.Write("new content"u8);
            // Until the rename the game would still read the old file whole.
            Assert.Equal("old", File.ReadAllText(Target));
        });

        Assert.Equal("new content", File.ReadAllText(Target));
        Assert.Equal(["QuizDataInfo.bytes"], FilesInFolder());
    }

    [Fact]
    public void A_write_that_fails_half_way_keeps_the_old_file_and_removes_the_temporary_one()
    {
        File.WriteAllText(Target, "old");

        var failure = Assert.Throws<IOException>(() => AtomicFileWriter.Write(Target, stream =>
        {
            // Some content goes out before the exception, so the failure comes in the middle of a
            // write and not ahead of it.
            stream.Write(new byte[100_000]);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", failure.Message);
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.Equal(["QuizDataInfo.bytes"], FilesInFolder());
    }

    [Fact]
    public void A_missing_folder_is_created_and_a_folder_path_is_refused()
    {
        var nested = Path.Combine(_folder, "a", "b", "file.bytes");

        AtomicFileWriter.Write(nested, stream => stream.WriteByte(7));

        Assert.Equal([7], File.ReadAllBytes(nested));
        // A path ending in a separator has no file name, so it is refused.
        Assert.Throws<ArgumentException>(() => AtomicFileWriter.Write(_folder + Path.DirectorySeparatorChar, _ => { }));
    }
}
