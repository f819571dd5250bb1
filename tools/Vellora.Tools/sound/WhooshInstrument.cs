namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// Air: noise through two resonant band-passes in a row whose centre is the note and follows its glide, for swishes
/// and rising sweeps; two in a row keep the air around the note instead of hissing across the whole range. The
/// filters (trapezoidal state-variable filters) stay stable up to the Nyquist frequency, so a sweep may go as high
/// as it likes.
/// </summary>
internal sealed class WhooshInstrument : Instrument
{
    private readonly InstrumentSettings _settings;

    public WhooshInstrument(InstrumentSettings settings) => _settings = settings;

    public override int Duration(in NoteContext note) => note.GateSamples + Samples(note, _settings.Release);

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var path = new PitchPath(note, s.Vibrato, s.VibratoRate, 0);
        var envelope = new Envelope(rate, s.Attack, s.Decay, s.Sustain, s.Release, note.GateSamples);
        var damping = 1.0 / (0.7 + 6 * s.Bright);
        var count = Math.Min(output.Length, Duration(note));
        double ic1 = 0, ic2 = 0, jc1 = 0, jc2 = 0;

        // A narrow band is quieter than a wide one; this keeps the level near that of the other instruments.
        var gain = note.Velocity * 4 / damping;
        for (var i = 0; i < count; i++)
        {
            var centre = Math.Min(path.Next(), 0.45 * rate);
            var g = DetMath.Tan(DetMath.Pi * centre / rate);
            var a1 = 1 / (1 + g * (g + damping));
            var a2 = g * a1;
            var a3 = g * a2;
            var first = BandPass(note.Noise.Next(), a1, a2, a3, ref ic1, ref ic2) * damping;
            var second = BandPass(first, a1, a2, a3, ref jc1, ref jc2) * damping;
            output[i] += second * envelope.Next() * gain;
        }
    }

    private static double BandPass(double x, double a1, double a2, double a3, ref double ic1, ref double ic2)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return v1;
    }
}
