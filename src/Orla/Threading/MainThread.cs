namespace Orla;

/// <summary>Running work on the engine's main thread from anywhere.</summary>
public static class MainThread
{
    private static readonly SendOrPostCallback s_runAction = static state => ((Action)state!)();

    /// <summary>Queues <paramref name="action"/> to run on the main thread in the next frame, in posting order (also when called on the main thread).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        MainThreadContext.Instance.Post(s_runAction, action);
    }

    /// <summary>Runs <paramref name="action"/> now when on the main thread, otherwise posts it.</summary>
    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Engine.IsMainThread)
        {
            action();
        }
        else
        {
            Post(action);
        }
    }

    /// <summary><c>await MainThread.NextFrame()</c> continues on the main thread in the next frame's post phase.</summary>
    public static FrameAwaitable NextFrame() => default;
}
