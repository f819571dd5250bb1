namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A second-order filter (the common cookbook forms), direct form I. Coefficients are computed with
/// <see cref="DetMath"/>, so a filter gives the same bits on every machine.
/// </summary>
public sealed class Biquad
{
    private readonly double _b0;
    private readonly double _b1;
    private readonly double _b2;
    private readonly double _a1;
    private readonly double _a2;
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    /// <summary>A low-pass at <paramref name="cutoff"/> Hz (kept below the Nyquist frequency) with quality <paramref name="q"/>.</summary>
    public static Biquad LowPass(double sampleRate, double cutoff, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(sampleRate, cutoff, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A high-pass at <paramref name="cutoff"/> Hz with quality <paramref name="q"/>.</summary>
    public static Biquad HighPass(double sampleRate, double cutoff, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(sampleRate, cutoff, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A band-pass around <paramref name="centre"/> Hz with unity gain at the centre.</summary>
    public static Biquad BandPass(double sampleRate, double centre, double q)
    {
        var (cos, alpha) = Prepare(sampleRate, centre, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A high shelf from <paramref name="frequency"/> Hz up by <paramref name="gainDecibels"/> dB.</summary>
    public static Biquad HighShelf(double sampleRate, double frequency, double gainDecibels, double q = 0.7071)
    {
        var a = DetMath.DecibelsToGain(gainDecibels / 2);
        var (cos, alpha) = Prepare(sampleRate, frequency, q);
        var sqrtA2Alpha = 2 * Math.Sqrt(a) * alpha;
        return new Biquad(
            a * ((a + 1) + (a - 1) * cos + sqrtA2Alpha),
            -2 * a * ((a - 1) + (a + 1) * cos),
            a * ((a + 1) + (a - 1) * cos - sqrtA2Alpha),
            (a + 1) - (a - 1) * cos + sqrtA2Alpha,
            2 * ((a - 1) - (a + 1) * cos),
            (a + 1) - (a - 1) * cos - sqrtA2Alpha);
    }

    /// <summary>Filters one sample.</summary>
    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>Filters a buffer in place.</summary>
    public void Process(Span<double> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Process(buffer[i]);
        }
    }

    private static (double Cos, double Alpha) Prepare(double sampleRate, double frequency, double q)
    {
        var f = Math.Clamp(frequency, 10.0, sampleRate * 0.45);
        var w = DetMath.TwoPi * f / sampleRate;
        return (DetMath.Cos(w), DetMath.Sin(w) / (2 * q));
    }
}
