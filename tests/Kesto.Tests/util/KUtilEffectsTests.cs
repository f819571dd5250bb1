/*
 * Runs KUtil's particle and animation helpers on real engine components. The particle test pauses
 * and resumes a small object tree and watches the particle count; the animation test moves a
 * two-state machine by time and by name, then tries an unknown name and null.
 */
using System.Numerics;
using Kesto.Tests.core;
using Orla;
using Orla.Animation;
using Orla.Particles;

namespace Kesto.Tests.util;

public sealed class KUtilEffectsTests : FrameworkTest
{
    [Fact]
    public void SetParticlesActive_pauses_and_resumes_every_system_below_the_object()
    {
        var root = SceneObject.Create("fx");
        var own = root.AddComponent<ParticleSystem>();
        var hidden = SceneObject.Create("sparks", root.Transform);
        var child = hidden.AddComponent<ParticleSystem>();
        // The helper must reach systems on inactive children too, which is why it reports 2 below.
        hidden.SetActive(false);
        own.Play();
        child.Play(false);

        Assert.Equal(2, KUtil.SetParticlesActive(root, false));
        Assert.True(own.IsPaused);
        Assert.True(child.IsPaused);
        // While paused, the count must stand still through five steps.
        var count = own.ParticleCount;
        Step(5);
        Assert.Equal(count, own.ParticleCount);

        KUtil.SetParticlesActive(root, true);
        Assert.False(own.IsPaused);
        Assert.False(child.IsPaused);
        Assert.True(own.IsPlaying);
    }

    [Fact]
    public void Animation_time_and_name_read_and_move_the_current_state()
    {
        var machine = SceneObject.Create("runner").AddComponent<AnimationStateMachine>();
        // The first state added becomes the current one, without an explicit start.
        machine.AddState(new AnimationStateInfo("Run", length: 2f));
        machine.AddState(new AnimationStateInfo("Jump", length: 1f, loop: false));

        Assert.Equal("Run", KUtil.GetCurrentAnimationName(machine));
        KUtil.SetAnimationTime(machine, 0.25f);
        // The time is a fraction of the state's length: 0.25 of the 2-second Run state is 0.5 in
        // StateTime.
        Assert.Equal(0.25f, KUtil.GetAnimationTime(machine), 4);
        Assert.Equal(0.5f, machine.StateTime, 4);

        KUtil.SetAnimationTime(machine, "Jump", 0.5f);
        Assert.Equal("Jump", KUtil.GetCurrentAnimationName(machine));
        Assert.Equal(0.5f, KUtil.GetAnimationTime(machine), 4);

        using var log = new LogCapture();
        // No state has this name: the machine stays in Jump and a warning is logged, with no
        // exception.
        KUtil.SetAnimationTime(machine, "Fly", 0f);
        Assert.Equal("Jump", KUtil.GetCurrentAnimationName(machine));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning);

        Assert.Same(machine, KUtil.FindAnimation(machine.SceneObject));
        Assert.Equal(string.Empty, KUtil.GetCurrentAnimationName(null));
        Assert.Equal(0f, KUtil.GetAnimationTime(null));
    }
}
