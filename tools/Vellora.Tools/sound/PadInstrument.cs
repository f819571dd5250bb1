namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A soft pad: three voices a few cents apart (<see cref="InstrumentSettings.Chorus"/>), each a saw-like set of
/// partials that fall away faster the duller it is, so that they drift against one another into a warm, moving
/// chord. Each voice starts at its own phase, so the chord does not begin with a peak.
/// </summary>
internal sealed class PadInstrument : Instrument
{
    private const int PartialCount = 12;
    private readonly InstrumentSettings _settings;

    public PadInstrument(InstrumentSettings settings) => _settings = settings;

    public override int Duration(in NoteContext note) => note.GateSamples + Samples(note, _settings.Release);

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var spread = s.Chorus / 1200.0;
        double[] voices = [DetMath.Exp2(-spread), 1, DetMath.Exp2(spread)];
        var amplitudes = new double[PartialCount];
        var energy = 0.0;
        for (var k = 1; k <= PartialCount; k++)
        {
            var a = 1.0 / k * DetMath.Exp(-(k - 1) * (1 - s.Bright) * 0.6);
            amplitudes[k - 1] = k * note.Frequency * voices[2] < 0.45 * rate ? a : 0;
            energy += amplitudes[k - 1] * amplitudes[k - 1];
        }

        var gain = note.Velocity / Math.Sqrt(energy * voices.Length);
        var phases = new double[voices.Length];
        for (var v = 0; v < phases.Length; v++)
        {
            phases[v] = 0.5 * (note.Noise.Next() + 1);
        }

        var path = new PitchPath(note, s.Vibrato, s.VibratoRate);
        var envelope = new Envelope(rate, s.Attack, s.Decay, s.Sustain, s.Release, note.GateSamples);
        var count = Math.Min(output.Length, Duration(note));
        for (var i = 0; i < count; i++)
        {
            var step = path.Next() / rate;
            var sum = 0.0;
            for (var v = 0; v < voices.Length; v++)
            {
                var phase = phases[v] + voices[v] * step;
                phase = phase >= 1 ? phase - 1 : phase;
                phases[v] = phase;

                // sin((k + 1)x) = 2 cos(x) sin(kx) − sin((k − 1)x): two look-ups a voice instead of one a partial.
                var sine = DetMath.SinCycles(phase);
                var twoCos = 2 * DetMath.SinCycles(phase + 0.25);
                double previous = 0, current = sine;
                for (var k = 0; k < PartialCount; k++)
                {
                    sum += amplitudes[k] * current;
                    var next = twoCos * current - previous;
                    previous = current;
                    current = next;
                }
            }

            output[i] += sum * envelope.Next() * gain;
        }
    }
}
