namespace Kesto;

/// <summary>
/// One scheduled call on a <see cref="KScheduler"/>: a one-shot after a delay or a repeat at an
/// interval. The caller keeps it as the handle to pause, resume, stop, finish, re-time or cancel
/// it. A new event is paused and not listed; <see cref="Play"/> or <see cref="Repeat"/> lists it.
/// Main thread only.
/// </summary>
public abstract class KScheduledEvent : IPlayable
{
    private readonly KScheduler _scheduler;
    private bool _pause = true;
    private float _duration;
    private float _currentTime;
    private float _deltaTime;
    private float _timeScale = 1f;
    private bool _repeat;

    /// <summary>A paused, unlisted event with <paramref name="delay"/> as its duration.</summary>
    protected KScheduledEvent(KScheduler scheduler, float delay)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        _scheduler = scheduler;
        _duration = delay;
    }

    /// <summary>The scheduler that lists this event.</summary>
    public KScheduler Scheduler => _scheduler;

    /// <summary>Not paused.</summary>
    public bool IsPlay => !_pause;

    /// <summary>Paused (or never started).</summary>
    public bool IsPause => _pause;

    /// <summary>Whether it repeats instead of firing once.</summary>
    public bool IsRepeat => _repeat;

    /// <summary>Delay of a one-shot, interval of a repeat, in seconds.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Time accumulated towards <see cref="Duration"/>.</summary>
    public float CurrentTime => _currentTime;

    /// <summary>Time added by the last update, after the event's own time scale.</summary>
    public float DeltaTime => _deltaTime;

    /// <summary>The event's own speed factor (1 by default).</summary>
    public float TimeScale => _timeScale;

    /// <summary>0 while paused; otherwise the time left until the next firing.</summary>
    public float RemainingTime => _pause ? 0f : _duration - _currentTime;

    /// <summary>Makes it a one-shot and starts it.</summary>
    public virtual void Play()
    {
        _repeat = false;
        SetPause(false);
    }

    /// <summary>Holds it; it leaves the scheduler's list at the next pass.</summary>
    public virtual void Pause() => SetPause(true);

    /// <summary>Starts it again, keeping one-shot or repeat and the accumulated time.</summary>
    public virtual void Resume() => SetPause(false);

    /// <summary>Holds it and rewinds to 0.</summary>
    public virtual void Stop()
    {
        SetPause(true);
        _currentTime = 0f;
    }

    /// <summary>Holds it, rewinds, and fires it at once.</summary>
    public virtual void Finish()
    {
        SetPause(true);
        _currentTime = 0f;
        _deltaTime = 0f;
        Execute();
    }

    /// <summary>What firing does; the base does nothing.</summary>
    protected virtual void Execute()
    {
    }

    /// <summary>Makes it a repeat and starts it.</summary>
    public void Repeat()
    {
        _repeat = true;
        SetPause(false);
    }

    /// <summary>One-shot, times 0, own scale 1, paused; stays listed until the next pass unlists paused events.</summary>
    public void Reset()
    {
        _repeat = false;
        _currentTime = 0f;
        _deltaTime = 0f;
        _timeScale = 1f;
        _pause = true;
    }

    /// <summary>As <see cref="Reset()"/>, with a new duration.</summary>
    public void Reset(float length)
    {
        Reset();
        _duration = length;
    }

    /// <summary>Rewinds to 0.</summary>
    public void ResetTime() => _currentTime = 0f;

    /// <summary>Sets the accumulated time, at most <see cref="Duration"/>.</summary>
    public void SetTime(float time) => _currentTime = Math.Min(time, _duration);

    /// <summary>Sets the event's own speed factor.</summary>
    public void SetPlaySpeed(float speed) => _timeScale = speed;

    /// <summary>
    /// One step, called by the scheduler's pass with the frame time. A one-shot pauses itself
    /// before it fires. A repeat fires as many times as whole intervals have accumulated,
    /// re-reading its interval after every call, and stops catching up as soon as a callback
    /// pauses or stops it.
    /// </summary>
    public void Update(float time)
    {
        if (_pause)
            return;

        _deltaTime = _timeScale * time;
        _currentTime += _deltaTime;

        if (!_repeat)
        {
            if (_currentTime >= _duration)
            {
                SetPause(true);
                _currentTime = 0f;
                _deltaTime = 0f;
                Execute();
            }

            return;
        }

        if (_duration <= 0f)
        {
            Execute();
            return;
        }

        while (!_pause && _duration > 0f && _currentTime >= _duration)
        {
            _currentTime -= _duration;
            Execute();
        }
    }

    // The one place that changes _pause: pausing lists the event for removal at the next pass,
    // starting takes it off that list and lists it as active if it is not already.
    private void SetPause(bool pause)
    {
        if (pause == _pause)
            return;
        _pause = pause;
        if (pause)
            _scheduler.ListForRemoval(this);
        else
            _scheduler.ListAsActive(this);
    }
}
