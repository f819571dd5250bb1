using Orla;

namespace Kesto.Tests.network;

/// <summary>
/// A started engine whose main thread is the calling test thread, for the length of a synchronous
/// test; frames are stepped until awaited work is done (bounded in frames and time).
/// </summary>
internal sealed class EngineScope : IDisposable
{
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public EngineScope()
    {
        Engine.Reset();
        KScheduler.ResetForTests();
        Engine.Start();
    }

    /// <summary>Steps frames until <paramref name="task"/> completes; fails after 2,000 frames or 20 seconds.</summary>
    public T Run<T>(Task<T> task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        for (var frame = 0; frame < 2000 && !task.IsCompleted && DateTime.UtcNow < deadline; frame++)
        {
            Engine.Step(0.01f);
            if (!task.IsCompleted)
                Thread.Sleep(2);
        }

        Assert.True(task.IsCompleted, "the work did not finish in time");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Starts <paramref name="work"/> on a worker and reports whether its task completed on the
    /// main thread (a synchronous continuation runs where the task completed).
    /// </summary>
    public static Task<(T Result, bool OnMain)> FromWorker<T>(Func<Task<T>> work) =>
        Task.Run(work).ContinueWith(
            t => (t.Result, Engine.IsMainThread),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public void Dispose()
    {
        KScheduler.ResetForTests();
        Engine.Reset();
        SynchronizationContext.SetSynchronizationContext(_previous);
    }
}
