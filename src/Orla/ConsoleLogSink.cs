/*
 * Writes each message as one line to the console stream chosen by its level, holding a lock so
 * concurrent callers take turns.
 */
namespace Orla;

/// <summary>Default sink: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Info:
                    Console.Out.WriteLine(message);
                    break;
                case LogLevel.Warning:
                    Console.Error.WriteLine("[warning] " + message);
                    break;
                // Any level besides Info and Warning lands here, so a new LogLevel value would
                // print as an error.
                default:
                    Console.Error.WriteLine("[error] " + message);
                    break;
            }
        }
    }
}
