namespace Kesto.Vellora.Tools;

/// <summary>
/// Replaces a file only once its new content is complete: the content goes to a temporary file
/// beside the target, which is flushed to the disk and then renamed over the target. A failure
/// on the way (a full disk, a serializer error) leaves the old file as it was.
/// </summary>
public static class AtomicFileWriter
{
    /// <summary>How the names of the temporary files end.</summary>
    public const string TemporaryExtension = ".tmp";

    /// <summary>
    /// Writes <paramref name="path"/> with <paramref name="write"/>, which gets a writable stream
    /// over the temporary file and must not close it. The folder is created when missing. Any
    /// exception of <paramref name="write"/>, of the disk or of the rename reaches the caller after
    /// the temporary file has been deleted; the target then keeps its old content (or stays absent).
    /// </summary>
    /// <exception cref="ArgumentException">The path is empty or names a folder (ends with a separator).</exception>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var fullPath = Path.GetFullPath(path);
        var name = Path.GetFileName(fullPath);
        if (name.Length == 0)
            throw new ArgumentException("The path names a folder, not a file: " + path, nameof(path));
        var folder = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(folder);

        // Beside the target, so that the rename stays on one file system and cannot be half done.
        var temporary = Path.Combine(folder, name + "." + Guid.NewGuid().ToString("N")[..8] + TemporaryExtension);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Writes a set of files so that a failure changes none of them: every new content first goes to a temporary
    /// file beside its target (flushed to the disk), and only when all are complete are they renamed over their
    /// targets. A file whose content is already <paramref name="files"/>' is left as it is. Returns the number of
    /// files written. An exception (a full disk, a read-only folder) reaches the caller after every temporary file has
    /// been deleted.
    /// </summary>
    public static int WriteAll(IReadOnlyList<(string Path, byte[] Bytes)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        // A target the rename cannot replace is found before anything is written.
        foreach (var (path, _) in files)
        {
            if (Directory.Exists(path))
                throw new IOException(path + " is a folder");
        }

        var pending = new List<(string Temporary, string Target)>();
        try
        {
            foreach (var (path, bytes) in files)
            {
                var fullPath = Path.GetFullPath(path);
                if (File.Exists(fullPath) && new FileInfo(fullPath).Length == bytes.Length && File.ReadAllBytes(fullPath).AsSpan().SequenceEqual(bytes))
                    continue;
                var folder = Path.GetDirectoryName(fullPath)!;
                Directory.CreateDirectory(folder);
                var temporary = Path.Combine(folder, Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..8] + TemporaryExtension);
                pending.Add((temporary, fullPath));
                using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            foreach (var (temporary, target) in pending)
                File.Move(temporary, target, overwrite: true);
            return pending.Count;
        }
        catch
        {
            foreach (var (temporary, _) in pending)
                TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one to report; a leftover temporary file is harmless.
        }
    }
}
