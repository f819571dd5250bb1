/*
 * Tests the way from a parsed score to 16-bit samples: ScoreRenderer for a loop and an effect,
 * ImaAdpcm for coding loss, and DetMath against the library's functions. The loop test looks at
 * the seam, since the end of the samples is followed by their start when played round.
 */
using Kesto.Vellora.Tools.sound;

namespace Vellora.Tools.Tests.sound;

public sealed class ScoreRendererTests
{
    // A chord held through the end of the loop, in a room: what rings past the end must come back at the start.
    private const string HeldChordLoop = """
        music Held
        tempo 96
        reverb 0.6
        instrument pad pad reverb=0.6 attack=0.01 release=1.5
        section A 2
          pad | r:2 C4+E4+G4:2 | _:4 |
        end
        play A
        """;

    [Fact]
    public void A_loop_is_whole_adpcm_blocks_of_whole_beats_and_what_rings_past_its_end_comes_back_at_its_start()
    {
        var clip = ScoreRenderer.Render(ScoreParser.Parse(HeldChordLoop, "Held.score"));
        var x = clip.Samples;
        var n = x.Length;

        // Uses the clip's own tempo, which may differ slightly from the 96 written, as the check
        // within 0.2 allows.
        var samplesPerBeat = (int)Math.Round(clip.SampleRate * 60 / clip.Tempo);
        // Two bars of four beats; the ringing tail must not make the clip longer.
        Assert.Equal(8 * samplesPerBeat, n);
        Assert.Equal(96, clip.Tempo, 0.2);
        Assert.True(ImaAdpcm.SamplesPerBlockFor(n) > 0);

        // A sustained chord changes by little from one sample to the next; so must it across the seam.
        var largestStep = Enumerable.Range(1, 200).Max(i => Math.Abs(x[n - i] - x[n - i - 1]));
        // A silent ending would make the seam check below meaningless.
        Assert.True(largestStep > 0);
        Assert.True(Math.Abs(x[0] - x[n - 1]) <= 2 * largestStep + 16, $"the seam jumps by {x[0] - x[n - 1]}, a step near it is at most {largestStep}");
        // The release and the room ring on into the first beat, which no note plays.
        Assert.True(Enumerable.Range(0, 2000).Max(i => Math.Abs((int)x[i])) > 1000);
    }

    [Fact]
    public void An_effect_starts_from_silence_ends_faded_and_keeps_under_its_ceiling()
    {
        var clip = ScoreRenderer.Render(ScoreParser.Parse("effect Blip\ninstrument b sine\nb A5:1/2", "Blip.score"));

        Assert.Equal(ScoreRenderer.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Seconds, 0.1, 0.6);
        Assert.True(Math.Abs((int)clip.Samples[0]) < 2000);
        Assert.True(Math.Abs((int)clip.Samples[^1]) <= 1);
        // The lower bound catches an effect that is nearly silent, the upper one a peak above the
        // ceiling.
        Assert.InRange(clip.PeakDecibels, -12, ScoreRenderer.EffectPeak);
        // The samples must already be those that the file decodes to, coding loss included.
        Assert.Equal(clip.Samples, WavFile.Read(clip.FileBytes).Samples);
    }

    [Fact]
    public void Ima_adpcm_decodes_to_what_the_encoder_aimed_at()
    {
        // Two blocks of 1017 samples. A mono block of 512 bytes has a 4-byte header with one
        // sample, and 508 bytes with two samples each: 1 + 1016 = 1017.
        var source = Enumerable.Range(0, 2 * 1017).Select(i => (short)(12000 * DetMath.Sin(i * 0.07) + 3000 * DetMath.Sin(i * 0.9))).ToArray();

        var decoded = ImaAdpcm.Decode(ImaAdpcm.Encode(source, 1017), 512);

        Assert.Equal(source.Length, decoded.Length);
        Assert.Equal(source[0], decoded[0]);
        // The first sample of each block is stored whole in its header, so it must come back
        // exactly.
        Assert.Equal(source[1017], decoded[1017]);
        var noise = source.Zip(decoded, (a, b) => (double)(a - b) * (a - b)).Sum();
        var signal = source.Sum(a => (double)a * a);
        // More than 25 dB means that the noise has less than about 1/316 of the signal's power.
        Assert.True(10 * Math.Log10(signal / noise) > 25);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(-2.5)]
    [InlineData(7.0)]
    [InlineData(123.456)]
    public void The_machine_independent_functions_agree_with_the_library(double x)
    {
        Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-12);
        Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-12);
        // SinCycles takes its angle in whole turns, hence the division by 2π, and is held to a
        // looser tolerance.
        Assert.Equal(Math.Sin(x), DetMath.SinCycles(x / (2 * Math.PI)), 1e-7);
        // The quotient tests the relative error, since Exp(12.3456) is already above 200000.
        Assert.Equal(1, DetMath.Exp(x / 10) / Math.Exp(x / 10), 1e-13);
        // Adding 0.01 keeps the argument positive for x = 0.
        Assert.Equal(Math.Log(Math.Abs(x) + 0.01), DetMath.Log(Math.Abs(x) + 0.01), 1e-12);
    }
}
