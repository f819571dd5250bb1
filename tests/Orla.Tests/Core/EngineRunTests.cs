/*
 * Runs Engine.Run against ScriptedHost, a fake host whose clock moves only when a frame is drawn,
 * so frame times are exact and no real time passes. Components placed in the scene count frames
 * and physics steps or ask to quit. The host records the poll and draw calls and ends the loop
 * through ShouldClose.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Core;

public sealed class EngineRunTests : EngineTest
{
    [Fact]
    public void Run_polls_steps_and_draws_each_frame_with_host_time_until_the_window_closes()
    {
        var recorder = SceneObject.Create("Obj").AddComponent<Recorder>();
        var host = new ScriptedHost(closeAfterDraws: 4, clockStep: 0.1);
        Engine.Run(host);

        Assert.Equal(new[] { "poll", "draw", "poll", "draw", "poll", "draw", "poll", "draw" }, host.Calls);
        Assert.Equal(4, recorder.Frames);
        Assert.Equal(0.3f, Time.RealTimeSinceStartup, 4); // the first frame starts at the loop's start: 0 s
        Assert.True(Engine.IsQuitting);
        Assert.Contains("Obj.quit", Journal.Entries);
        Assert.True(host.SawPolledKeyInFrame);
    }

    [Fact]
    public void Run_caps_long_frames_and_stops_after_quit_from_a_hook()
    {
        SceneObject.Create("Quitter").AddComponent<QuitOnThirdFrame>();
        // The limit of 100 draws is only a backstop; the component's quit has to end the loop long
        // before it.
        var host = new ScriptedHost(closeAfterDraws: 100, clockStep: 5.0);
        Engine.Run(host);

        // The frame that calls Quit is still drawn, hence three draws and not two.
        Assert.Equal(3, host.Calls.Count(c => c == "draw"));
        Assert.Equal(0.5f, Time.RealTimeSinceStartup, 4); // 0 + 0.25 + 0.25: five-second stalls are capped
    }

    [Fact]
    public void A_host_with_a_fixed_frame_time_gets_it_every_frame_with_all_its_physics_steps_whatever_its_clock_says()
    {
        var recorder = SceneObject.Create("Obj").AddComponent<Recorder>();
        var steps = SceneObject.Create("Steps").AddComponent<StepCounter>();
        // Five-second stalls on the clock would be capped to 0.25 s and to 8 physics steps a frame.
        var host = new ScriptedHost(closeAfterDraws: 4, clockStep: 5.0) { FixedFrameSeconds = 0.2f };
        Engine.Run(host);

        Assert.Equal(4, recorder.Frames);
        // Four frames of 0.2 s make 0.8 s. The first frame counts in full here, whereas with the
        // clock it starts at zero.
        Assert.Equal(0.8f, Time.RealTimeSinceStartup, 4);
        // 0.2 s is ten steps of 0.02 s: all of them run (float rounding may carry one to the next frame).
        Assert.InRange(steps.Steps, 39, 40);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected override void OnFixedStep() => Steps++;
    }

    private sealed class ScriptedHost(int closeAfterDraws, double clockStep) : IEngineHost
    {
        public float? FixedFrameSeconds { get; init; }

        private double _clock;
        private int _draws;

        public List<string> Calls { get; } = new();

        public bool SawPolledKeyInFrame { get; private set; }

        public double ClockSeconds => _clock;

        public bool ShouldClose => _draws >= closeAfterDraws;

        public void PollInput()
        {
            Calls.Add("poll");
            // Space is held on even draw counts, so it goes down in the first and third frames and
            // up in the second and fourth.
            Orla.Input.SetKey(Key.Space, _draws % 2 == 0);
        }

        public void Draw()
        {
            // Seeing the key-down edge while drawing shows that the poll reached the same frame's
            // step; the flag stays set once seen.
            SawPolledKeyInFrame |= Orla.Input.GetKeyDown(Key.Space);
            Calls.Add("draw");
            _draws++;
            _clock += clockStep;
        }
    }

    private sealed class QuitOnThirdFrame : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 3)
            {
                Application.Quit();
            }
        }
    }
}
