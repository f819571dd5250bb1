/*
 * Checks the scheduler's timing rules without engine frames: each test owns a KScheduler that
 * reads its frame time from a delegate, and Pass sets that time and runs one Update. Events are
 * updated from the newest to the oldest, and per-frame callbacks follow them. The expected call
 * lists therefore often read in reverse of the scheduling order. The handles returned by Schedule
 * and Repeat pause, stop, replay or finish an event, and most changes are observed in a later
 * Pass.
 */
using Orla;

namespace Kesto.Tests.core;

[Collection(FrameworkCollection.Name)]
public sealed class KSchedulerTests
{
    private readonly List<string> _calls = new();
    private float _frame = 0.1f;
    private readonly KScheduler _scheduler;

    /// <summary>
    /// The lambda reads the field when it is called, so the scheduler sees the value Pass has just
    /// set.
    /// </summary>
    public KSchedulerTests() => _scheduler = new KScheduler(() => _frame);

    private void Pass(float frame)
    {
        _frame = frame;
        _scheduler.Update();
    }

    [Fact]
    public void Equal_delays_fire_last_scheduled_first_and_one_shots_fire_once()
    {
        _scheduler.Schedule(0.5f, () => _calls.Add("A"));
        _scheduler.Schedule(0.5f, () => _calls.Add("B"));

        Pass(0.4f);
        Assert.Empty(_calls);
        Pass(0.1f);
        // A further full second shows that fired one-shots do not come back.
        Pass(1f);
        Assert.Equal(new[] { "B", "A" }, _calls);
        Assert.Empty(_scheduler.ActiveEvents);
    }

    [Fact]
    public void A_stopped_clock_freezes_timed_events_but_not_immediate_ones()
    {
        _scheduler.Schedule(0f, () => _calls.Add("now"));
        var timed = _scheduler.Schedule(0.1f, () => _calls.Add("timed"));

        // A delay of zero is due even when no time passes, and the second pass shows that it fires
        // once.
        Pass(0f);
        Pass(0f);

        Assert.Equal(new[] { "now" }, _calls);
        Assert.Equal(0f, timed.CurrentTime);
    }

    [Fact]
    public void Repeat_catches_up_within_one_pass()
    {
        var repeat = _scheduler.Repeat(0.5f, () => _calls.Add("tick"))!;

        // 1.2 s holds two intervals of 0.5 s, so the callback runs twice in one pass and the
        // remaining 0.2 s counts towards the next tick.
        Pass(1.2f);

        Assert.Equal(2, _calls.Count);
        Assert.Equal(0.2f, repeat.CurrentTime, 4);
        Assert.True(repeat.IsPlay);
    }

    [Fact]
    public void A_callback_that_pauses_or_retimes_its_repeat_ends_the_catch_up()
    {
        // Declared before the call because the callback uses its own handle. It is set by the time
        // the callback runs, which is not until Pass.
        KScheduledEventInst? pausing = null;
        pausing = _scheduler.Repeat(0.1f, () =>
        {
            _calls.Add("paused");
            pausing!.Pause();
        });
        KScheduledEventInst? retimed = null;
        retimed = _scheduler.Repeat(0.1f, () =>
        {
            _calls.Add("zeroed");
            retimed!.Duration = 0f;
        });

        // One second would allow ten ticks of 0.1 s, but each callback is called once: a pause or
        // a zero Duration must end the loop over the remaining time.
        Pass(1f);

        Assert.Equal(new[] { "zeroed", "paused" }, _calls);
    }

    [Fact]
    public void Repeat_without_interval_warns_runs_once_and_returns_none()
    {
        using var log = new LogCapture();

        var handle = _scheduler.Repeat(0f, (string text) => _calls.Add(text), "once");
        Pass(1f);

        // No handle comes back for a zero interval, so callers of Repeat must be ready for null.
        Assert.Null(handle);
        Assert.Equal(new[] { "once" }, _calls);
        Assert.Contains((LogLevel.Warning, "[Warning] Repeat Delay is Zero. Function Call Just Once."), log.Lines);
    }

