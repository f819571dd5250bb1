using Orla;

namespace Kesto.Vellora;

/// <summary>
/// A pause of a routine measured on a <see cref="TimeProvider"/>'s clock rather than the engine's frames: a host
/// that steps frames with no time in them (a run without a window) still sees the pause end, and a test moves the
/// clock instead of waiting.
/// </summary>
public sealed class RetryPause : IRoutineWait
{
    private readonly TimeProvider _clock;
    private readonly long _start;
    private readonly TimeSpan _length;

    /// <summary>A pause of <paramref name="seconds"/> starting now on <paramref name="clock"/>.</summary>
    public RetryPause(TimeProvider clock, float seconds)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _start = clock.GetTimestamp();
        _length = TimeSpan.FromSeconds(Math.Max(0f, seconds));
    }

    /// <inheritdoc />
    public bool KeepWaiting => _clock.GetElapsedTime(_start) < _length;
}
