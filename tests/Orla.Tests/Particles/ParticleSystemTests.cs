/*
 * Checks emission, lifetime, playback control and template copies of particle systems, mostly by
 * counting living particles. Tests of a single system usually advance it with Run, which calls
 * Simulate directly. Tests about child systems or time scale step the engine instead, because
 * those effects come in through the frame loop. Many expected counts are simply rate times time,
 * so a long lifetime is set where no particle may die during the count.
 */
using System.Numerics;
using Orla.Particles;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Particles;

public sealed class ParticleSystemTests : EngineTest
{
    private static ParticleSystem Make(string name = "Sparkle", Transform? parent = null)
    {
        var ps = SceneObject.Create(name, parent).AddComponent<ParticleSystem>();
        // A fixed seed makes the random choices repeat from run to run.
        ps.RandomSeed = 7;
        return ps;
    }

    private static void Run(ParticleSystem ps, float seconds, float step = 0.05f)
    {
        // The small margin stops float error in the running sum from adding a step: 0.25 s in
        // steps of 0.05 must give five calls, not six.
        for (float t = 0f; t < seconds - 1e-4f; t += step)
        {
            ps.Simulate(step);
        }
    }

    [Fact]
    public void Rate_emits_per_second_and_particles_die_at_the_end_of_their_life()
    {
        ParticleSystem ps = Make();
        ps.EmissionRate = 20f;
        ps.StartLifetime = 0.5f;

        // 20 per second over 0.25 s gives 5, and none has reached the age of 0.5 s yet.
        Run(ps, 0.25f);
        Assert.Equal(5, ps.ParticleCount);
        Run(ps, 1f);
        Assert.Equal(10, ps.ParticleCount); // 20/s living 0.5 s
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, 0.5f));
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_non_looping_system_stops_by_itself()
    {
        ParticleSystem ps = Make();
        ps.EmissionRate = 0f;
        ps.Duration = 1f;
        ps.Looping = true;
        ps.StartLifetime = 10f;
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        ps.Bursts.Add(new ParticleBurst(0.5f, 3));

        // Cycles begin at 0, 1 and 2 s, so the first burst fires three times. The second fires at
        // 0.5 and 1.5 s; the one due at 2.5 s falls on the end of the run and is not counted. The
        // lifetime of 10 s keeps them all alive.
        Run(ps, 2.5f);
        Assert.Equal(10 + 3 + 10 + 3 + 10, ps.ParticleCount);

        ParticleSystem once = Make("Once");
        once.EmissionRate = 0f;
        once.Looping = false;
        once.Duration = 1f;
        once.StartLifetime = 0.5f;
        once.Bursts.Add(new ParticleBurst(0f, 4));
        once.Simulate(5f); // one long frame: the burst at 0 still happens

        // Another second outlasts the 0.5 s lifetime, so nothing is left alive and the system must
        // have ended without a call to Stop.
        Run(once, 1f);
        Assert.False(once.IsEmitting);
        Assert.False(once.IsAlive());
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Stop_lets_living_particles_finish_and_clear_removes_them()
    {
        ParticleSystem ps = Make();
        ps.EmissionRate = 100f;
        ps.StartLifetime = 1f;
        Run(ps, 0.5f);

        ps.Stop();
        int living = ps.ParticleCount;
        Assert.True(living > 0);
        Assert.True(ps.IsAlive());
        // After 0.4 s the newest particles are still within their 1 s lifetime. The next 0.7 s
        // brings the total to 1.1 s, past the end of even the last one.
        Run(ps, 0.4f);
        Assert.InRange(ps.ParticleCount, 1, living);
        Run(ps, 0.7f);
        Assert.False(ps.IsAlive());

        ps.Play();
        Run(ps, 0.2f);
        // This mode removes living particles at once, so the count is zero without another
        // simulation step.
        ps.Stop(mode: ParticleStopMode.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Pause_with_children_freezes_the_whole_effect_and_play_continues_it()
    {
        ParticleSystem parent = Make("Effect");
        ParticleSystem child = Make("Sparks", parent.Transform);
        parent.EmissionRate = child.EmissionRate = 10f;
        // Stepping the engine advances both systems, as the test needs; Simulate would be called
        // on just one of them.
        Engine.StepFrames(10, 0.05f);
        int before = parent.ParticleCount + child.ParticleCount;

        parent.Pause();
        Engine.StepFrames(10, 0.05f);
        // Pause was called on the parent without arguments, so it has to reach the child by
        // default.
        Assert.True(child.IsPaused);
        Assert.Equal(before, parent.ParticleCount + child.ParticleCount);

        parent.Play();
        Engine.StepFrames(10, 0.05f);
        Assert.True(parent.ParticleCount + child.ParticleCount > before);
        Assert.True(parent.IsAlive(withChildren: true));
    }

    [Fact]
    public void Simulation_speed_and_time_scale_both_scale_the_simulation()
    {
        ParticleSystem ps = Make();
        ps.EmissionRate = 10f;
        ps.StartLifetime = 100f;
        ps.SimulationSpeed = 2f;
        // Ten frames of 0.1 s at double speed make 2 s of simulation, and 10 per second gives 20
        // particles.
        Engine.StepFrames(10, 0.1f);
        Assert.Equal(20, ps.ParticleCount);

        // With a time scale of zero, frames still run but no simulated time passes, so nothing is
        // emitted.
        Time.TimeScale = 0f;
        Engine.StepFrames(10, 0.1f);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_speed_pushes_them_out()
    {
        ParticleSystem ps = Make();
        ps.EmissionRate = 0f;
        // A cone angle of zero leaves no spread, so the particle starts straight up at 2 units per
        // second and its path can be worked out.
        ps.ConeAngle = 0f;
        ps.StartSpeed = 2f;
        ps.GravityModifier = 1f;
        ps.Transform.Position = new Vector3(0, 10, 0);
        ps.Emit(1);
        Run(ps, 1f, 0.01f);

        Particle p = ps.Particles[0];
        // After 1 s the height is about 10 + 2 - 9.81/2 = 7.1. The range allows 0.05 either way
        // for stepping error, which the finer step of 0.01 keeps small.
        Assert.InRange(p.Position.Y, 10f + 2f - 4.95f, 10f + 2f - 4.85f);
        Assert.InRange(p.Velocity.Y, 2f - 9.82f, 2f - 9.8f);
    }

    [Fact]
    public void Time_reset_restarts_the_emission_cycle_and_storage_never_grows()
    {
        ParticleSystem ps = Make();
        ps.MaxParticles = 8;
        ps.EmissionRate = 0f;
        ps.Duration = 1f;
        ps.StartLifetime = 100f;
        ps.Bursts.Add(new ParticleBurst(0.5f, 5));
        Run(ps, 0.6f);
        Assert.Equal(5, ps.ParticleCount);

        // Setting the time back restarts the cycle but keeps the five living particles. The burst
        // fires again at 0.5 s and would make ten, so the limit of 8 takes effect.
        ps.Time = 0f;
        Run(ps, 0.6f);
        Assert.Equal(8, ps.ParticleCount); // capped
        Assert.Equal(0.6f, ps.Time, 3);
        Assert.Equal(ParticleCullingMode.Automatic, ps.CullingMode);
    }

    [Fact]
    public void A_template_of_a_playing_system_keeps_its_settings_and_none_of_its_particles()
    {
        ParticleSystem ps = Make();
        ps.EmissionRate = 40f;
        ps.MaxParticles = 32;
        Run(ps, 0.5f);
        Assert.True(ps.ParticleCount > 0);

        // The system is written while particles are alive, so the check below can show that their
        // storage stays out of the text.
        string text = TemplateWriter.Write(ps.SceneObject);
        ParticleSystem copy = SceneObject.Instantiate(TemplateReader.Read(text, "Sparkle.template.json")).GetComponent<ParticleSystem>()!;

        Assert.DoesNotContain("_particles", text, StringComparison.Ordinal);
        Assert.Equal((0, 32, 40f), (copy.ParticleCount, copy.MaxParticles, copy.EmissionRate));
        // 40 per second over 0.25 s gives 10, so the copy begins its own emission from zero.
        Run(copy, 0.25f);
        Assert.Equal(10, copy.ParticleCount);
    }
}
