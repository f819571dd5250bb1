namespace Kesto;

public static partial class KUtil
{
    private static long s_uniqueIndex = 1000;
    private static int s_uniqueIndex32 = 1000;

    /// <summary>The next process-wide identifier: 1001 on the first call, then one more each time.</summary>
    public static long CreateUniqueId() => Interlocked.Increment(ref s_uniqueIndex);

    /// <summary><paramref name="startIndex"/> plus the next process-wide identifier.</summary>
    public static long CreateUniqueId(long startIndex) => startIndex + CreateUniqueId();

    /// <summary>The next identifier of the separate 32-bit counter: 1001 on the first call.</summary>
    public static int CreateUniqueId32() => Interlocked.Increment(ref s_uniqueIndex32);

    /// <summary>Sets the 64-bit counter, so that the next identifier is <paramref name="value"/> + 1; returns the value.</summary>
    public static long SetUniqueIndex(long value)
    {
        Interlocked.Exchange(ref s_uniqueIndex, value);
        return value;
    }

    /// <summary>
    /// A polynomial hash of the text's UTF-16 code units: each unit c adds p·(c − 96), p starting
    /// at 1 and multiplied by 31 per unit, modulo 1000000009 in 32-bit signed arithmetic.
    /// The empty text hashes to 0, "a" to 1, "b" to 2.
    /// </summary>
    public static int StringHash(string text)
    {
        const int mod = 1000000009;
        int h = 0, p = 1;
        foreach (var c in text ?? string.Empty)
        {
            h = unchecked((h + p * (c - 96)) % mod);
            p = unchecked(p * 31 % mod);
        }

        return h;
    }

    /// <summary>The stage carried by the launch address: always −1, since no launch address carries one.</summary>
    public static int GetStageInUrl() => -1;
}
