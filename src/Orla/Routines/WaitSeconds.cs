namespace Orla;

/// <summary>
/// Yielded from a routine: resume once <see cref="Seconds"/> of scaled game time have passed (never in the same
/// frame; not at all while the time scale is 0). The wait holds no per-routine state, so one instance may be
/// cached and yielded again and again, by several routines, without allocating.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>How long to wait, in scaled seconds; read when the routine yields it.</summary>
    public float Seconds { get; private set; }

    /// <summary>Changes the length for the next yield and returns this instance.</summary>
    public WaitSeconds Reset(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}
