namespace Orla;

/// <summary>
/// The engine log. Every layer writes its diagnostics here; the host chooses where they go by
/// replacing <see cref="Sink"/>. <see cref="MessageLogged"/> lets tools and tests observe lines
/// without replacing the sink. Callable from any thread.
/// </summary>
public static class Log
{
    private static volatile ILogSink s_sink = new ConsoleLogSink();

    /// <summary>Where lines are written. Never null; setting null restores the console sink.</summary>
    public static ILogSink Sink
    {
        get => s_sink;
        set => s_sink = value ?? new ConsoleLogSink();
    }

    /// <summary>Raised after each line is written to the sink, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an exception at error level, prefixed with what was running when it was thrown.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        try
        {
            s_sink.Write(level, message);
        }
        catch (Exception)
        {
            // A broken sink must never take the caller down with it.
        }

        MessageLogged?.Invoke(level, message);
    }
}
