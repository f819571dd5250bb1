namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// Attack, decay, sustain and release, one sample at a time: a straight rise over the attack, an exponential fall
/// to the sustain level, and, once the gate closes, an exponential fall that reaches −60 dB at the end of the
/// release, where the envelope stops. The curves are products of constant factors, not calls per sample.
/// </summary>
internal struct Envelope
{
    private readonly int _attackSamples;
    private readonly double _sustain;
    private readonly double _decayFactor;
    private readonly double _releaseFactor;
    private readonly int _gateSamples;
    private readonly int _releaseSamples;
    private double _decay;
    private double _release;
    private double _gateLevel;
    private int _position;

    public Envelope(int sampleRate, double attack, double decay, double sustain, double release, int gateSamples)
    {
        _attackSamples = Math.Max(0, (int)(attack * sampleRate));
        _sustain = Math.Clamp(sustain, 0, 1);
        _decayFactor = decay > 0 ? DetMath.Exp(-5.0 / (decay * sampleRate)) : 0;
        _releaseSamples = Math.Max(1, (int)(release * sampleRate));
        _releaseFactor = DetMath.Exp(-6.9 / _releaseSamples);
        _gateSamples = Math.Max(1, gateSamples);
        _decay = 1;
        _release = 1;
        _gateLevel = 0;
        _position = 0;
    }

    /// <summary>The level of the next sample.</summary>
    public double Next()
    {
        var n = _position++;
        if (n < _gateSamples)
        {
            _gateLevel = Held(n);
            return _gateLevel;
        }

        if (n >= _gateSamples + _releaseSamples)
        {
            return 0;
        }

        _release *= _releaseFactor;

        // The last part of the release eases to exactly zero, so that no note ends on a step.
        var left = _gateSamples + _releaseSamples - n;
        var taper = left < 64 ? left / 64.0 : 1.0;
        return _gateLevel * _release * taper;
    }

    private double Held(int n)
    {
        if (n < _attackSamples)
        {
            return (n + 1) / (double)_attackSamples;
        }

        _decay *= _decayFactor;
        return _sustain + (1 - _sustain) * _decay;
    }
}
