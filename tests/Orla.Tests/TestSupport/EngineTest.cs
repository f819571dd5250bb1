namespace Orla.Tests.TestSupport;

/// <summary>The engine is process-wide: every test that touches it runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}

/// <summary>Base of engine tests: a fresh, started engine per test, and the log lines it wrote.</summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logs = new();

    protected EngineTest()
    {
        Engine.Reset();
        Journal.Clear();
        // Tests provoke errors on purpose; they read them from MessageLogged instead of the console.
        Log.Sink = SilentSink.Instance;
        Log.MessageLogged += OnLog;
        Engine.Start(new EngineOptions { RandomSeed = 1 });
    }

    protected List<string> Errors
    {
        get
        {
            lock (_logs)
            {
                return _logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            }
        }
    }

    protected List<string> Warnings
    {
        get
        {
            lock (_logs)
            {
                return _logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
            }
        }
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        Log.MessageLogged -= OnLog;
        Log.Sink = null!;
        GC.SuppressFinalize(this);
    }

    private sealed class SilentSink : ILogSink
    {
        public static readonly SilentSink Instance = new();

        public void Write(LogLevel level, string message)
        {
        }
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (_logs)
        {
            _logs.Add((level, message));
        }
    }
}