    [Fact]
    public void Play_speed_scales_the_event_time()
    {
        var fast = _scheduler.Schedule(1f, () => _calls.Add("fast"));
        fast.SetPlaySpeed(2f);

        // At double speed 0.4 s counts as 0.8 s and the next 0.1 s brings it to the full 1 s.
        Pass(0.4f);
        Assert.Empty(_calls);
        Pass(0.1f);
        Assert.Equal(new[] { "fast" }, _calls);
    }

    [Fact]
    public void Pause_and_resume_in_one_frame_keep_one_listing_and_the_time()
    {
        var scheduled = _scheduler.Schedule(1f, () => _calls.Add("fired"));
        Pass(0.5f);

        scheduled.Pause();
        // A paused event reports 0 here although half a second is still to run, so a zero does not
        // mean that it has fired.
        Assert.Equal(0f, scheduled.RemainingTime);
        scheduled.Resume();
        Pass(0.25f);

        // Resuming before the next pass has to withdraw the pending removal without listing the
        // event twice, or it would be dropped or updated twice per pass.
        Assert.Single(_scheduler.ActiveEvents);
        Assert.Empty(_scheduler.RemoveEvents);
        Assert.Equal(0.75f, scheduled.CurrentTime, 5);
        Assert.Equal(0.25f, scheduled.RemainingTime, 5);
    }

    [Fact]
    public void Stop_then_Play_restarts_from_zero()
    {
        var scheduled = _scheduler.Schedule(1f, () => _calls.Add("fired"));
        Pass(0.75f);
        scheduled.Stop();
        // Time that passes while stopped is not counted, and Play discards the 0.75 s from before.
        // The event then needs 0.75 + 0.25 s again.
        Pass(0.75f);
        scheduled.Play();
        Pass(0.75f);
        Assert.Empty(_calls);
        Pass(0.25f);
        Assert.Equal(new[] { "fired" }, _calls);
    }

    [Fact]
    public void A_fired_one_shot_fires_again_after_Play()
    {
        var scheduled = _scheduler.Schedule(0.5f, () => _calls.Add("fired"));
        Pass(0.5f);
        // The handle stays usable after firing: Play lists the event again with its full 0.5 s
        // ahead.
        scheduled.Play();
        Pass(0.4f);
        Pass(0.1f);
        Assert.Equal(new[] { "fired", "fired" }, _calls);
    }

    [Fact]
    public void Finish_fires_at_once_and_not_at_the_due_time()
    {
        var scheduled = _scheduler.Schedule(1f, () => _calls.Add("fired"));
        scheduled.Finish();
        // Both passes exceed the 1 s delay, so a single entry shows that Finish leaves no second
        // firing behind.
        Pass(2f);
        Pass(2f);
        Assert.Equal(new[] { "fired" }, _calls);
        Assert.True(scheduled.IsPause);
    }

    [Fact]
    public void Cancel_clears_the_handle_and_stops_later_firings()
    {
        KScheduledEventInst? handle = _scheduler.Repeat(0.1f, () => _calls.Add("tick"));
        Pass(0.1f);
        // Passed by ref so that the caller's variable becomes null and cannot be used on a
        // cancelled event by mistake.
        _scheduler.Cancel(ref handle);
        Pass(0.1f);
        Pass(0.1f);

        Assert.Null(handle);
        Assert.Equal(new[] { "tick" }, _calls);

        KScheduledEventInst? none = null;
        // Cancelling an empty handle is allowed and does nothing.
        _scheduler.Cancel(ref none);
    }

    [Fact]
    public void A_cancel_inside_a_pass_spares_an_event_still_to_update()
    {
        KScheduledEventInst? older = _scheduler.Schedule(0.1f, () => _calls.Add("older"));
        // Being newer, this event is updated first and cancels the older one before its turn. The
        // older one still fires in this pass, so code that cancels from a callback must expect one
        // more call.
        _scheduler.Schedule(0.1f, () =>
        {
            _calls.Add("newer");
            _scheduler.Cancel(ref older);
        });

        Pass(0.1f);

        Assert.Equal(new[] { "newer", "older" }, _calls);
    }

