/*
 * Checks how the state machine picks a state, keeps time in it and poses the object. The first
 * tests use the states a machine has when none are added, where only names and times matter. Later
 * ones use ClipRunner, whose two clips put "Body" at x 0 or 1, so a blend can be read directly
 * from the position and colour. Setting a trigger only records it; the switch happens in the next
 * Advance, called directly or through an engine frame.
 */
using System.Numerics;
using Orla.Animation;
using Orla.Rendering;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Animation;

public sealed class AnimationStateMachineTests : EngineTest
{
    /// <summary>
    /// Adds no states, so tests that use it rely on the machine's own Idle, Run and Damage,
    /// starting in Idle.
    /// </summary>
    private static AnimationStateMachine Runner() => SceneObject.Create("Runner").AddComponent<AnimationStateMachine>();

    [Fact]
    public void Triggers_move_between_states_and_damage_returns_to_running()
    {
        AnimationStateMachine machine = Runner();
        var changes = new List<string>();
        machine.StateChanged += (from, to) => changes.Add(from + ">" + to);
        Assert.Equal("Idle", machine.CurrentState);

        // The trigger is used up by the switch, as the check of IsTriggerSet shows.
        machine.SetTrigger("Run");
        machine.Advance(0.1f);
        Assert.Equal("Run", machine.CurrentState);
        Assert.False(machine.IsTriggerSet("Run"));

        // The trigger is already spent, so this reset changes nothing.
        machine.ResetTrigger("Run");
        machine.SetTrigger("Damage");
        machine.Advance(0.1f);
        Assert.Equal("Damage", machine.CurrentState);

        // No trigger is set here: Damage ends by itself and leads to Run.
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
        // Play enters the state by name, with no trigger or transition.
        machine.Play("Run");
        machine.Speed = 2f;
        machine.Advance(0.15f);
        Assert.Equal(0.5f, machine.NormalizedTime, 4); // 0.3 s of a 0.6 s stride
        // The swing phase goes through 2π in one stride, so half a stride gives π.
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
        // Six frames of 0.05 s are 0.3 s, again half of the 0.6 s stride.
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
        // The first state added becomes the current one, in place of Idle.
        timer.AddState(new AnimationStateInfo("Tick", 1f)).AddState(new AnimationStateInfo("Alarm", 0.5f));
        timer.AddTransition("Alarm", "Tick", "Calm");
        timer.SetTrigger("Calm");
        timer.Advance(0.1f);
        Assert.Equal("Tick", timer.CurrentState);
        Assert.True(timer.IsTriggerSet("Calm")); // no transition from Tick: the trigger waits

        // An unknown state name is reported as a warning and does not throw.
        timer.Play("Missing");
        Assert.Contains(Warnings, w => w.Contains("Missing"));
    }

    // A runner whose "Body" stands at x 0 while running and at x 1 when hit, turning red only when hit.
    private static (AnimationStateMachine Machine, Transform Body, MeshRenderer Skin) ClipRunner(float damageFade = 0f, float returnFade = 0f)
    {
        var runner = SceneObject.Create("Runner");
        var body = SceneObject.Create("Body", runner.Transform);
        MeshRenderer skin = body.AddComponent<MeshRenderer>();
        var run = new AnimationClip("Run", 0.6f);
        // One key holds the body still for the whole clip, so a position between 0 and 1 can only
        // come from a fade.
        run.AddTrack("Body", AnimatedProperty.LocalPosition).Key(0f, Vector3.Zero);
        var damage = new AnimationClip("Damage", 0.5f, loop: false);
        damage.AddTrack("Body", AnimatedProperty.LocalPosition).Key(0f, Vector3.UnitX);
        damage.AddTrack("Body", AnimatedProperty.Color).Key(0f, Color.Red);
        var machine = runner.AddComponent<AnimationStateMachine>();
        // Run is added first and so is the starting state. The triggered switch to Damage takes
        // its fade from the transition, while the automatic return takes it from NextStateFade.
        machine.AddState(new AnimationStateInfo("Run", run))
            .AddState(new AnimationStateInfo("Damage", damage, nextState: "Run") { NextStateFade = returnFade })
            .AddTransition(null, "Run", "Run")
            .AddTransition(null, "Damage", "Damage", damageFade);
        return (machine, body.Transform, skin);
    }

    /// <summary>
    /// Compares all four channels as one distance, leaving room for rounding in blended colours.
    /// </summary>
    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(new(expected.R, expected.G, expected.B, expected.A), new(actual.R, actual.G, actual.B, actual.A)) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_current_state_plays_its_clip_and_damage_returns_to_run()
    {
        var (machine, body, skin) = ClipRunner();
        machine.Advance(0.1f);
        Assert.Equal(("Run", 0f), (machine.CurrentState, body.LocalPosition.X));

        machine.ResetTrigger("Run");
        machine.SetTrigger("Damage");
        // The step that makes the switch counts in full towards the new state, so Damage is 0.1 s
        // old after it.
        machine.Advance(0.1f);
        Assert.Equal(("Damage", 1f), (machine.CurrentState, body.LocalPosition.X));
        Assert.Equal(Color.Red, skin.Material.Color);

        machine.Advance(0.45f);
        Assert.Equal(("Run", 0f), (machine.CurrentState, body.LocalPosition.X));
        // Damage reaches 0.1 + 0.45 = 0.55 s, and the 0.05 s beyond its length is carried into
        // Run.
        Assert.Equal(0.05f, machine.StateTime, 4);
        Assert.Equal(Color.White, skin.Material.Color); // running does not colour: back to the colour before animation
    }

