using Orla;

namespace Kesto;

/// <summary>
/// Calls functions later: once after a delay or repeatedly at an interval, with up to seven
/// captured arguments, and runs plain per-frame callbacks. One pass runs per frame; its frame
/// time comes from the clock given to the constructor (the engine's scaled frame time for
/// <see cref="Instance"/>), so tests can drive a scheduler without an engine.
/// </summary>
/// <remarks>
/// The pass, in order: (1) read the frame time; (2) unlist the events listed for removal;
/// (3) update every active event with the frame time, from the most recently added to the
/// first, over the entries present when the step began; (4) unlist the per-frame callbacks
/// cancelled since the last pass; (5) call every per-frame callback, last added first.
/// Removals wait for the next pass, so the lists are never shortened while walked, and a pass
/// allocates nothing. A callback that throws ends the pass (later events and the per-frame
/// callbacks are skipped until the next one) and is written to the engine's error log.
/// Everything but the creation of <see cref="Instance"/> belongs to the main thread.
/// </remarks>
public sealed partial class KScheduler
{
    internal const string RepeatDelayIsZeroMessage = "[Warning] Repeat Delay is Zero. Function Call Just Once.";

    private readonly Func<float> _clock;
    private readonly List<KScheduledEvent> _active_events = new();
    private readonly List<KScheduledEvent> _remove_events = new();
    private readonly List<Action> _updateObjects = new();
    private readonly List<Action> _removeObjects = new();
    private float _delta_time;

    /// <summary>A scheduler whose passes read the frame time from <paramref name="clock"/>.</summary>
    public KScheduler(Func<float> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>The frame time used by the last pass.</summary>
    public float DeltaTime => _delta_time;

    /// <summary>The events updated each pass, in order of addition.</summary>
    public IReadOnlyList<KScheduledEvent> ActiveEvents => _active_events;

    /// <summary>The events to unlist at the start of the next pass.</summary>
    public IReadOnlyList<KScheduledEvent> RemoveEvents => _remove_events;

    /// <summary>
    /// Lists <paramref name="handle"/>'s event for removal at the next pass if it is active, and
    /// clears the variable in every case. The event's own running flag is left as it is. An event
    /// that the current pass has still to update fires once more in that pass.
    /// </summary>
    public void Cancel<T>(ref T? handle)
        where T : KScheduledEvent
    {
        if (handle is not null && _active_events.Contains(handle))
            _remove_events.Add(handle);
        handle = null;
    }

    /// <summary>Calls <paramref name="callback"/> at the end of every pass, after the events, last added first.</summary>
    public void AddUpdatable(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _updateObjects.Add(callback);
    }

    /// <summary>Takes <paramref name="callback"/> (its first equal entry) out of the per-frame callbacks at the next pass.</summary>
    public void CancelUpdatable(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _removeObjects.Add(callback);
    }

    /// <summary>Runs one pass (see the class remarks). Called once per frame by the scheduler's driver.</summary>
    public void Update()
    {
        _delta_time = _clock();
        try
        {
            if (_remove_events.Count > 0)
            {
                foreach (var scheduled in _remove_events)
                    _active_events.Remove(scheduled);
                _remove_events.Clear();
            }

            for (var i = _active_events.Count - 1; i >= 0; i--)
            {
                // Only a nested pass could shorten the list; never index past its end.
                if (i < _active_events.Count)
                    _active_events[i].Update(_delta_time);
            }

            if (_removeObjects.Count > 0)
            {
                foreach (var callback in _removeObjects)
                    _updateObjects.Remove(callback);
                _removeObjects.Clear();
            }

            for (var i = _updateObjects.Count - 1; i >= 0; i--)
            {
                if (i < _updateObjects.Count)
                    _updateObjects[i]();
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "KScheduler pass");
        }
    }

    internal void ListForRemoval(KScheduledEvent scheduled) => _remove_events.Add(scheduled);

    internal void ListAsActive(KScheduledEvent scheduled)
    {
        _remove_events.Remove(scheduled);
        if (!_active_events.Contains(scheduled))
            _active_events.Add(scheduled);
    }
}
