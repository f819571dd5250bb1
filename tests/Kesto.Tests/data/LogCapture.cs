/*
 * Subscribes a handler to the engine log for the length of one action and returns the lines,
 * locking the list because several threads may log.
 */
using Orla;

namespace Kesto.Tests.data;

/// <summary>Collects the engine log lines written while an action runs.</summary>
internal static class LogCapture
{
    public static List<(LogLevel Level, string Text)> Run(Action action)
    {
        var lines = new List<(LogLevel, string)>();
        void OnLine(LogLevel level, string text)
        {
            lock (lines)
                lines.Add((level, text));
        }
        Log.MessageLogged += OnLine;
        try
        {
            action();
        }
        finally
        {
            // Detaches even when the action throws.
            Log.MessageLogged -= OnLine;
        }
        return lines;
    }
}
