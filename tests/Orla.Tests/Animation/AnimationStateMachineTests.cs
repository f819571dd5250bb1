using Orla.Animation;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Animation;

public sealed class AnimationStateMachineTests : EngineTest
{
    private static AnimationStateMachine Runner() => SceneObject.Create("Runner").AddComponent<AnimationStateMachine>();

    [Fact]
    public void Triggers_move_between_states_and_damage_returns_to_running()
    {
        AnimationStateMachine machine = Runner();
        var changes = new List<string>();
        machine.StateChanged += (from, to) => changes.Add(from + ">" + to);
        Assert.Equal("Idle", machine.CurrentState);

        machine.SetTrigger("Run");
        machine.Advance(0.1f);
        Assert.Equal("Run", machine.CurrentState);
        Assert.False(machine.IsTriggerSet("Run"));

        machine.ResetTrigger("Run");
        machine.SetTrigger("Damage");
        machine.Advance(0.1f);
        Assert.Equal("Damage", machine.CurrentState);

        machine.Advance(0.45f);
        Assert.Equal("Run", machine.CurrentState);
        Assert.Equal(new[] { "Idle>Run", "Run>Damage", "Damage>Run" }, changes);
    }

    [Fact]
    public void Reset_trigger_cancels_a_trigger_before_it_is_used()
    {
        AnimationStateMachine machine = Runner();
        machine.SetTrigger("Damage");
        machine.ResetTrigger("Damage");
        machine.Advance(0.1f);
        Assert.Equal("Idle", machine.CurrentState);
    }

    [Fact]
    public void Speed_scales_time_and_swing_and_zero_holds_the_pose()
    {
        AnimationStateMachine machine = Runner();
        machine.Play("Run");
        machine.Speed = 2f;
        machine.Advance(0.15f);
        Assert.Equal(0.5f, machine.NormalizedTime, 4); // 0.3 s of a 0.6 s stride
        Assert.Equal(MathF.PI, machine.SwingPhase, 3);

        machine.Speed = 0f;
        machine.Advance(1f);
        Assert.Equal(0.5f, machine.NormalizedTime, 4);
        Assert.Equal(MathF.PI, machine.SwingPhase, 3);
    }

    [Fact]
    public void Engine_frames_advance_it_by_scaled_time()
    {
        AnimationStateMachine machine = Runner();
        machine.Play("Run");
        Engine.StepFrames(6, 0.05f);
        Assert.Equal(0.5f, machine.NormalizedTime, 3);

        Time.TimeScale = 0f;
        Engine.StepFrames(6, 0.05f);
        Assert.Equal(0.5f, machine.NormalizedTime, 3);
    }

    [Fact]
    public void Custom_states_and_transitions_from_a_given_state_only()
    {
        AnimationStateMachine timer = SceneObject.Create("Timer").AddComponent<AnimationStateMachine>();
        timer.AddState(new AnimationStateInfo("Tick", 1f)).AddState(new AnimationStateInfo("Alarm", 0.5f));
        timer.AddTransition("Alarm", "Tick", "Calm");
        timer.SetTrigger("Calm");
        timer.Advance(0.1f);
        Assert.Equal("Tick", timer.CurrentState);
        Assert.True(timer.IsTriggerSet("Calm")); // no transition from Tick: the trigger waits

        timer.Play("Missing");
        Assert.Contains(Warnings, w => w.Contains("Missing"));
    }
}
