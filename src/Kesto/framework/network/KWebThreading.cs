using System.Runtime.CompilerServices;
using Orla;

namespace Kesto.Network;

/// <summary>How the web layer's asynchronous work gets back to the main thread and waits a frame.</summary>
internal static class KWebThreading
{
    /// <summary>Whether a main thread exists to return to: a started engine, or a context installed at start-up.</summary>
    internal static bool HasMainThread => Engine.IsStarted || KOrlaContextUtil.OrlaSynchronizationContext is not null;

    /// <summary>True on the main thread.</summary>
    internal static bool OnMainThread => HasMainThread && KOrlaContextUtil.IsOrlaThread;

    /// <summary>
    /// Await to continue on the main thread, through the scheduler's main-thread wait: at once
    /// when already there, otherwise when the engine runs posted work. Without a main thread
    /// (no engine, nothing installed) it continues in place.
    /// </summary>
    internal static MainThreadAwaitable ReturnToMainThread() => default;

    /// <summary>Runs <paramref name="action"/> on the main thread: at once when there, otherwise posted in order.</summary>
    internal static void PostToMainThread(Action action) => KScheduler.Instance.AddMainThreadCommand(action);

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
    /// The awaitable of <see cref="ReturnToMainThread"/>. The continuation itself goes to the main
    /// thread: an awaited task that merely completed there would not do, since a continuation
    /// without a context of its own is not run inline on a thread that has one.
    /// </summary>
    internal readonly struct MainThreadAwaitable : INotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;

        public bool IsCompleted => !HasMainThread;

        public void OnCompleted(Action continuation) => KScheduler.Instance.WaitMainThread().GetAwaiter().OnCompleted(continuation);

        public void GetResult()
        {
        }
    }
}
