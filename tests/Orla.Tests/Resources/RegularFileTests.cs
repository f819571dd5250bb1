/*
 * Runs a size-limited file reader over one table of real paths: plain files, a named pipe, a
 * device, symbolic links, a folder and a missing name. The files live in a temporary folder that
 * is created with the test instance and removed by Dispose.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Resources;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Only_a_regular_file_within_the_limit_is_read_devices_pipes_and_links_to_them_are_not()
    {
        var small = _folder.Write("small.json", "{}");
        var big = _folder.Write("big.json", new byte[2049]);
        var empty = _folder.Write("empty.json", string.Empty);
        var pipe = Path.Combine(_folder.Root, "pipe.json");
        // Waiting for the exit guarantees that the pipe exists before the loop; otherwise its row
        // could report a missing file. mkfifo and /dev/zero need a Unix-like system.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
            mkfifo.WaitForExit();
        var linkToDevice = Path.Combine(_folder.Root, "zero.json");
        File.CreateSymbolicLink(linkToDevice, "/dev/zero");
        var linkToFile = Path.Combine(_folder.Root, "link.json");
        File.CreateSymbolicLink(linkToFile, small);

        // Reading a pipe would block and /dev/zero would never end: these must be refused before any open.
        foreach (var (path, readable, reason) in new[]
        {
            (small, true, ""),
            (linkToFile, true, ""),
            (big, false, "over the limit"),
            (empty, false, "not a regular file"),
            (pipe, false, "not a regular file"),
            ("/dev/zero", false, "not a regular file"),
            (linkToDevice, false, "not a regular file"),
            (_folder.Root, false, "not a file"),
            (Path.Combine(_folder.Root, "missing.json"), false, "does not exist"),
        })
        {
            var bytes = RegularFile.ReadAll(path, 2048, out var problem);
            // Bytes must be non-null exactly when the row says readable. One loop covers all the
            // rows, so the message carries the path to show which failed.
            Assert.True(readable == (bytes != null), path + ": " + problem);
            Assert.Contains(reason, problem);
        }
    }
}
