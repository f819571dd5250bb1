/*
 * Synthesises one hit as a sine and filtered noise that decay separately, and adds it to the
 * caller's span, so notes that overlap there sum. The phase, envelopes and filters are locals of
 * Render, so no hit inherits them from the one before.
 */
namespace Kesto.Vellora.Tools.sound;

/// <summary>A light snare: a short tuned knock under a band of noise (the wires); bright sets how much wire.</summary>
internal sealed class SnareDrum : Instrument
{
    private readonly InstrumentSettings _settings;

    public SnareDrum(InstrumentSettings settings) => _settings = settings;

    public override int Duration(in NoteContext note) => Samples(note, _settings.Ring);

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var tune = DetMath.Exp2(s.Tune / 12);
        var low = Biquad.HighPass(rate, 900);
        var high = Biquad.LowPass(rate, 5000 + 4000 * s.Bright);
        // Multiplied in once per sample, this drops the knock to 1/e in 45 ms, about 992 samples
        // at 22050 Hz, whatever Ring is.
        var toneFactor = DetMath.Exp(-1.0 / (0.045 * rate));
        var wireFactor = DecayFactor(rate, s.Ring);
        var count = Math.Min(output.Length, Duration(note));
        double phase = 0, tone = 0.6, wire = 0.5 + 0.5 * s.Bright;
        for (var i = 0; i < count; i++)
        {
            phase += 185 * tune / rate;
            if (phase >= 1)
            {
                phase -= 1;
            }

            // The hit ramps in over 16 samples and out over the last 64; left counts from the
            // clamped length, so a shortened span still fades out.
            var rise = i < 16 ? (i + 1) / 16.0 : 1;
            var left = count - i;
            var y = DetMath.SinCycles(phase) * tone + high.Process(low.Process(note.Noise.Next())) * wire * 1.6;
            output[i] += y * note.Velocity * rise * (left < 64 ? left / 64.0 : 1);
            tone *= toneFactor;
            wire *= wireFactor;
        }
    }
}
