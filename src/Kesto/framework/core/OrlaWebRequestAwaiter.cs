using System.Runtime.CompilerServices;
using Orla;

namespace Kesto;

/// <summary>
/// Awaiter of a sent engine web request: the awaiting task resumes on the main thread once the
/// request is done; the caller then reads the request itself.
/// </summary>
public sealed class OrlaWebRequestAwaiter : INotifyCompletion
{
    private static readonly Action s_notified = static () => { };
    private readonly WebRequestOperation _operation;
    private Action? _continuation;

    /// <summary>An awaiter for <paramref name="operation"/>; subscribes to its completion at once.</summary>
    public OrlaWebRequestAwaiter(WebRequestOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        _operation = operation;
        operation.Task.ContinueWith(
            static (_, state) => MainThread.Post(((OrlaWebRequestAwaiter)state!).OnNotified),
            this,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>The awaited operation.</summary>
    public WebRequestOperation Operation => _operation;

    /// <summary>The request's done flag.</summary>
    public bool IsCompleted => _operation.IsDone;

    /// <summary>Nothing to return: read the request.</summary>
    public void GetResult()
    {
    }

    /// <summary>
    /// Stores the continuation, called on the main thread when the completion notice arrives. If
    /// the notice came first, the continuation runs on the main thread at once (or at the next frame).
    /// </summary>
    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (Interlocked.CompareExchange(ref _continuation, continuation, null) == s_notified)
            KScheduler.RunOnOrlaScheduler(continuation);
    }

    // On the main thread. A notice without a stored continuation leaves a mark for OnCompleted.
    private void OnNotified()
    {
        var continuation = Interlocked.Exchange(ref _continuation, s_notified);
        if (continuation is not null && continuation != s_notified)
            continuation();
    }
}
