/*
 * Subscribes to the engine's log event while one action runs and returns the lines, unsubscribing
 * even if the action throws.
 */
using Orla;

namespace Vellora.Tests;

/// <summary>Collects the engine log lines written while an action runs.</summary>
internal static class LogCapture
{
    public static List<string> Run(Action action)
    {
        var lines = new List<string>();
        void OnLine(LogLevel level, string text)
        {
            // Lines may arrive from several threads.
            lock (lines)
                lines.Add(text);
        }

        Log.MessageLogged += OnLine;
        try
        {
            action();
        }
        finally
        {
            Log.MessageLogged -= OnLine;
        }

        return lines;
    }
}
