namespace Kesto.Vellora.Tools.content;

/// <summary>
/// A small seeded generator (xorshift32) for placing scenery: the same seed gives the same background on
/// every machine and runtime, so that regenerated content only changes when its recipe does.
/// </summary>
internal sealed class ArtRandom
{
    private uint _state;

    public ArtRandom(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed * 0x9E3779B9u;

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>An index in [0, count).</summary>
    public int Index(int count) => Math.Min(count - 1, (int)(Next() * count));

    /// <summary>One of the items.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Index(items.Count)];
}