    /// <summary>
    /// The clip moves one unit in one second, so x is 0.25 times the speed. A negative speed acts
    /// as 0: the clip neither runs backwards nor wraps round to 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(-1f, 0f)]
    public void Speed_scales_the_clip(float speed, float expectedX)
    {
        var timer = SceneObject.Create("Timer").AddComponent<AnimationStateMachine>();
        var clip = new AnimationClip("Tick", 1f);
        clip.AddTrack("", AnimatedProperty.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Vector3.UnitX);
        timer.AddState(new AnimationStateInfo("Tick", clip));
        timer.Speed = speed;
        timer.Advance(0.25f);
        Assert.Equal(expectedX, timer.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_trigger_with_a_fade_blends_the_poses_and_what_the_new_clip_leaves_eases_back()
    {
        var (machine, body, skin) = ClipRunner(damageFade: 0.2f, returnFade: 0.2f);
        machine.Advance(0.1f);
        machine.SetTrigger("Damage");
        // The switching step also counts towards the fade: 0.1 s of 0.2 s is half-way.
        machine.Advance(0.1f);
        Assert.True(machine.IsCrossFading);
        Assert.Equal(0.5f, body.LocalPosition.X, 4);
        AssertNear(new Color(1f, 0.5f, 0.5f), skin.Material.Color); // half-way from white (before animation) to red

        machine.Speed = 0f; // holds the fade
        machine.Advance(1f);
        Assert.Equal(0.5f, body.LocalPosition.X, 4);

        machine.Speed = 1f;
        // Completes the 0.2 s fade and leaves Damage at 0.2 s of its 0.5 s.
        machine.Advance(0.1f);
        Assert.False(machine.IsCrossFading);
        Assert.Equal((1f, Color.Red), (body.LocalPosition.X, skin.Material.Color));

        machine.Advance(0.4f); // the damage clip ends 0.1 s into this step and fades back into running
        Assert.Equal("Run", machine.CurrentState);
        Assert.Equal(0.5f, body.LocalPosition.X, 4);
        AssertNear(new Color(1f, 0.5f, 0.5f), skin.Material.Color);
        // The second half of the return fade; position and colour must then match exactly, with no
        // trace of the blend.
        machine.Advance(0.1f);
        Assert.Equal((0f, Color.White), (body.LocalPosition.X, skin.Material.Color));
    }

    [Fact]
    public void A_switch_during_a_fade_fades_on_from_the_pose_of_that_moment()
    {
        var (machine, body, _) = ClipRunner(damageFade: 0.2f);
        // Uses a trigger of its own, because "Run" already has a transition from any state, and
        // that one has no fade.
        machine.AddTransition("Damage", "Run", "Recover", 0.2f);
        machine.SetTrigger("Damage");
        machine.Advance(0.1f);
        Assert.Equal(0.5f, body.LocalPosition.X, 4);

        machine.SetTrigger("Recover");
        // Half of the new fade. Starting from Damage's full pose at x 1 would give 0.5 here, so
        // 0.25 shows that the fade began at the blended 0.5.
        machine.Advance(0.1f);
        Assert.Equal("Run", machine.CurrentState);
        Assert.Equal(0.25f, body.LocalPosition.X, 4); // half-way from 0.5 back to 0
    }

    [Fact]
    public void A_state_added_while_playing_binds_again_and_keeps_the_values_from_before_animation()
    {
        var (machine, _, skin) = ClipRunner(returnFade: 0.2f);
        machine.SetTrigger("Damage");
        machine.Advance(0.1f);
        Assert.Equal(Color.Red, skin.Material.Color);

        // This state is never entered. It matters only because its clip adds a target, the scale,
        // while the skin is red.
        var wave = new AnimationClip("Wave", 1f);
        wave.AddTrack("Body", AnimatedProperty.LocalScale).Key(0f, Vector3.One * 2f);
        machine.AddState(new AnimationStateInfo("Wave", wave));
        // Damage reaches 0.7 s, which is 0.2 s past its end and exactly the length of the return
        // fade.
        machine.Advance(0.6f); // damage over, 0.2 s into the fade back
        Assert.Equal("Run", machine.CurrentState);
        Assert.Equal(Color.White, skin.Material.Color); // eased back to white, not to the red of the moment it was bound again
    }

    [Fact]
    public void A_trigger_at_speed_0_shows_the_new_state_at_once_and_then_holds()
    {
        var (machine, body, _) = ClipRunner();
        machine.Speed = 0f;
        // Speed 0 stops time but not triggers: the next frame switches state and applies the
        // clip's pose at time 0.
        machine.SetTrigger("Damage");
        Engine.Step(0.1f);
        Assert.Equal(("Damage", 1f, 0f), (machine.CurrentState, body.LocalPosition.X, machine.StateTime));
        // Two seconds of frames, four times the length of Damage, must not end it while the speed
        // is 0.
        Engine.StepFrames(20, 0.1f);
        Assert.Equal("Damage", machine.CurrentState);
    }
}
