namespace Orla;

/// <summary>
/// Yielded from a routine: resume once <see cref="Seconds"/> of unscaled (real) time have passed, whatever the
/// time scale. Holds no per-routine state: cache and reuse it freely.
/// </summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    /// <summary>How long to wait, in real seconds; read when the routine yields it.</summary>
    public float Seconds { get; private set; }

    /// <summary>Changes the length for the next yield and returns this instance.</summary>
    public WaitRealSeconds Reset(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}
