namespace Kesto;

public partial class KFile
{
    // Minimal stand-ins until the engine's application paths and the scheduler's main-thread wait
    // are available on this branch.
    private static string PersistentDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vellora");

    private static Task ResumeOnMainThread(bool mainThread) => Task.CompletedTask;
}
