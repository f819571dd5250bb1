using System.Text;

namespace Kesto;

/// <summary>
/// A small file handle (a text or binary reader or writer over one file) and the framework's
/// whole-file operations. A handle is made only by <see cref="OpenBinary"/> or <see cref="OpenText"/>
/// and is released by <see cref="Close"/> or <see cref="Dispose()"/>. Not for use from two threads at once.
/// </summary>
public partial class KFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    protected string _fullname;
    protected TextWriter? _text_writer;
    protected TextReader? _text_reader;
    protected BinaryWriter? _binary_writer;
    protected BinaryReader? _binary_reader;
    protected bool disposedValue;

    private KFile(string fullname)
    {
        _fullname = fullname;
    }

    /// <summary>The path the handle was opened for.</summary>
    public string FullName => _fullname;

    /// <summary>The text writer, or null.</summary>
    public virtual TextWriter? StreamWriter => _text_writer;

    /// <summary>The text reader, or null.</summary>
    public virtual TextReader? StreamReader => _text_reader;

    /// <summary>The binary writer, or null.</summary>
    public virtual BinaryWriter? BinaryWriter => _binary_writer;

    /// <summary>The binary reader, or null.</summary>
    public virtual BinaryReader? BinaryReader => _binary_reader;

    /// <summary>The stream under the first of binary writer, binary reader, text writer, text reader that is present; or null.</summary>
    public virtual Stream? Stream =>
        _binary_writer?.BaseStream
        ?? _binary_reader?.BaseStream
        ?? (_text_writer as StreamWriter)?.BaseStream
        ?? (_text_reader as StreamReader)?.BaseStream;

    /// <summary>Whether the file exists.</summary>
    public static bool Exists(string filename) => File.Exists(filename);

    /// <summary>
    /// Reading: null when the file does not exist, otherwise the existing file (read-write, not shared)
    /// under a binary reader. Writing: the file created or truncated (read-write, not shared) under a
    /// binary writer.
    /// </summary>
    public static KFile? OpenBinary(string filename, bool read)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        if (read && !File.Exists(filename))
            return null;
        var stream = new FileStream(filename, read ? FileMode.Open : FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        var file = new KFile(filename);
        if (read)
            file._binary_reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: false);
        else
            file._binary_writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        return file;
    }

    /// <summary>
    /// A text handle for the file named <paramref name="filename"/> under the application's persistent
    /// data folder. Reading opens a text reader when the file exists; writing creates or truncates the
    /// file under a text writer (UTF-8, no byte-order mark).
    /// </summary>
    public static KFile OpenText(string filename, bool read)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        var file = new KFile(PersistentDataPath() + "/" + filename);
        if (read)
        {
            if (File.Exists(file._fullname))
                file._text_reader = new StreamReader(file._fullname, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        }
        else
        {
            var folder = Path.GetDirectoryName(file._fullname);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            file._text_writer = new StreamWriter(file._fullname, append: false, s_utf8NoBom);
        }
        return file;
    }

    /// <summary>Writes the text and a line end; nothing without a text writer.</summary>
    public void WriteLine(string? text) => _text_writer?.WriteLine(text);

    /// <summary>The next line, null at the end or without a text reader.</summary>
    public string? ReadLine() => _text_reader?.ReadLine();

    /// <summary>Writes a line asynchronously (skipped without a writer), then resumes on the main thread if asked and one exists (without a started engine or installed context it completes where the work ended).</summary>
    public async Task WriteLineAsync(string? text, bool mainThread = true)
    {
        if (_text_writer is not null)
            await _text_writer.WriteLineAsync(text).ConfigureAwait(false);
        await ResumeOnMainThread(mainThread);
    }

    /// <summary>
    /// The next line: the empty text without a reader, null at the end of the stream; resumes on the
    /// main thread first if asked and one exists.
    /// </summary>
    public async Task<string?> ReadLineAsync(bool mainThread = true)
    {
        var line = _text_reader is null ? string.Empty : _text_reader.ReadLine();
        await ResumeOnMainThread(mainThread);
        return line;
    }

    /// <summary>Closes and forgets the text writer, text reader, binary writer and binary reader, in that order.</summary>
    public void Close()
    {
        _text_writer?.Dispose();
        _text_writer = null;
        _text_reader?.Dispose();
        _text_reader = null;
        _binary_writer?.Dispose();
        _binary_writer = null;
        _binary_reader?.Dispose();
        _binary_reader = null;
    }

    /// <summary>On the first call closes the handle; later calls do nothing.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue)
            return;
        if (disposing)
            Close();
        disposedValue = true;
    }

    /// <summary>Closes the handle once; further calls do nothing.</summary>
    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }
}