    [Fact]
    public void Events_added_during_a_pass_are_first_updated_in_the_next()
    {
        _scheduler.Schedule(0f, () =>
        {
            _calls.Add("first");
            // Even with no delay, an event added inside a pass waits for the next one, so a
            // callback that reschedules itself cannot keep a pass from ending.
            _scheduler.Schedule(0f, () => _calls.Add("added"));
        });

        Pass(0.1f);
        Assert.Equal(new[] { "first" }, _calls);
        Pass(0.1f);
        Assert.Equal(new[] { "first", "added" }, _calls);
    }

    [Fact]
    public void A_failing_callback_ends_the_pass_and_goes_to_the_error_log()
    {
        using var log = new LogCapture();
        _scheduler.AddUpdatable(() => _calls.Add("frame"));
        _scheduler.Schedule(0.1f, () => _calls.Add("older"));
        _scheduler.Repeat(0.1f, () => throw new InvalidOperationException("repeat broke"));
        _scheduler.Schedule(0.1f, () => throw new InvalidOperationException("once broke"));

        // The newest event raises first, so the repeat, the older event and the per-frame callback
        // are not reached. The exception goes to the log and not to the caller of Update.
        Pass(0.1f);
        Assert.Empty(_calls);
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains("once broke"));

        // The one-shot paused itself before it raised; the repeat stays listed and raises again.
        Pass(0.1f);
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains("repeat broke"));
        Assert.Empty(_calls);
        // The older event and the repeat are left. The older one is still waiting because the
        // repeat, which comes before it, ended this pass too.
        Assert.Equal(2, _scheduler.ActiveEvents.Count);
    }

    [Fact]
    public void Per_frame_callbacks_run_after_events_last_added_first_until_cancelled()
    {
        void First() => _calls.Add("first");
        void Second() => _calls.Add("second");
        _scheduler.AddUpdatable(First);
        _scheduler.AddUpdatable(Second);
        _scheduler.Schedule(0f, () => _calls.Add("event"));

        Pass(0.1f);
        // Naming the method again makes a new delegate, so the callback is found by delegate
        // equality and not by reference.
        _scheduler.CancelUpdatable(First);
        Pass(0.1f);

        Assert.Equal(new[] { "event", "second", "first", "second" }, _calls);
    }

    [Fact]
    public void Every_arity_captures_its_arguments_when_scheduled()
    {
        var seen = new List<string>();
        var value = 1;
        _scheduler.Schedule(0f, () => seen.Add("0"));
        _scheduler.Schedule(0f, (int a) => seen.Add($"{a}"), value);
        _scheduler.Schedule(0f, (int a, int b) => seen.Add($"{a}{b}"), value, 2);
        _scheduler.Schedule(0f, (int a, int b, int c) => seen.Add($"{a}{b}{c}"), value, 2, 3);
        _scheduler.Schedule(0f, (int a, int b, int c, int d) => seen.Add($"{a}{b}{c}{d}"), value, 2, 3, 4);
        _scheduler.Schedule(0f, (int a, int b, int c, int d, int e) => seen.Add($"{a}{b}{c}{d}{e}"), value, 2, 3, 4, 5);
        _scheduler.Schedule(0f, (int a, int b, int c, int d, int e, int f) => seen.Add($"{a}{b}{c}{d}{e}{f}"), value, 2, 3, 4, 5, 6);
        var last = _scheduler.Repeat(1f, (int a, int b, int c, int d, int e, int f, string g) => seen.Add($"{a}{b}{c}{d}{e}{f}{g}"), value, 2, 3, 4, 5, 6, "7")!;
        // Changed after scheduling: the expected strings still begin with 1 because the arguments
        // were stored at the time of the call.
        value = 9;

        Pass(1f);

        // The repeat was added last and so comes first, ticking once as its 1 s interval has just
        // passed.
        Assert.Equal(new[] { "1234567", "123456", "12345", "1234", "123", "12", "1", "0" }, seen);
        Assert.Equal("7", last.Arg7);
    }
}
