using Kesto.Tests.core;
using Orla;

namespace Kesto.Tests.presentation;

/// <summary>A fresh engine and event bus per test, and the log lines written meanwhile.</summary>
[Collection(FrameworkCollection.Name)]
public abstract class FrameworkEngineTest : IDisposable
{
    protected FrameworkEngineTest()
    {
        Engine.Reset();
        KEventHandler.ResetForTests();
        Engine.Start(new EngineOptions { RandomSeed = 1 });
        Logs = new LogCapture();
    }

    protected LogCapture Logs { get; }

    protected IEnumerable<string> Errors => Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    protected static void Step(int frames = 1, float seconds = 1f / 60f) => Engine.StepFrames(frames, seconds);

    /// <summary>The result of a task that must already have completed inside the call that made it.</summary>
    protected static T Completed<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task should have completed within the call");
        return task.Result;
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Engine.Reset();
        KEventHandler.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
