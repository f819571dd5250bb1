/*
 * Checks the shared KScheduler as the engine runs it, through a KSchedulerDriver component on a
 * scene object that is kept across scenes. First use of KScheduler.Instance sets this up, and from
 * then on a Step gives the scheduler one pass with scaled frame time. The tests look at where that
 * pass falls in a frame, which thread the driver is made on, and what survives a scene change.
 * Delayed KEventHandler events travel through the same pass.
 */
using Orla;

namespace Kesto.Tests.core;

public sealed class KSchedulerEngineTests : FrameworkTest
{
    /// <summary>
    /// Static so that the nested component can write to it. xUnit builds a new test class instance
    /// per test, so the constructor has to clear what the previous test left.
    /// </summary>
    private static readonly List<string> s_calls = new();

    public KSchedulerEngineTests() => s_calls.Clear();

    /// <summary>Schedules a zero-delay call from its own frame hook, once.</summary>
    private sealed class SchedulesInFrame : Component
    {
        public string Label = "";
        private bool _done;

        protected override void OnFrame()
        {
            if (_done)
                return;
            // Set before scheduling, as OnFrame runs again on the next Step and would schedule a
            // second call.
            _done = true;
            var label = Label;
            s_calls.Add($"{label} scheduled at frame {Time.FrameCount}");
            KScheduler.Instance.Schedule(0f, () => s_calls.Add($"{label} fired at frame {Time.FrameCount}"));
        }
    }

    [Fact]
    public void Instance_lives_on_a_kept_scene_object_named_KScheduler()
    {
        var scheduler = KScheduler.Instance;

        var host = SceneObject.Find("KScheduler");
        Assert.NotNull(host);
        Assert.True(host!.IsKeptAcrossScenes);
        Assert.Same(scheduler, host.GetComponent<KSchedulerDriver>()!.Scheduler);
        Assert.Same(scheduler, KScheduler.Instance);
        Assert.Single(SceneObject.FindAll<KSchedulerDriver>());
    }

    [Fact]
    public void A_first_use_from_a_worker_makes_one_scheduler_and_its_driver_on_the_main_thread()
    {
        KScheduler? made = null;
        var fromWorker = Task.Run(() => made = KScheduler.Instance);
        // Polls the task without stepping the engine. The worker must finish by itself, which
        // shows that getting the scheduler does not wait for the main thread.
        Assert.True(SpinWait.SpinUntil(() => fromWorker.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Null(SceneObject.Find("KScheduler"));

        // The scene object does not exist until the engine steps on the main thread.
        Step();

        Assert.Same(made, KScheduler.Instance);
        Assert.Same(made, SceneObject.Find("KScheduler")!.GetComponent<KSchedulerDriver>()!.Scheduler);
    }

    [Fact]
    public void A_call_scheduled_before_the_pass_fires_that_frame_and_after_it_the_next()
    {
        SceneObject.Create("early").AddComponent<SchedulesInFrame>().Label = "early";
        // Creating the scheduler between the two components places its pass between their OnFrame
        // calls. "early" schedules before the pass and fires in frame 0, while "late" misses it
        // and fires in frame 1.
        _ = KScheduler.Instance;
        SceneObject.Create("late").AddComponent<SchedulesInFrame>().Label = "late";

        Step(2);

        Assert.Equal(new[]
        {
            "early scheduled at frame 0", "early fired at frame 0", "late scheduled at frame 0", "late fired at frame 1",
        }, s_calls);
    }

    [Fact]
    public void The_engine_time_scale_drives_the_pass()
    {
        var fired = 0;
        KScheduler.Instance.Schedule(0.25f, () => fired++);
        Time.TimeScale = 0f;
        Step(10);
        Assert.Equal(0, fired);
        Assert.Equal(0f, KScheduler.Instance.DeltaTime);

        Time.TimeScale = 2f;
        // At scale 2 a step counts 0.2 s, so the 0.25 s delay is passed on the second step, at 0.4
        // s.
        Step();
        Assert.Equal(0, fired);
        Step();
        Assert.Equal(1, fired);
        Assert.Equal(0.2f, KScheduler.Instance.DeltaTime, 5);
    }

    [Fact]
    public void Scheduled_events_and_the_scheduler_survive_a_scene_change()
    {
        EngineScenes.Register("Next", () => SceneObject.Create("next scene root"));
        var fired = 0;
        KScheduler.Instance.Schedule(0.3f, () => fired++);
        Step();
        EngineScenes.Load("Next");
        // One step before the load and two after it make the 0.3 s, so time already counted must
        // carry over.
        Step(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Delayed_dispatch_runs_in_the_scheduler_pass_of_the_frame()
    {
        var target = SceneObject.Create("target");
        var frames = new List<int>();
        KEventHandler.RegisterEvent<float>(target, "OnChangeTimeScale", value => frames.Add(Time.FrameCount));
        _ = KScheduler.Instance;

        KEventHandler.ExecuteDelayedEvent(target, "OnChangeTimeScale", 0.5f);
        Assert.Empty(frames);
        Step();
        // The second step would add another frame number if the delayed event were raised twice.
        Step();

        Assert.Equal(new[] { 0 }, frames);
    }

    [Fact]
    public void A_failing_delayed_handler_is_logged_by_the_pass()
    {
        using var log = new LogCapture();
        KEventHandler.RegisterEvent("Broken", () => throw new InvalidOperationException("handler broke"));
        KEventHandler.ExecuteDelayedEvent("Broken");

        // The exception must not escape from Step, and the error log is where it shows up.
        Step();

        Assert.Contains(log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains("handler broke"));
    }
}
