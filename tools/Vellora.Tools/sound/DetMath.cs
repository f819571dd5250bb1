namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// The few transcendental functions the synthesiser needs, built from additions, multiplications, divisions and
/// exact scalings only. The platform's own sine and exponential come from the C library and may differ in the last
/// bit from one system to the next; these give the same bits everywhere, so a clip renders to the same bytes on
/// every machine. Accurate to about 1e-15 relative, far below what a 16-bit sample can show.
/// </summary>
public static class DetMath
{
    /// <summary>π.</summary>
    public const double Pi = 3.14159265358979323846;

    /// <summary>2π.</summary>
    public const double TwoPi = 6.28318530717958647692;

    private const double Ln2 = 0.693147180559945309417;
    private const double Ln10 = 2.30258509299404568402;
    private const int SineTableBits = 13;
    private const int SineTableSize = 1 << SineTableBits;

    // One cycle plus one guard entry for the interpolation.
    private static readonly double[] s_sineTable = BuildSineTable();

    /// <summary>The sine of <paramref name="x"/> radians.</summary>
    public static double Sin(double x)
    {
        // Reduce to [-π, π], then to [-π/2, π/2] by symmetry, where the series converges fast.
        var k = Math.Round(x / TwoPi);
        var r = x - k * TwoPi;
        if (r > Pi / 2)
        {
            r = Pi - r;
        }
        else if (r < -Pi / 2)
        {
            r = -Pi - r;
        }

        var r2 = r * r;
        var term = r;
        var sum = r;
        for (var n = 1; n <= 11; n++)
        {
            term *= -r2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }

        return sum;
    }

    /// <summary>The cosine of <paramref name="x"/> radians.</summary>
    public static double Cos(double x) => Sin(x + Pi / 2);

    /// <summary>The tangent of <paramref name="x"/> radians.</summary>
    public static double Tan(double x) => Sin(x) / Cos(x);

    /// <summary>e to the power <paramref name="x"/>; 0 below −700, +∞ above 700.</summary>
    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }

        if (x > 700)
        {
            return double.PositiveInfinity;
        }

        // e^x = 2^k · e^r with |r| ≤ ln2 / 2; scaling by 2^k is exact.
        var k = Math.Round(x / Ln2);
        var r = x - k * Ln2;
        var term = 1.0;
        var sum = 1.0;
        for (var n = 1; n <= 18; n++)
        {
            term *= r / n;
            sum += term;
        }

        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>The natural logarithm of <paramref name="x"/> (greater than 0), from the series of atanh.</summary>
    public static double Log(double x)
    {
        if (!(x > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(x), "The logarithm needs a number greater than 0.");
        }

        // x = m · 2^k with m in [0.75, 1.5]; halving and doubling are exact.
        var k = 0;
        while (x > 1.5)
        {
            x /= 2;
            k++;
        }

        while (x < 0.75)
        {
            x *= 2;
            k--;
        }

        var y = (x - 1) / (x + 1);
        var y2 = y * y;
        var term = y;
        var sum = 0.0;
        for (var i = 1; i < 40; i += 2)
        {
            sum += term / i;
            term *= y2;
        }

        return 2 * sum + k * Ln2;
    }

    /// <summary>2 to the power <paramref name="x"/>.</summary>
    public static double Exp2(double x) => Exp(x * Ln2);

    /// <summary>The gain factor of <paramref name="decibels"/> dB (amplitude).</summary>
    public static double DecibelsToGain(double decibels) => Exp(decibels * Ln10 / 20);

    /// <summary>The frequency in Hz of a note <paramref name="semitonesFromA4"/> semitones above A4 (440 Hz).</summary>
    public static double NoteFrequency(double semitonesFromA4) => 440.0 * Exp2(semitonesFromA4 / 12.0);

    /// <summary>A smooth limiter: about <paramref name="x"/> near 0, never beyond ±1.</summary>
    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>
    /// The sine of a phase given in cycles (1 = a whole turn), from a table with linear interpolation: the fast form
    /// for oscillators. Any phase, also negative, is accepted.
    /// </summary>
    public static double SinCycles(double phase)
    {
        var p = phase - Math.Floor(phase);
        var scaled = p * SineTableSize;
        var index = (int)scaled;
        if (index >= SineTableSize)
        {
            index = SineTableSize - 1;
        }

        var frac = scaled - index;
        var a = s_sineTable[index];
        return a + (s_sineTable[index + 1] - a) * frac;
    }

    private static double[] BuildSineTable()
    {
        var table = new double[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++)
        {
            table[i] = Sin(TwoPi * i / SineTableSize);
        }

        return table;
    }
}
