using Orla;

namespace Kesto;

/// <summary>
/// Executes <see cref="EventName"/> (no arguments) on its own scene object through the event bus
/// <see cref="Duration"/> seconds after it becomes active; deactivation stops it, reactivation
/// restarts the full duration.
/// </summary>
public class KEventTimer : Component, IPlayable
{
    /// <summary>The default finish event.</summary>
    public const string DefaultEventName = "OnEventTimerEnd";

    /// <summary>Seconds from start to finish (set in the scene editor).</summary>
    public float Duration = 1f;

    /// <summary>Event executed on the timer's own scene object at the finish (set in the scene editor).</summary>
    public string EventName = DefaultEventName;

    // Bound to this timer's Finish; a copy schedules its own.
    [DoNotCopy] private KScheduledEvent? _scheduledEvent;

    /// <summary>Whether it has a scheduled event that is running.</summary>
    public bool IsPlay => _scheduledEvent is { IsPlay: true };

    /// <summary>Starts the full duration again.</summary>
    public virtual void Play()
    {
        if (_scheduledEvent is not null)
        {
            _scheduledEvent.Reset(Duration);
            _scheduledEvent.Play();
            return;
        }

        _scheduledEvent = KScheduler.Instance.Schedule(Duration, Finish);
    }

    /// <summary>Holds the running time.</summary>
    public virtual void Pause() => _scheduledEvent?.Pause();

    /// <summary>Continues after a pause.</summary>
    public virtual void Resume() => _scheduledEvent?.Resume();

    /// <summary>Stops and executes <see cref="EventName"/> on the timer's scene object.</summary>
    public virtual void Finish()
    {
        Stop();
        KEventHandler.ExecuteEvent(SceneObject, EventName);
    }

    /// <summary>Holds and rewinds.</summary>
    public virtual void Stop()
    {
        if (_scheduledEvent is null)
            return;
        _scheduledEvent.Pause();
        _scheduledEvent.ResetTime();
    }

    /// <inheritdoc/>
    protected override void OnActivate() => Play();

    /// <inheritdoc/>
    protected override void OnDeactivate() => Stop();
}
