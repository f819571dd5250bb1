using System.Globalization;
using System.Text;
using Orla;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Writes every log line to the console (through the sink it wraps) and to a file of this run in the user's data
/// folder, so that a teacher or a developer can read what happened after the window closed. One file per run,
/// named "vellora-YYYYMMDD-HHMMSS.log" by the local start time; only the newest <see cref="KeptRuns"/> files are
/// kept. A file that cannot be written never stops the game: it warns once on the console and the console goes on.
/// Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How many runs' log files are kept, the new one included.</summary>
    public const int KeptRuns = 5;

    /// <summary>The folder of the log files inside the data folder.</summary>
    public const string FolderName = "logs";

    private const string Prefix = "vellora-";
    private const string Extension = ".log";

    private readonly object _gate = new();
    private readonly ILogSink _console;
    private StreamWriter? _writer;

    private FileLogSink(ILogSink console, StreamWriter writer, string path)
    {
        _console = console;
        _writer = writer;
        FilePath = path;
    }

    /// <summary>Where the log files go by default: "logs" in the data folder of the built-in server.</summary>
    public static string DefaultFolder => Path.Combine(EmbeddedSchoolServer.DefaultDataFolder, FolderName);

    /// <summary>Full path of this run's file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Creates <paramref name="folder"/> when needed, opens a new file named by <paramref name="startedLocal"/> and
    /// deletes the oldest files beyond <paramref name="keep"/>. Null, with the reason in <paramref name="problem"/>,
    /// when the folder or the file cannot be written; nothing is thrown.
    /// </summary>
    public static FileLogSink? Open(string folder, ILogSink console, DateTime startedLocal, int keep, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            string stem = Prefix + startedLocal.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // Two runs started in the same second get files of their own rather than one overwriting the other.
            string path = Path.Combine(folder, stem + Extension);
            FileStream? stream = null;
            for (int n = 2; stream == null; n++)
            {
                try
                {
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                }
                catch (IOException) when (File.Exists(path) && n < 100)
                {
                    path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
                }
            }

            // Flushed line by line: the lines before a crash are the ones that matter.
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            DeleteOldest(folder, keep);
            return new FileLogSink(console, writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the log file cannot be written in {folder}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Opens this run's file in <see cref="DefaultFolder"/> and returns a sink writing to it and to
    /// <paramref name="console"/>; when that fails, warns once on <paramref name="console"/> and returns it unchanged.
    /// </summary>
    public static ILogSink OpenOrConsole(ILogSink console, string? folder = null)
    {
        string where;
        try
        {
            where = folder ?? DefaultFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            console.Write(LogLevel.Warning, "vellora: no data folder for the log file (" + e.Message + "); logging to the console only");
            return console;
        }

        if (Open(where, console, DateTime.Now, KeptRuns, out var problem) is { } sink)
            return sink;
        console.Write(LogLevel.Warning, "vellora: " + problem + "; logging to the console only");
        return console;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        _console.Write(level, message);
        lock (_gate)
        {
            if (_writer == null)
                return;
            try
            {
                // A file has no colours: the tags of coloured lines are dropped.
                _writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LevelName(level) + " " + LogColorTags.ToPlain(message));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk or a removed folder: say so once and keep the console.
                CloseWriter();
                _console.Write(LogLevel.Warning, "vellora: the log file " + FilePath + " cannot be written any more (" + e.Message + "); logging to the console only");
            }
        }
    }

    /// <summary>Closes the file; later lines go to the console only.</summary>
    public void Dispose()
    {
        lock (_gate)
            CloseWriter();
    }

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // Closing a file that can no longer be written: nothing left to save.
        }

        _writer = null;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warning]",
        _ => "[error]",
    };

    // Names sort by start time ("...-HHMMSS" before "...-HHMMSS-2"), compared without the extension.
    private static void DeleteOldest(string folder, int keep)
    {
        var files = Directory.GetFiles(folder, Prefix + "*" + Extension)
            .OrderByDescending(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal)
            .Skip(keep);
        foreach (var old in files)
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One that is still open elsewhere goes next time.
            }
        }
    }
}
