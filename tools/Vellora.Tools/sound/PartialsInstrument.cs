namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A tone made of sines (additive synthesis): soft leads, a round bass, a glockenspiel or a marimba, depending on
/// the partials. Only partials below the Nyquist frequency are played, so nothing folds back as a harsh alias.
/// The envelope shapes the whole; a struck partial also dies away on its own.
/// </summary>
internal sealed class PartialsInstrument : Instrument
{
    private readonly IReadOnlyList<Partial> _partials;
    private readonly InstrumentSettings _settings;

    public PartialsInstrument(IReadOnlyList<Partial> partials, InstrumentSettings settings)
    {
        _partials = partials;
        _settings = settings;
    }

    public override int Duration(in NoteContext note)
    {
        var envelope = note.GateSamples + Samples(note, _settings.Release);
        return _settings.Ring > 0 ? Math.Min(envelope, Samples(note, _settings.Ring)) : envelope;
    }

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var highest = PitchPath.Highest(note, s.Vibrato);
        var playable = _partials.Where(p => p.Ratio * highest < 0.45 * rate).ToArray();
        if (playable.Length == 0)
        {
            return;
        }

        var energy = 0.0;
        foreach (var p in playable)
        {
            energy += p.Amplitude * p.Amplitude;
        }

        var gain = note.Velocity / Math.Sqrt(energy);
        var phases = new double[playable.Length];
        var levels = new double[playable.Length];
        var factors = new double[playable.Length];
        for (var k = 0; k < playable.Length; k++)
        {
            levels[k] = playable[k].Amplitude;
            factors[k] = playable[k].RingShare > 0 && s.Ring > 0 ? DecayFactor(rate, s.Ring * playable[k].RingShare) : 1;
        }

        var path = new PitchPath(note, s.Vibrato, s.VibratoRate);
        var envelope = new Envelope(rate, s.Attack, s.Decay, s.Sustain, s.Release, note.GateSamples);
        var count = Math.Min(output.Length, Duration(note));
        for (var i = 0; i < count; i++)
        {
            var step = path.Next() / rate;
            var sum = 0.0;
            for (var k = 0; k < phases.Length; k++)
            {
                var phase = phases[k] + playable[k].Ratio * step;
                phases[k] = phase >= 1 ? phase - 1 : phase;
                sum += levels[k] * DetMath.SinCycles(phases[k]);
                levels[k] *= factors[k];
            }

            output[i] += sum * envelope.Next() * gain;
        }
    }
}
