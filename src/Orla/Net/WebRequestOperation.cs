namespace Orla;

/// <summary>
/// A sent <see cref="WebRequest"/> as something a routine can yield (it resumes once the request is done), with a
/// completion notice on the main thread for awaiters.
/// </summary>
public sealed class WebRequestOperation : IRoutineWait
{
    private bool _notified;

    internal WebRequestOperation(WebRequest request, Task task)
    {
        Request = request;
        Task = task;
        task.ContinueWith(static (_, state) => MainThread.Post(((WebRequestOperation)state!).Notify), this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Raised once on the main thread, in the post phase of the first frame after the request finished. A handler
    /// added after that is not called: check <see cref="IsDone"/> first.
    /// </summary>
    public event Action<WebRequestOperation>? Completed;

    /// <summary>The request, with its results once done.</summary>
    public WebRequest Request { get; }

    /// <summary>Completes (on a worker) when the request is done.</summary>
    public Task Task { get; }

    /// <summary>True once the request finished (set on the worker, before <see cref="Completed"/>).</summary>
    public bool IsDone => Request.IsDone;

    /// <inheritdoc />
    public bool KeepWaiting => !Request.IsDone;

    private void Notify()
    {
        if (_notified)
        {
            return;
        }

        _notified = true;
        var handlers = Completed;
        Completed = null;
        handlers?.Invoke(this);
    }
}
