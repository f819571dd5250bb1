namespace Kesto;

/// <summary>An interval counter for code that runs its own frame loop.</summary>
public sealed class TimerHelper
{
    private readonly float _interval;
    private float _time;

    /// <summary>A counter that reports every <paramref name="interval"/> seconds.</summary>
    public TimerHelper(float interval) => _interval = interval;

    /// <summary>Accumulated time towards the next interval.</summary>
    public float Time => _time;

    /// <summary>
    /// Adds <paramref name="dt"/>; when the total is strictly above the interval, keeps only the
    /// remainder and returns true (once, however many intervals passed).
    /// An interval of 0 or less reports every positive step.
    /// </summary>
    public bool Update(float dt)
    {
        _time += dt;
        if (_time > _interval)
        {
            // A non-positive interval would turn the remainder into NaN and stop the counter for good.
            _time = _interval > 0f ? _time % _interval : 0f;
            return true;
        }

        return false;
    }
}
