namespace Orla;

/// <summary>
/// Checks a file before it is opened for reading whole: it must be a regular file (a symbolic link is followed to
/// its final target) with something in it, and not larger than a limit. A device such as /dev/zero would never
/// end, and opening a named pipe blocks until something writes to it; both report no length, so a file without
/// a length is never opened.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// True when <paramref name="path"/> may be read: it exists, is not a folder, has a length above 0 and at most
    /// <paramref name="maxBytes"/>. Otherwise false with the reason (naming the path). Never throws for a bad path.
    /// </summary>
    public static bool Check(string path, long maxBytes, out string problem)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget != null)
                info = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? info;
            if (info is not FileInfo file || Directory.Exists(info.FullName))
            {
                problem = path + " is not a file";
                return false;
            }

            if (!file.Exists)
            {
                problem = path + " does not exist";
                return false;
            }

            if (file.Length <= 0)
            {
                problem = path + " is empty or not a regular file (a device or a pipe)";
                return false;
            }

            if (file.Length > maxBytes)
            {
                problem = $"{path} is {file.Length} bytes, over the limit of {maxBytes} bytes";
                return false;
            }

            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = path + " cannot be read (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// The bytes of <paramref name="path"/> when <see cref="Check"/> allows it, read up to the limit (a file that grew
    /// past it meanwhile is refused); null with the reason otherwise or when reading fails.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes, out string problem)
    {
        if (!Check(path, maxBytes, out problem))
            return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    problem = $"{path} is over the limit of {maxBytes} bytes";
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = path + " cannot be read (" + e.Message + ")";
            return null;
        }
    }
}
