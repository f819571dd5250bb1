/*
 * Renders a kick by adding two layers sample by sample, a sine whose pitch falls quickly and a
 * short burst of filtered noise, each with its own decay.
 */
namespace Kesto.Vellora.Tools.sound;

/// <summary>A soft kick: a sine that drops from a knock to a low hum, with a tiny felt click on top.</summary>
internal sealed class KickDrum : Instrument
{
    private readonly InstrumentSettings _settings;

    public KickDrum(InstrumentSettings settings) => _settings = settings;

    public override int Duration(in NoteContext note) => Samples(note, _settings.Ring);

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var tune = DetMath.Exp2(s.Tune / 12);
        var drop = DetMath.Exp(-1.0 / (0.03 * rate));
        var clickFactor = DetMath.Exp(-1.0 / (0.0015 * rate));
        var levelFactor = DecayFactor(rate, s.Ring);
        var click = new OnePole(rate, 2500 + 3000 * s.Bright);
        var count = Math.Min(output.Length, Duration(note));
        double phase = 0, sweep = 100, clickLevel = 0.3 * s.Bright, level = note.Velocity;
        for (var i = 0; i < count; i++)
        {
            // Starts at 48 + 100 = 148 Hz when Tune is 0 and nears 48 Hz; after 0.03 s the sweep
            // is down to about 37, giving 85 Hz.
            phase += (48 + sweep) * tune / rate;
            if (phase >= 1)
            {
                phase -= 1;
            }

            sweep *= drop;
            var rise = i < 24 ? (i + 1) / 24.0 : 1;
            // Counted from the samples really written, so a shortened output also fades over its
            // last 64 samples, ending at 1/64.
            var left = count - i;
            var y = DetMath.SinCycles(phase) * level * rise + click.Process(note.Noise.Next()) * clickLevel * note.Velocity;
            output[i] += y * (left < 64 ? left / 64.0 : 1);
            clickLevel *= clickFactor;
            level *= levelFactor;
        }
    }
}
