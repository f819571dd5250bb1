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
