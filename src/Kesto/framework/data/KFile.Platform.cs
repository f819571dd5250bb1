namespace Kesto;

public partial class KFile
{
    private static string PersistentDataPath() => Orla.Application.PersistentDataPath;

    /// <summary>Continues on the main thread through the scheduler when asked; otherwise where the work ended.</summary>
    internal static async Task ResumeOnMainThread(bool mainThread)
    {
        if (mainThread)
            await KScheduler.Instance.WaitMainThread();
    }
}
