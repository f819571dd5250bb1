using System.Text;

namespace Kesto;

public partial class KFile
{
    /// <summary>Writes the whole file as UTF-8 without a byte-order mark (created or overwritten).</summary>
    public static void WriteAllText(string path, string? text) => File.WriteAllText(path, text ?? string.Empty, s_utf8NoBom);

    /// <summary>Reads the whole file; the encoding comes from a byte-order mark, else UTF-8.</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>Writes the whole file (created or overwritten).</summary>
    public static void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    /// <summary>Reads the whole file; a missing file throws <see cref="FileNotFoundException"/>.</summary>
    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Writes the text on a worker thread, then resumes on the main thread if asked and one exists (without a started engine or installed context it completes where the work ended). Errors fault the task.</summary>
    public static async Task WriteAllTextAsync(string path, string? text, bool mainThread = true)
    {
        await Task.Run(() => WriteAllText(path, text)).ConfigureAwait(false);
        await ResumeOnMainThread(mainThread);
    }

    /// <summary>Null at once for a missing file; otherwise reads on a worker thread, then resumes on the main thread if asked and one exists (without a started engine or installed context it completes where the work ended).</summary>
    public static async Task<string?> ReadAllTextAsync(string path, bool mainThread = true)
    {
        if (!File.Exists(path))
            return null;
        var text = await Task.Run(() => ReadAllText(path)).ConfigureAwait(false);
        await ResumeOnMainThread(mainThread);
        return text;
    }

    /// <summary>Writes the bytes on a worker thread, then resumes on the main thread if asked and one exists (without a started engine or installed context it completes where the work ended). Errors fault the task.</summary>
    public static async Task WriteAllBytesAsync(string path, byte[] bytes, bool mainThread = true)
    {
        await Task.Run(() => WriteAllBytes(path, bytes)).ConfigureAwait(false);
        await ResumeOnMainThread(mainThread);
    }

    /// <summary>Null at once for a missing file; otherwise reads on a worker thread, then resumes on the main thread if asked and one exists (without a started engine or installed context it completes where the work ended).</summary>
    public static async Task<byte[]?> ReadAllBytesAsync(string path, bool mainThread = true)
    {
        if (!File.Exists(path))
            return null;
        var bytes = await Task.Run(() => ReadAllBytes(path)).ConfigureAwait(false);
        await ResumeOnMainThread(mainThread);
        return bytes;
    }

    /// <summary>
    /// Hands a new formatter (<see cref="KSerialization.MakeBinaryFormatter"/>) and an empty memory
    /// stream to the callback, then writes the stream's bytes to the file (created or overwritten).
    /// </summary>
    public static void WriteAllBinaryDatas(string filename, Action<KBinaryFormatter, MemoryStream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var stream = new MemoryStream();
        write(KSerialization.MakeBinaryFormatter(), stream);
        File.WriteAllBytes(filename, stream.ToArray());
    }

    /// <summary>
    /// Reads the file (a missing file throws <see cref="FileNotFoundException"/>) and hands a new
    /// formatter and a memory stream over its bytes to the callback; true.
    /// </summary>
    public static bool ReadAllBinaryDatas(string filename, Action<KBinaryFormatter, MemoryStream> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var bytes = File.ReadAllBytes(filename);
        using var stream = new MemoryStream(bytes, writable: false);
        read(KSerialization.MakeBinaryFormatter(), stream);
        return true;
    }
}
