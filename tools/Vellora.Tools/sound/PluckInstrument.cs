namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A plucked string (Karplus–Strong): a burst of soft noise circulates in a delay line one period long and is
/// smoothed on every pass, which leaves a warm, ukulele-like tone that dies away by itself. A first-order all-pass
/// tunes the loop between whole samples, so high notes stay in tune.
/// </summary>
internal sealed class PluckInstrument : Instrument
{
    private readonly InstrumentSettings _settings;

    public PluckInstrument(InstrumentSettings settings) => _settings = settings;

    public override int Duration(in NoteContext note) =>
        Math.Min(note.GateSamples + Samples(note, _settings.Release), Samples(note, _settings.Ring));

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;

        // The smoothing adds half a sample to the loop and the all-pass the fraction.
        var loop = rate / note.Frequency - 0.5;
        var whole = (int)Math.Floor(loop);
        var fraction = loop - whole;
        if (fraction < 0.1)
        {
            whole--;
            fraction += 1;
        }

        whole = Math.Max(2, whole);
        var allPass = (1 - fraction) / (1 + fraction);
        var line = new double[whole];
        var tone = new OnePole(rate, 900 + 6000 * s.Bright);
        var mean = 0.0;
        for (var i = 0; i < whole; i++)
        {
            line[i] = tone.Process(note.Noise.Next());
            mean += line[i];
        }

        // Without the mean the string would carry an offset that only dies with it.
        mean /= whole;
        var peak = 1e-9;
        for (var i = 0; i < whole; i++)
        {
            line[i] -= mean;
            peak = Math.Max(peak, Math.Abs(line[i]));
        }

        var gain = note.Velocity / peak;
        var passGain = DetMath.Exp(-6.9 / (note.Frequency * Math.Max(0.05, s.Ring)));
        var envelope = new Envelope(rate, s.Attack, 0, 1, s.Release, note.GateSamples);
        var count = Math.Min(output.Length, Duration(note));
        double last = 0, apIn = 0, apOut = 0;
        var index = 0;
        for (var i = 0; i < count; i++)
        {
            var y = line[index];
            var smoothed = 0.5 * (y + last);
            last = y;
            var tuned = allPass * smoothed + apIn - allPass * apOut;
            apIn = smoothed;
            apOut = tuned;
            line[index] = tuned * passGain;
            index = index + 1 == whole ? 0 : index + 1;
            output[i] += y * gain * envelope.Next();
        }
    }
}
