/*
 * Tests routines, which are iterators started on a component and resumed by engine frames. The
 * small iterators at the end write to the shared Journal when they get past a yield, and the tests
 * compare its entries after a chosen number of frames. What an iterator yields decides the wait:
 * null, a wait object, another iterator or routine, or a task. The Host component owns the
 * routines, so its state decides whether they may start and go on.
 */
using System.Collections;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    private readonly Host _host;

    public RoutineTests() => _host = SceneObject.Create("Host").AddComponent<Host>();

    [Fact]
    public void Runs_to_the_first_yield_inside_the_call_then_once_per_frame()
    {
        var routine = _host.StartRoutine(Steps(3));
        // Take also empties the journal, so the next check sees just the entries written since.
        Assert.Equal(new[] { "step0" }, Journal.Take());
        Engine.Step(0.01f);
        Assert.Equal(new[] { "step1" }, Journal.Take());
        // The first of these frames writes both "step2" and "end", since the last step has no
        // yield after it. The second shows that a finished routine is not run again.
        Engine.StepFrames(2, 0.01f);
        Assert.Equal(new[] { "step2", "end" }, Journal.Take());
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var wait = new WaitSeconds(0.5f);
        var scaled = _host.StartRoutine(WaitThen(wait, "scaled"));
        var real = _host.StartRoutine(WaitThen(new WaitRealSeconds(0.5f), "real"));
        Time.TimeScale = 0f;
        // One second of real time passes while scaled time stands still, so only the real wait of
        // 0.5 seconds ends.
        Engine.StepFrames(10, 0.1f);
        Assert.Equal(new[] { "real" }, Journal.Take());
        Assert.True(scaled.IsRunning);

        Time.TimeScale = 2f;
        // At time scale 2 a frame counts as 0.2 seconds. Two frames give 0.4, still short of 0.5,
        // and the third passes it with 0.6.
        Engine.StepFrames(2, 0.1f);
        Assert.Empty(Journal.Take());
        Engine.Step(0.1f);
        Assert.Equal(new[] { "scaled" }, Journal.Take());

        // The same wait instance serves another routine without change.
        _host.StartRoutine(WaitThen(wait.Reset(0.2f), "again"));
        // One frame of 0.1 at time scale 2 just covers the new wait of 0.2 seconds.
        Engine.Step(0.1f);
        Assert.Equal(new[] { "again" }, Journal.Take());
    }

    [Fact]
    public void Wait_until_and_while_check_at_once_then_each_frame()
    {
        bool open = false;
        _host.StartRoutine(WaitThen(new WaitUntil(() => open), "until"));
        _host.StartRoutine(WaitThen(new WaitWhile(() => !open), "while"));
        _host.StartRoutine(WaitThen(new WaitUntil(() => true), "at once"));
        Assert.Equal(new[] { "at once" }, Journal.Take());
        Engine.StepFrames(3, 0.01f);
        Assert.Empty(Journal.Take());
        open = true;
        Engine.Step(0.01f);
        // Both conditions come true in the same frame, and the routines resume in the order they
        // were started.
        Assert.Equal(new[] { "until", "while" }, Journal.Take());
    }

    [Fact]
    public void Nested_routines_run_inline_and_the_outer_one_continues_after_them()
    {
        _host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "step0" }, Journal.Take());
        Engine.StepFrames(2, 0.01f);
        Assert.Equal(new[] { "step1", "end", "outer done" }, Journal.Take());

        var inner = _host.StartRoutine(Steps(5));
        _host.StartRoutine(AwaitRoutine(inner));
        Journal.Clear();
        // Stopping a routine counts as its end for whoever waits on it, so the outer routine goes
        // on in the next frame instead of waiting forever.
        _host.StopRoutine(inner);
        Engine.Step(0.01f);
        Assert.Equal(new[] { "awaited" }, Journal.Take());
    }

    [Fact]
    public void Routines_stop_when_the_object_becomes_inactive_or_is_destroyed_but_not_when_disabled()
    {
        var a = _host.StartRoutine(Forever());
        _host.Enabled = false;
        Engine.Step(0.01f);
        Assert.True(a.IsRunning);
        _host.Enabled = true;

        _host.SceneObject.SetActive(false);
        // No frame is run in between: deactivating the object stops the routine at once.
        Assert.False(a.IsRunning);
        _host.SceneObject.SetActive(true);

        var b = _host.StartRoutine(Forever());
        var c = _host.StartRoutine(Forever());
        _host.StopAllRoutines();
        Assert.False(b.IsRunning || c.IsRunning);

        var d = _host.StartRoutine(Forever());
        SceneObject.DestroyImmediate(_host.SceneObject);
        Assert.False(d.IsRunning);

        // The host is already destroyed. The call still returns a routine object, but one that is
        // not running, and logs an error instead of throwing.
        var refused = _host.StartRoutine(Forever());
        Assert.False(refused.IsRunning);
        Assert.Contains(Errors, e => e.Contains("not started"));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stops_alone()
    {
        // Throws yields once first, so the exception comes up inside Engine.Step and not in this
        // call. The good routine, started later, must still get its turn.
        var bad = _host.StartRoutine(Throws());
        var good = _host.StartRoutine(Forever());
        Engine.Step(0.01f);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Contains(Errors, e => e.Contains("Routine") && e.Contains("'Host'") && e.Contains("bad routine"));
    }

    [Fact]
    public void Yielding_a_task_waits_for_its_completion()
    {
        var tcs = new TaskCompletionSource();
        _host.StartRoutine(WaitThen(tcs.Task, "task"));
        // The task is still open during this frame, so the routine must stay where it is.
        Engine.Step(0.01f);
        Assert.Empty(Journal.Take());
        tcs.SetResult();
        Engine.Step(0.01f);
        Assert.Equal(new[] { "task" }, Journal.Take());
    }

    /// <summary>
    /// Yields between steps but not after the last one, so a count of 3 needs two frames after the
    /// start. A count of 0 would write just "end".
    /// </summary>
    private static IEnumerator Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Journal.Add("step" + i);
            if (i < count - 1)
            {
                yield return null;
            }
        }

        Journal.Add("end");
    }

    private static IEnumerator Outer()
    {
        Journal.Add("outer");
        yield return Steps(2);
        Journal.Add("outer done");
    }

    private static IEnumerator AwaitRoutine(Routine other)
    {
        yield return other;
        Journal.Add("awaited");
    }

    /// <summary>
    /// The wait is typed as object so that wait objects and tasks can go through the same helper.
    /// </summary>
    private static IEnumerator WaitThen(object wait, string label)
    {
        yield return wait;
        Journal.Add(label);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("bad routine");
    }

    private sealed class Host : Component
    {
    }
}
