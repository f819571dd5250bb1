/*
 * Covers the engine's frame loop through single Step calls: scaled and unscaled time, the slots at
 * which registered systems run, the thread check and Reset. NamedSystem writes to the same Journal
 * as the Recorder component, so one list shows how systems and component hooks interleave.
 * FixedCounter counts physics steps and notes the delta time they see.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Core;

public sealed class EngineTests : EngineTest
{
    [Fact]
    public void Time_scales_frame_time_and_physics_steps_follow_scaled_time()
    {
        var counter = SceneObject.Create("C").AddComponent<FixedCounter>();
        // Physics runs in steps of 0.02 s: 0.05 gives two and leaves 0.01 over. The next frame has
        // 0.06 to spend, which gives three more and a total of 5.
        Engine.Step(0.05f);
        Assert.Equal(2, counter.Steps);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Engine.Step(0.05f); // 0.01 carried over + 0.05
        Assert.Equal(5, counter.Steps);

        Time.TimeScale = 0f;
        // At scale 0 the scaled clock stands still at 0.1 s and no physics step runs, while real
        // time and the frame count go on. The half second arrives whole in UnscaledDeltaTime.
        Engine.Step(0.5f);
        Assert.Equal(5, counter.Steps);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.5f, Time.UnscaledDeltaTime);
        Assert.Equal(0.1f, Time.GameTime, 4);
        Assert.Equal(0.6f, Time.RealTimeSinceStartup, 4);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.02f, counter.StepDelta, 5);

        // A negative scale is stored as 0, so time cannot run backwards.
        Time.TimeScale = -1f;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Systems_tick_at_their_slot_of_the_frame()
    {
        SceneObject.Create("Obj").AddComponent<Recorder>();
        // Registered out of order on purpose: the order value, not the order of registration, must
        // decide the sequence.
        Engine.AddSystem(new NamedSystem("late"), EngineSystemOrder.LateFrame);
        Engine.AddSystem(new NamedSystem("tweens"), EngineSystemOrder.AfterFrameHooks);
        Engine.AddSystem(new NamedSystem("early"), EngineSystemOrder.EarlyFrame);
        var failing = new FailingSystem();
        Engine.AddSystem(failing, 5);
        Journal.Clear();

        // At 0.01 s no physics step is due, so no fixed hook appears in the list. The failing
        // system's exception is logged under its type name and the others still run.
        Engine.Step(0.01f);
        Assert.Equal(new[] { "early", "Obj.first", "Obj.frame", "tweens", "Obj.after", "late" }, Journal.Take());
        Assert.Contains(Errors, e => e.Contains(typeof(FailingSystem).FullName!));

        Assert.True(Engine.RemoveSystem(failing));
        Assert.False(Engine.RemoveSystem(failing));
    }

    [Fact]
    public void Step_from_another_thread_is_refused()
    {
        Exception? error = null;
        // The exception is caught inside the thread, since one left unhandled there would end the
        // process. Join makes sure it is stored before the assert reads it.
        var thread = new Thread(() => error = Record.Exception(() => Engine.Step(0.01f)));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Reset_destroys_everything_with_hooks_and_forgets_queued_work()
    {
        SceneObject.Create("Obj").AddComponent<Recorder>();
        int posted = 0;
        // Queued but not yet run when Reset comes, so the count must still be 0 after the engine
        // starts again and steps.
        MainThread.Post(() => posted++);
        Journal.Clear();

        Engine.Reset();
        Assert.Equal(new[] { "Obj.deactivate", "Obj.destroyed" }, Journal.Take());
        Assert.Empty(SceneObject.GetRootObjects());
        Engine.Start();
        Engine.Step(0.01f);
        Assert.Equal(0, posted);
        // The frame count starts afresh after a reset.
        Assert.Equal(1, Time.FrameCount);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        public float StepDelta { get; private set; }

        protected override void OnFixedStep()
        {
            // Reads DeltaTime inside the hook, where it is the physics step of 0.02 s and not the
            // frame's 0.05 s.
            Steps++;
            StepDelta = Time.DeltaTime;
        }
    }

    private sealed class NamedSystem(string name) : IEngineSystem
    {
        public void Tick() => Journal.Add(name);
    }

    private sealed class FailingSystem : IEngineSystem
    {
        public void Tick() => throw new InvalidOperationException("system failure");
    }
}
