namespace Kesto;

public partial class KFile
{
    private static string PersistentDataPath() => Orla.Application.PersistentDataPath;

    // A main thread exists to return to only with a started engine or a context installed at
    // start-up; without one, posted work would wait for a frame that never comes.
    private static bool HasMainThread => Orla.Engine.IsStarted || KOrlaContextUtil.OrlaSynchronizationContext is not null;

    /// <summary>
    /// Continues on the main thread through the scheduler when asked and a main thread exists (a
    /// started engine or a context installed at start-up). Otherwise it continues where the work
    /// ended, so the task completes and its awaiting caller resumes on its own context.
    /// </summary>
    internal static async Task ResumeOnMainThread(bool mainThread)
    {
        if (mainThread && HasMainThread)
            await KScheduler.Instance.WaitMainThread();
    }
}
