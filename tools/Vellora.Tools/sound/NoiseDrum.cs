namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// Hi-hats and shakers: a band of noise with a quick rise and a fall. A hat is the top of the noise (high-passed);
/// a shaker a softer band around 5 kHz with a slower rise, like seeds in a gourd.
/// </summary>
internal sealed class NoiseDrum : Instrument
{
    private readonly InstrumentSettings _settings;
    private readonly bool _shaker;

    public NoiseDrum(InstrumentSettings settings, bool shaker)
    {
        _settings = settings;
        _shaker = shaker;
    }

    public override int Duration(in NoteContext note) => Samples(note, _settings.Ring) + Samples(note, _settings.Attack);

    public override void Render(in NoteContext note, Span<double> output)
    {
        var s = _settings;
        var rate = note.SampleRate;
        var band = _shaker
            ? Biquad.BandPass(rate, 4500 + 1500 * s.Bright, 1.1)
            : Biquad.HighPass(rate, 5500 + 2000 * s.Bright);
        var soften = Biquad.LowPass(rate, 9500);
        var attack = Math.Max(1, Samples(note, s.Attack));
        var fall = DecayFactor(rate, s.Ring);
        var count = Math.Min(output.Length, Duration(note));
        var level = note.Velocity * (_shaker ? 2.2 : 1.4);
        for (var i = 0; i < count; i++)
        {
            var y = soften.Process(band.Process(note.Noise.Next()));
            var rise = i < attack ? (i + 1) / (double)attack : 1;
            var left = count - i;
            output[i] += y * level * rise * (left < 64 ? left / 64.0 : 1);
            if (i >= attack)
            {
                level *= fall;
            }
        }
    }
}
