namespace Orla;

/// <summary>
/// The main thread's synchronization context, installed by <see cref="Engine.Start"/>. Work posted from any
/// thread (including <c>await</c> continuations that captured it) runs on the main thread in the next frame's
/// post phase, in posting order; work posted during that phase waits for the frame after. A posted callback
/// that throws is logged and the others still run.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _lock = new();
    private List<(SendOrPostCallback Callback, object? State)> _queue = new();
    private List<(SendOrPostCallback Callback, object? State)> _running = new();

    private MainThreadContext()
    {
    }

    /// <summary>The one context of the engine.</summary>
    public static MainThreadContext Instance { get; } = new();

    /// <summary>Number of callbacks waiting for the next frame.</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock)
            {
                return _queue.Count;
            }
        }
    }

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_lock)
        {
            _queue.Add((d, state));
        }
    }

    /// <summary>
    /// Runs <paramref name="d"/> inline on the main thread; from another thread posts it and blocks until a frame
    /// has run it (so never call it from a worker while the main thread waits on that worker).
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Engine.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    error = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (error != null)
        {
            throw new InvalidOperationException("A callback sent to the main thread failed.", error);
        }
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    internal void RunPending()
    {
        lock (_lock)
        {
            if (_queue.Count == 0)
            {
                return;
            }

            (_queue, _running) = (_running, _queue);
        }

        var running = _running;
        for (int i = 0; i < running.Count; i++)
        {
            var (callback, state) = running[i];
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Work posted to the main thread failed");
            }
        }

        running.Clear();
    }

    internal void Clear()
    {
        lock (_lock)
        {
            _queue.Clear();
        }

        _running.Clear();
    }
}
