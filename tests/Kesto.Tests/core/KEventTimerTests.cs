/*
 * Checks that a KEventTimer counts game time while its scene object is active, then raises a named
 * event on that object through KEventHandler. The tests register a handler, advance the engine
 * with Step and compare the firing with the due time. A Step is worth 0.1 s here, so a 2 s timer
 * is due on step 20, and the tests look just before and at that step.
 */
using Orla;

namespace Kesto.Tests.core;

public sealed class KEventTimerTests : FrameworkTest
{
    [Fact]
    public void Raises_its_event_on_its_scene_object_after_the_duration()
    {
        var host = SceneObject.Create("timer");
        // Kept inactive while Duration is set, so activation starts the count with 2 s in place.
        host.SetActive(false);
        var timer = host.AddComponent<KEventTimer>();
        timer.Duration = 2f;
        var ends = new List<float>();
        KEventHandler.RegisterEvent(host, "OnEventTimerEnd", () => ends.Add(Time.GameTime));

        host.SetActive(true);
        Assert.True(timer.IsPlay);
        Step(19);
        Assert.Empty(ends);
        Step();
        Assert.Equal(2f, Assert.Single(ends), 4);
        Assert.False(timer.IsPlay);
        Step(30);
        Assert.Single(ends);
    }

    [Fact]
    public void Deactivation_prevents_the_event_and_reactivation_restarts_the_full_duration()
    {
        var host = SceneObject.Create("timer");
        host.SetActive(false);
        var timer = host.AddComponent<KEventTimer>();
        timer.Duration = 2f;
        timer.EventName = "Done";
        var ends = new List<float>();
        KEventHandler.RegisterEvent(host, "Done", () => ends.Add(Time.GameTime));

        host.SetActive(true);
        Step(15);
        host.SetActive(false);
        // 15 + 10 steps exceed the 20 the timer needs, so the empty list shows that deactivation
        // stopped it.
        Step(10);
        Assert.Empty(ends);

        host.SetActive(true);
        var restartedAt = Time.GameTime;
        Step(19);
        Assert.Empty(ends);
        Step();
        Assert.Equal(restartedAt + 2f, Assert.Single(ends), 4);
    }

    [Fact]
    public void Pause_holds_and_resume_continues()
    {
        var host = SceneObject.Create("timer");
        var timer = host.AddComponent<KEventTimer>();
        var ends = 0;
        KEventHandler.RegisterEvent(host, KEventTimer.DefaultEventName, () => ends++);

        // The default duration is 1 s: 5 steps before the pause and 5 after the resume make it up,
        // and the 20 paused steps do not count.
        Step(5);
        timer.Pause();
        Step(20);
        timer.Resume();
        Step(4);
        Assert.Equal(0, ends);
        Step();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_copy_of_a_running_timer_runs_its_own_time_and_raises_on_itself()
    {
        var source = SceneObject.Create("timer");
        source.AddComponent<KEventTimer>().Duration = 1f;
        var ends = new List<string>();
        KEventHandler.RegisterEvent(source, "OnEventTimerEnd", () => ends.Add("source"));
        Step(5);

        // The copy, made at step 5, counts from zero and ends at step 15, not with the source at
        // step 10.
        var copy = SceneObject.Instantiate(source);
        KEventHandler.RegisterEvent(copy, "OnEventTimerEnd", () => ends.Add("copy"));
        Step(5);
        Assert.Equal(new[] { "source" }, ends);
        Step(5);
        Assert.Equal(new[] { "source", "copy" }, ends);
    }
}
