namespace Orla;

/// <summary>
/// Default sink: information to standard output, warnings and errors to standard error. Colour tags in a line become
/// terminal colours on a terminal and are dropped when the stream goes to a file or a pipe (<see cref="LogColorTags"/>).
/// </summary>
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
                    Console.Out.WriteLine(ForStream(message, Console.IsOutputRedirected));
                    break;
                case LogLevel.Warning:
                    Console.Error.WriteLine("[warning] " + ForStream(message, Console.IsErrorRedirected));
                    break;
                default:
                    Console.Error.WriteLine("[error] " + ForStream(message, Console.IsErrorRedirected));
                    break;
            }
        }
    }

    private static string ForStream(string message, bool redirected) =>
        LogColorTags.ColoursFor(redirected) ? LogColorTags.ToTerminal(message) : LogColorTags.ToPlain(message);
}
