/*
 * Checks the built particle effects and the content command line that reports on such art. The
 * effect tests inspect the templates' settings, and one plays a coin burst by stepping its
 * simulation by hand, so no real time passes. The command tests call Program.Run with their own
 * writers and compare the exit code and the text.
 */
using Kesto.Vellora.Tools;
using Kesto.Vellora.Tools.content;
using Orla;
using Orla.Particles;
using Orla.Rendering;

namespace Vellora.Tools.Tests.content;

public class EffectArtTests
{
    [Fact]
    public void Three_effects_burst_once_and_the_speed_lines_stream()
    {
        var effects = EffectArt.BuildAll();

        // Fixes the order of the effects; the Take(3) and the indexes below depend on it.
        Assert.Equal(["CoinEffect", "AnswerEffect", "TrapHitEffect", "SpeedEffect"], effects.Select(e => e.Name));
        foreach (var effect in effects.Take(3))
        {
            var systems = effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            Assert.NotEmpty(systems);
            Assert.All(systems, s =>
            {
                Assert.False(s.Looping);
                Assert.Single(s.Bursts);
                Assert.True(s.StartLifetime.Max <= 1.2f, "bursts die quickly, so the effect goes back to its pool");
            });
        }

        Assert.NotNull(effects[0].GetComponentInChildren<Light>(includeInactive: true));
        Assert.NotNull(effects[1].GetComponentInChildren<Light>(includeInactive: true));
        // The trap hit is recognised by its "Pow" child, where the first two effects must carry a
        // light.
        Assert.NotNull(effects[2].Transform.FindChild("Pow"));
        var streaks = effects[3].GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.Equal(EffectArt.StreakCount, streaks.Length);
        // The speed lines are the opposite of the bursts: they loop and emit at a steady rate.
        Assert.All(streaks, s => Assert.True(s.Looping && s.EmissionRate > 0f));
        Assert.Equal(EffectArt.LineCount, effects[3].GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length);
    }

    [Fact]
    public void A_coin_sparkle_streams_no_particles_once_its_burst_is_over()
    {
        var sparkle = EffectArt.BuildCoinEffect().GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        sparkle.Play();
        // One short step is enough for the burst to come out, so the particles can be counted
        // while they live.
        sparkle.Simulate(0.02f);
        Assert.InRange(sparkle.ParticleCount, 10, 40);

        // 60 steps of 0.02 s add 1.2 s, the longest lifetime that the bursts are allowed above, so
        // by then the last particle must have died.
        for (var i = 0; i < 60; i++)
            sparkle.Simulate(0.02f);

        Assert.False(sparkle.IsAlive());
    }

    [Theory]
    [InlineData(new[] { "content" }, 2)]
    [InlineData(new[] { "content", "preview" }, 2)]
    [InlineData(new[] { "content", "preview", "Moon" }, 2)]
    [InlineData(new[] { "content", "preview", "7" }, 2)]
    [InlineData(new[] { "content", "preview", "Park", "--frames", "0" }, 2)]
    [InlineData(new[] { "content", "--help" }, 0)]
    public void The_content_command_refuses_bad_arguments_before_opening_a_window(string[] args, int code)
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        Assert.Equal(code, Program.Run(args, output, error));
        // The same usage text goes to the output when help was asked for (0) and to the error
        // writer when the arguments were wrong (2).
        Assert.Contains("content preview <theme", (code == 0 ? output : error).ToString());
    }

    [Fact]
    public void Stats_lists_every_template_within_budget()
    {
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["content", "stats"], output, new StringWriter()));
        var text = output.ToString();
        // The colon and space after the name match a whole report entry, so a longer template name
        // that starts the same cannot stand in for it.
        foreach (var theme in StageThemes.All)
            Assert.Contains(BackgroundArt.TemplateName(theme) + ": ", text);
        Assert.Contains("Train04: ", text);
    }
}
