using Orla;

namespace Kesto;

/// <summary>
/// The main thread's synchronization context and thread id. <see cref="Install"/> captures them on
/// the main thread at start-up; while the engine runs, its own main-thread context and thread are
/// the answer, so a restarted engine (as in tests) is followed without another install.
/// </summary>
public static class KOrlaContextUtil
{
    private static SynchronizationContext? s_context;
    private static int s_threadId = -1;

    /// <summary>The main thread's context: the engine's queue of work posted to the main thread.</summary>
    public static SynchronizationContext? OrlaSynchronizationContext =>
        Engine.IsStarted ? MainThreadContext.Instance : s_context;

    /// <summary>The main thread's managed thread id; −1 before start-up.</summary>
    public static int OrlaThreadId => Engine.IsStarted ? Engine.MainThreadId : s_threadId;

    /// <summary>Whether the calling thread is the main thread.</summary>
    public static bool IsOrlaThread =>
        Environment.CurrentManagedThreadId == OrlaThreadId ||
        (SynchronizationContext.Current is { } current && ReferenceEquals(current, OrlaSynchronizationContext));

    /// <summary>Captures the calling thread's context and id as the main thread's. Call once, on the main thread, before the first scene.</summary>
    public static void Install()
    {
        s_context = SynchronizationContext.Current;
        s_threadId = Environment.CurrentManagedThreadId;
    }
}
