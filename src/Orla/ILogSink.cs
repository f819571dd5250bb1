namespace Orla;

/// <summary>Receives every engine log line. Implementations must be thread-safe: workers log too.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
