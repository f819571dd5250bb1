/*
 * Fixes the timing rules of TweenRunner, Sequence and FloatTween by passing scaled and unscaled
 * seconds straight to Update. ValueTo makes linear tweens on the shared _value field and Run
 * advances the runner in small equal steps, so expected values follow from simple proportions.
 * Single long updates check that nothing is skipped or repeated when a frame overshoots. xUnit
 * makes a new instance per test, so _runner and _value start fresh each time.
 */
using System.Numerics;
using Orla.Tweens;

namespace Orla.Tests.Tweens;

/// <summary>Sequences and the runner, driven with explicit frame times (no engine).</summary>
public sealed class SequenceTests
{
    private readonly TweenRunner _runner = new();
    private float _value;

    /// <summary>
    /// Takes a getter rather than a number, so the tween can read its start value when it begins.
    /// </summary>
    private FloatTween ValueTo(float to, float duration) =>
        new FloatTween(() => _value, v => _value = v, to, duration) { Ease = EaseCurve.Linear };

    /// <summary>
    /// The margin of 1e-4 stops rounding in t from adding an extra step: 0.5 seconds at 0.1 is five
    /// updates even if the sum lands just below 0.5.
    /// </summary>
    private void Run(float seconds, float step = 0.1f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += step)
        {
            _runner.Update(step, step);
        }
    }

    [Fact]
    public void Append_join_insert_interval_and_callbacks_follow_the_timeline()
    {
        var events = new List<string>();
        float other = 0f;
        Sequence seq = _runner.Sequence("timeline");
        seq.Append(ValueTo(10f, 1f));                                         // 0 .. 1
        seq.Join(new FloatTween(() => other, v => other = v, 4f, 0.5f) { Ease = EaseCurve.Linear }); // 0 .. 0.5
        seq.AppendInterval(1f);                                               // 1 .. 2
        seq.AppendCallback(() => events.Add("after interval at " + _value));  // 2
        seq.InsertCallback(0.5f, () => events.Add("half"));
        seq.WhenComplete(() => events.Add("done"));

        // One second of tween plus one of interval. The joined tween runs beside the first, and
        // callbacks take no time.
        Assert.Equal(2f, seq.Duration, 4);

        Run(0.5f);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(4f, other, 3);
        Assert.Equal(new[] { "half" }, events);

        // Brings the total to 2.1, just past the end at 2, so rounding cannot leave the last
        // callbacks waiting.
        Run(1.6f);
        Assert.Equal(10f, _value, 3);
        Assert.Equal(new[] { "half", "after interval at 10", "done" }, events);
        Assert.True(seq.IsKilled); // auto-kill by default
        Assert.Null(_runner.Find("timeline"));
    }

    [Fact]
    public void Start_values_are_taken_when_a_part_begins_not_when_it_is_made()
    {
        Sequence seq = _runner.Sequence();
        seq.Append(ValueTo(10f, 1f));
        seq.Append(ValueTo(0f, 1f)); // starts from 10, the value reached by the first part

        // Half a second into the second part, halfway from 10 to 0, gives 5. A start value read at
        // creation would have been 0 and the value would have stayed there.
        Run(1.5f);
        Assert.Equal(5f, _value, 3);
    }

    [Fact]
    public void A_frame_longer_than_the_sequence_still_lands_every_part_and_fires_every_callback_once()
    {
        int calls = 0;
        Sequence seq = _runner.Sequence();
        seq.Append(ValueTo(3f, 0.2f));
        seq.AppendCallback(() => calls++);
        seq.Append(ValueTo(7f, 0.2f));

        // The first update covers the whole 0.4 seconds at once. The second shows that a finished
        // sequence does not fire its callback again.
        _runner.Update(5f, 5f);
        _runner.Update(5f, 5f);

        Assert.Equal(7f, _value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Kept_sequence_stays_findable_after_completion_and_can_restart()
    {
        int completions = 0;
        // Without this the runner would kill the sequence on completion, and neither Find nor
        // Restart could be used as below.
        Sequence seq = _runner.Sequence("CorrectQuiz").WithAutoKill(false).WhenComplete(() => completions++);
        seq.Append(ValueTo(4f, 0.4f));

        Run(1f);
        Assert.Same(seq, _runner.Find("CorrectQuiz"));
        Assert.True(seq.IsComplete);
        Assert.Equal(1, completions);

        _value = 0f;
        seq.Restart();
        // 0.2 of 0.4 seconds is halfway to 4, about 2. The next 0.3 seconds go past the end and
        // complete it a second time.
        Run(0.2f);
        Assert.InRange(_value, 1.9f, 2.1f);
        Run(0.3f);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Loops_restart_from_the_start_values_and_complete_after_the_last_round()
    {
        int ticks = 0;
        int completions = 0;
        Sequence pulse = _runner.Sequence("Banner").WithLoops(3).WhenComplete(() => completions++);
        pulse.Append(ValueTo(10f, 1f));
        pulse.AppendCallback(() => ticks++);

        // One and a half rounds: the second starts from 0 again, so the value is 5 instead of
        // staying at 10.
        Run(1.5f);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(1, ticks);

        Run(1f);
        Assert.Equal(2, ticks);
        Assert.Equal(0, completions);

        // Half a round is left at 2.5 seconds. The extra time must not start a fourth round.
        _runner.Update(5f, 5f); // one long frame finishes the last round, not more
        Assert.Equal(3, ticks);
        Assert.Equal(1, completions);
        Assert.Equal(10f, _value);

        // A loop count of -1 never completes. 10.25 / 0.5 is 20.5, so 20 full rounds are counted.
        FloatTween forever = _runner.Play(ValueTo(1f, 0.5f)).WithLoops(-1);
        _runner.Update(10.25f, 10.25f);
        Assert.False(forever.IsComplete);
        Assert.Equal(20, forever.CompletedLoops);
    }

    [Fact]
    public void Kill_by_id_stops_without_completing_unless_asked()
    {
        int completions = 0;
        _runner.Sequence("a").Append(ValueTo(10f, 1f)).WhenComplete(() => completions++);
        Run(0.5f);

        // Kill returns how many tweens it stopped, so the same id gives 0 the second time.
        Assert.Equal(1, _runner.Kill("a"));
        Run(1f);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(0, completions);
        Assert.Equal(0, _runner.Kill("a"));

        _runner.Sequence("b").Append(ValueTo(-1f, 1f)).WhenComplete(() => completions++);
        // No update has run yet, so completing must itself move the value to its end and fire the
        // callback.
        Assert.Equal(1, _runner.Kill("b", complete: true));
        Assert.Equal(-1f, _value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Unscaled_tweens_move_while_scaled_time_stands_still()
    {
        float scaled = 0f;
        _runner.Play(new FloatTween(() => scaled, v => scaled = v, 1f, 1f) { Ease = EaseCurve.Linear });
        _runner.Play(ValueTo(1f, 1f)).WithUnscaledTime();

        for (int i = 0; i < 5; i++)
        {
            // Zero scaled seconds with 0.1 unscaled, five times over, moves only the unscaled
            // tween: 5 * 0.1 = 0.5.
            _runner.Update(0f, 0.1f);
        }

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, _value, 3);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_of_the_frame_runs()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        Log.MessageLogged += OnLog;
        try
        {
            // Added before the healthy tween, so the runner has to carry on past the exception to
            // bring _value to 1.
            _runner.Sequence("bad").AppendCallback(() => throw new InvalidOperationException("boom"));
            _runner.Play(ValueTo(1f, 0.1f));
            _runner.Update(0.2f, 0.2f);
        }
        finally
        {
            // The event is static, so a handler left behind would outlive this test.
            Log.MessageLogged -= OnLog;
        }

        Assert.Equal(1f, _value);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Parts_belong_to_one_sequence_and_must_not_have_run()
    {
        FloatTween part = ValueTo(1f, 1f);
        Sequence first = _runner.Sequence().Append(part);
        Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(part));
        // A sequence cannot contain itself either.
        Assert.Throws<InvalidOperationException>(() => first.Append(first));

        FloatTween ran = _runner.Play(ValueTo(2f, 1f));
        // Moves the tween 0.1 seconds into its run, which is enough to bar it from a sequence.
        _runner.Update(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(ran));
    }

    [Fact]
    public void Tweens_made_by_a_callback_start_on_the_next_update()
    {
        Vector3 v = Vector3.Zero;
        _runner.Sequence().AppendCallback(() =>
            _runner.Play(new Vector3Tween(() => v, x => v = x, Vector3.One, 0.1f) { Ease = EaseCurve.Linear }));

        // The callback makes the tween during this update, which must not advance it. The next
        // 0.05 of its 0.1 seconds brings it to 0.5.
        _runner.Update(0.05f, 0.05f);
        Assert.Equal(Vector3.Zero, v);
        _runner.Update(0.05f, 0.05f);
        Assert.Equal(0.5f, v.X, 3);
    }
}
