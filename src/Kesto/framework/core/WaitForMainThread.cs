namespace Kesto;

/// <summary>
/// Something to await to continue on the main thread: with <see cref="Delay"/> 0 at once (or at the
/// next frame from another thread), otherwise after that many seconds of scaled game time.
/// Made by <see cref="KScheduler.WaitMainThread"/> and <see cref="KScheduler.Wait"/>.
/// </summary>
public sealed class WaitForMainThread
{
    /// <summary>A wait of <paramref name="delay"/> seconds (0: none).</summary>
    public WaitForMainThread(float delay = 0f) => Delay = delay;

    /// <summary>Seconds of scaled game time to wait; 0 or less means none.</summary>
    public float Delay { get; set; }
}
