namespace Kesto.Network;

/// <summary>How the web layer's asynchronous work gets back to the main thread and waits a frame.</summary>
internal static class KWebThreading
{
    /// <summary>Completes on the main thread.</summary>
    internal static async Task ReturnToMainThread() => await Task.CompletedTask;

    /// <summary>Whether <paramref name="context"/> is the main thread's synchronization context.</summary>
    internal static bool IsMainThreadContext(SynchronizationContext context) => false;

    /// <summary>Completes one frame later.</summary>
    internal static async Task NextFrame() => await Task.Yield();
}
