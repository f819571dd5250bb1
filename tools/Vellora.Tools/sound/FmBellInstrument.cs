namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A bell by frequency modulation: a sine whose phase is pushed by a second sine at <see cref="InstrumentSettings.Ratio"/>
/// times the note. The push (the brightness) fades faster than the sound, so the strike is bright and the ring pure,
/// as a real bell's. The push is held low enough on high notes that no side tone passes the Nyquist frequency.
/// </summary>
internal sealed class FmBellInstrument : Instrument
{
    private readonly InstrumentSettings _settings;

    public FmBellInstrument(InstrumentSettings settings) => _settings = settings;

    public override int Duration(in NoteContext note) =>
        Math.Min(note.GateSamples + Samples(note, _settings.Release), Samples(note, _settings.Ring));

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var ratio = s.Ratio > 0 ? s.Ratio : 3.5;
        var f = note.Frequency;

        // Side tones reach about (index + 1) · ratio · f above the note.
        var headroom = (0.45 * rate / f - 1) / ratio - 1;
        var index = Math.Clamp(0.6 + 2.4 * s.Bright, 0, Math.Max(0, headroom));
        var indexFactor = DecayFactor(rate, s.Ring * 0.35);
        var levelFactor = DecayFactor(rate, s.Ring);
        var envelope = new Envelope(rate, s.Attack, 0, 1, s.Release, note.GateSamples);
        var count = Math.Min(output.Length, Duration(note));
        double carrier = 0, modulator = 0, level = note.Velocity;
        var step = f / rate;
        for (var i = 0; i < count; i++)
        {
            carrier += step;
            if (carrier >= 1)
            {
                carrier -= 1;
            }

            modulator += ratio * step;
            if (modulator >= 1)
            {
                modulator -= Math.Floor(modulator);
            }

            var push = index / DetMath.TwoPi * DetMath.SinCycles(modulator);
            output[i] += DetMath.SinCycles(carrier + push) * level * envelope.Next();
            level *= levelFactor;
            index *= indexFactor;
        }
    }
}
