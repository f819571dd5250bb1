using Kesto.Tests.core;
using Orla;

namespace Kesto.Tests.presentation;

/// <summary>The framework test base plus the log lines written meanwhile and a way to finish tasks that need frames.</summary>
public abstract class FrameworkEngineTest : FrameworkTest
{
    protected FrameworkEngineTest() => Logs = new LogCapture();

    protected LogCapture Logs { get; }

    protected IEnumerable<string> Errors => Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>The result of a task that must already have completed inside the call that made it.</summary>
    protected static T Completed<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task should have completed within the call");
        return task.Result;
    }

    /// <summary>
    /// Steps frames until <paramref name="task"/> is done: its continuations come back to the main thread, which
    /// only runs them inside a frame. Bounded, so a task that never ends fails the test instead of hanging it.
    /// </summary>
    protected static T RunFrames<T>(Task<T> task, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            Engine.Step(1f / 60f);
            if (!task.IsCompleted)
                Thread.Sleep(1);
        }

        Assert.True(task.IsCompleted, "the task did not finish within " + maxFrames + " frames");
        return task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="RunFrames{T}(Task{T}, int)"/>
    protected static void RunFrames(Task task, int maxFrames = 600) =>
        RunFrames(task.ContinueWith(static t => { t.GetAwaiter().GetResult(); return true; }, TaskContinuationOptions.ExecuteSynchronously), maxFrames);

    public override void Dispose()
    {
        Logs.Dispose();
        base.Dispose();
    }
}
