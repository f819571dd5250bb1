namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// White noise from a seed (xorshift64*): the same seed gives the same samples on every run and machine, which is
/// what keeps drums and breaths reproducible.
/// </summary>
public sealed class NoiseSource
{
    private ulong _state;

    /// <summary>A source whose sequence is fixed by <paramref name="seed"/> (0 is allowed).</summary>
    public NoiseSource(ulong seed)
    {
        // Spread the seed (splitmix64) so that near seeds give unrelated sequences; the state must not be 0.
        var z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>The next sample, uniform in [−1, 1).</summary>
    public double Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        var bits = (_state * 0x2545F4914F6CDD1DUL) >> 11;
        return bits * (2.0 / (1UL << 53)) - 1.0;
    }

    /// <summary>A 64-bit hash of a text and numbers (FNV-1a), for deriving seeds that do not depend on order.</summary>
    public static ulong Hash(string text, params long[] numbers)
    {
        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        foreach (var n in numbers)
        {
            for (var i = 0; i < 8; i++)
            {
                h = (h ^ (byte)(n >> (8 * i))) * 1099511628211UL;
            }
        }

        return h;
    }
}
