/*
 * Subscribes to the static engine log event on construction and collects lines until Dispose, so
 * it belongs in a using statement.
 */
using Orla;

namespace Kesto.Tests.core;

/// <summary>Collects the engine log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a snapshot taken under the lock, so a line logged from another thread cannot
        // disturb a caller that is still enumerating.
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public IEnumerable<string> Texts => Lines.Select(line => line.Text);

    /// <summary>The lines written while <paramref name="action"/> runs.</summary>
    public static List<(LogLevel Level, string Text)> Run(Action action)
    {
        using var capture = new LogCapture();
        action();
        // Copied before the using statement disposes the capture, which also unsubscribes if the
        // action throws.
        return capture.Lines.ToList();
    }

    public void Dispose() => Log.MessageLogged -= OnLine;

    private void OnLine(LogLevel level, string text)
    {
        lock (_gate)
            _lines.Add((level, text));
    }
}
