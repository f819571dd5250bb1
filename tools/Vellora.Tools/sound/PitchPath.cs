namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// The frequency of a note sample by sample: an optional glide from the start pitch to a target (even in pitch,
/// over the gate), and a vibrato that fades in after a moment, as a player would.
/// </summary>
internal struct PitchPath
{
    private const double Ln2 = 0.693147180559945309417;

    private readonly double _glideFactor;
    private readonly int _glideSamples;
    private readonly double _vibratoDepth;
    private readonly double _vibratoStep;
    private readonly int _vibratoDelay;
    private readonly int _vibratoRamp;
    private double _frequency;
    private double _vibratoPhase;
    private int _position;

    public PitchPath(in NoteContext note, double vibratoCents, double vibratoRate, double vibratoDelaySeconds = 0.12)
    {
        _frequency = note.Frequency;
        _glideSamples = Math.Max(1, note.GateSamples);
        _glideFactor = note.GlideFrequency == note.Frequency
            ? 1
            : DetMath.Exp(DetMath.Log(note.GlideFrequency / note.Frequency) / _glideSamples);
        _vibratoDepth = vibratoCents / 1200.0 * Ln2;
        _vibratoStep = vibratoRate / note.SampleRate;
        _vibratoDelay = (int)(vibratoDelaySeconds * note.SampleRate);
        _vibratoRamp = Math.Max(1, (int)(0.25 * note.SampleRate));
        _vibratoPhase = 0;
        _position = 0;
    }

    /// <summary>The highest frequency the path can reach, for keeping partials below the Nyquist frequency.</summary>
    public static double Highest(in NoteContext note, double vibratoCents) =>
        Math.Max(note.Frequency, note.GlideFrequency) * (1 + Math.Abs(vibratoCents) / 1000.0);

    /// <summary>The frequency of the next sample, Hz.</summary>
    public double Next()
    {
        var n = _position++;
        var f = _frequency;
        if (n < _glideSamples)
        {
            _frequency *= _glideFactor;
        }

        if (_vibratoDepth == 0 || n < _vibratoDelay)
        {
            return f;
        }

        var ramp = Math.Min(1.0, (n - _vibratoDelay) / (double)_vibratoRamp);
        _vibratoPhase += _vibratoStep;
        var x = _vibratoDepth * ramp * DetMath.SinCycles(_vibratoPhase);

        // 2^(cents) for a few cents: the series to the cubic term is exact far beyond what can be heard.
        return f * (1 + x + x * x / 2 + x * x * x / 6);
    }
}
