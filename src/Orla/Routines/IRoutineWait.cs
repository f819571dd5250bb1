namespace Orla;

/// <summary>
/// Something a routine can yield to wait on: the routine resumes in the first frame (or at once, when it is
/// yielded) in which <see cref="KeepWaiting"/> is false. Checked on the main thread once per frame.
/// </summary>
public interface IRoutineWait
{
    /// <summary>True while the routine must go on waiting.</summary>
    bool KeepWaiting { get; }
}
