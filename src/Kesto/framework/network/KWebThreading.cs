using System.Runtime.CompilerServices;
using Orla;

namespace Kesto.Network;

/// <summary>How the web layer's asynchronous work gets back to the main thread and waits a frame.</summary>
internal static class KWebThreading
{
    /// <summary>True on the main thread of a started engine.</summary>
    internal static bool OnMainThread => Engine.IsStarted && Engine.IsMainThread;

    /// <summary>
    /// Completes on the main thread: at once when already there, otherwise when the engine runs
    /// posted work. Without a started engine there is no main thread to go to, and it completes in place.
    /// </summary>
    internal static MainThreadAwaitable ReturnToMainThread() => default;

    /// <summary>Runs <paramref name="action"/> on the main thread after the work posted before it.</summary>
    internal static void PostToMainThread(Action action) => MainThread.Post(action);

    /// <summary>
    /// <paramref name="next"/> applied to the task's result, run where the task completes (so a
    /// result that came back on the main thread stays there); errors of either pass on.
    /// </summary>
    internal static Task<TOut> Then<TIn, TOut>(this Task<TIn> task, Func<TIn, TOut> next) =>
        task.ContinueWith(
            done => next(done.GetAwaiter().GetResult()),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Completes one frame later (on the main thread when the engine runs).</summary>
    internal static async Task NextFrame()
    {
        if (Engine.IsStarted)
            await MainThread.NextFrame();
        else
            await Task.Yield();
    }

    /// <summary>
    /// Awaitable whose continuation itself is posted to the main thread. (An awaited task that
    /// merely completes there would not do: a continuation without a context of its own is not run
    /// inline on a thread that has one, and would go back to the thread pool.)
    /// </summary>
    internal readonly struct MainThreadAwaitable : INotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;

        public bool IsCompleted => !Engine.IsStarted || Engine.IsMainThread;

        public void OnCompleted(Action continuation) => MainThread.Post(continuation);

        public void GetResult()
        {
        }
    }
}
