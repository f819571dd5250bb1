namespace Kesto.Vellora.Tools.sound;

/// <summary>A gentle first-order low-pass (6 dB per octave), the softest way to take the edge off a sound.</summary>
public sealed class OnePole
{
    private readonly double _coefficient;
    private double _state;

    /// <summary>A low-pass at <paramref name="cutoff"/> Hz.</summary>
    public OnePole(double sampleRate, double cutoff)
    {
        _coefficient = 1 - DetMath.Exp(-DetMath.TwoPi * Math.Max(cutoff, 1.0) / sampleRate);
    }

    /// <summary>The smoothing factor for a cutoff (0 to 1), for callers that sweep it per sample.</summary>
    public static double CoefficientFor(double sampleRate, double cutoff) =>
        1 - DetMath.Exp(-DetMath.TwoPi * Math.Max(cutoff, 1.0) / sampleRate);

    /// <summary>Filters one sample.</summary>
    public double Process(double x)
    {
        _state += _coefficient * (x - _state);
        return _state;
    }
}
