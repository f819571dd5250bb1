namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A tuned drum: a sine that starts a little sharp and settles on its note, as a struck skin does, with a soft
/// second partial. Written with notes like any pitched instrument; a glide bends it further (a comic "bonk").
/// </summary>
internal sealed class TomInstrument : Instrument
{
    private readonly InstrumentSettings _settings;

    public TomInstrument(InstrumentSettings settings) => _settings = settings;

    public override int Duration(in NoteContext note) => Samples(note, _settings.Ring);

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var path = new PitchPath(note, s.Vibrato, s.VibratoRate, 0);
        var bendFactor = DetMath.Exp(-1.0 / (0.03 * rate));
        var levelFactor = DecayFactor(rate, s.Ring);
        var attack = Math.Max(1, Samples(note, s.Attack));
        var count = Math.Min(output.Length, Duration(note));
        double phase = 0, bend = 0.5, level = note.Velocity;
        for (var i = 0; i < count; i++)
        {
            phase += path.Next() * (1 + bend) / rate;
            if (phase >= 1)
            {
                phase -= 1;
            }

            bend *= bendFactor;
            var rise = i < attack ? (i + 1) / (double)attack : 1;
            var y = DetMath.SinCycles(phase) + 0.2 * s.Bright * DetMath.SinCycles(2 * phase);
            var left = count - i;
            output[i] += y * level * rise * (left < 64 ? left / 64.0 : 1);
            level *= levelFactor;
        }
    }
}
