using System.Globalization;

namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// An exact number of beats (3/2, 1/4): score times are kept as fractions so that a bar adds up exactly and every
/// note lands on the sample the tempo puts it on, whatever the order of the sums.
/// </summary>
public readonly record struct Fraction
{
    /// <summary>A fraction in lowest terms with a positive denominator.</summary>
    public Fraction(long numerator, long denominator)
    {
        if (denominator == 0)
        {
            throw new DivideByZeroException("A fraction needs a denominator other than 0.");
        }

        if (denominator < 0)
        {
            numerator = -numerator;
            denominator = -denominator;
        }

        var g = Gcd(Math.Abs(numerator), denominator);
        Numerator = g == 0 ? 0 : numerator / g;
        Denominator = g == 0 ? 1 : denominator / g;
    }

    // Numbers a score may write; larger ones could not be added up exactly.
    private const long MaxTerm = 1_000_000;

    /// <summary>0 beats.</summary>
    public static Fraction Zero => new(0, 1);

    /// <summary>The numerator.</summary>
    public long Numerator { get; }

    /// <summary>The denominator, always positive.</summary>
    public long Denominator { get; }

    /// <summary>The fraction as a floating-point number (for reports and comparisons only).</summary>
    public double Value => (double)Numerator / Denominator;

    /// <summary>A whole number of beats.</summary>
    public static implicit operator Fraction(long whole) => new(whole, 1);

    /// <summary>The sum.</summary>
    public static Fraction operator +(Fraction a, Fraction b) =>
        new(checked(a.Numerator * b.Denominator + b.Numerator * a.Denominator), checked(a.Denominator * b.Denominator));

    /// <summary>The difference.</summary>
    public static Fraction operator -(Fraction a, Fraction b) => a + new Fraction(-b.Numerator, b.Denominator);

    /// <summary>The product.</summary>
    public static Fraction operator *(Fraction a, Fraction b) =>
        new(checked(a.Numerator * b.Numerator), checked(a.Denominator * b.Denominator));

    /// <summary>The quotient.</summary>
    public static Fraction operator /(Fraction a, Fraction b) =>
        new(checked(a.Numerator * b.Denominator), checked(a.Denominator * b.Numerator));

    /// <summary>Compares by value.</summary>
    public static bool operator <(Fraction a, Fraction b) => a.Numerator * b.Denominator < b.Numerator * a.Denominator;

    /// <summary>Compares by value.</summary>
    public static bool operator >(Fraction a, Fraction b) => b < a;

    /// <summary>Compares by value.</summary>
    public static bool operator <=(Fraction a, Fraction b) => !(b < a);

    /// <summary>Compares by value.</summary>
    public static bool operator >=(Fraction a, Fraction b) => !(a < b);

    /// <summary>
    /// The sample this many beats fall on at <paramref name="samplesPerBeat"/>, rounded half up: integer arithmetic,
    /// so it is the same on every machine.
    /// </summary>
    public long ToSamples(long samplesPerBeat)
    {
        var scaled = checked(Numerator * samplesPerBeat);
        return Math.DivRem(checked(2 * scaled + Denominator), 2 * Denominator, out var rem) - (rem < 0 ? 1 : 0);
    }

    /// <summary>
    /// Reads "3", "3/2" or "1.5"; false for anything else, a zero denominator, terms above a million, or more than
    /// six decimals.
    /// </summary>
    public static bool TryParse(string text, out Fraction value)
    {
        value = Zero;
        var slash = text.IndexOf('/');
        if (slash >= 0)
        {
            if (!long.TryParse(text[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                || !long.TryParse(text[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var d) || d == 0
                || n > MaxTerm || d > MaxTerm)
            {
                return false;
            }

            value = new Fraction(n, d);
            return true;
        }

        var dot = text.IndexOf('.');
        var digits = dot < 0 ? text : text[..dot] + text[(dot + 1)..];
        var decimals = dot < 0 ? 0 : text.Length - dot - 1;
        if (digits.Length == 0 || digits.Length > 9 || decimals > 6
            || !long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var whole))
        {
            return false;
        }

        long denominator = 1;
        for (var i = 0; i < decimals; i++)
        {
            denominator *= 10;
        }

        value = new Fraction(whole, denominator);
        return true;
    }

    /// <inheritdoc />
    public override string ToString() => Denominator == 1
        ? Numerator.ToString(CultureInfo.InvariantCulture)
        : Numerator.ToString(CultureInfo.InvariantCulture) + "/" + Denominator.ToString(CultureInfo.InvariantCulture);

    private static long Gcd(long a, long b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
