/*
 * Gathers log lines by subscribing to the static Log.MessageLogged event from construction until
 * Dispose, so it must be created before the action under test and disposed afterwards.
 */
using System.Collections.Concurrent;
using Orla;

namespace Kesto.Tests.network;

/// <summary>Collects engine log lines, from any thread, while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    /// <summary>
    /// Copies the queue on each read, so a list already taken does not grow.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    public IReadOnlyList<string> Texts => _lines.Select(l => l.Text).ToArray();

    public int Count(string text) => _lines.Count(l => l.Text == text);

    public int CountStartingWith(string prefix) => _lines.Count(l => l.Text.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => Log.MessageLogged -= OnLine;

    private void OnLine(LogLevel level, string text) => _lines.Enqueue((level, text));
}
