using Orla;

namespace Kesto;

public static partial class KUtil
{
    /// <summary>
    /// Shuffles <paramref name="list"/> in place (Fisher–Yates): every order is equally likely. Draws from the engine's
    /// generator, so a seeded run shuffles the same way every time (answer lanes, quiz order, obstacle kinds).
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = RandomIndex(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Swaps random pairs of <paramref name="array"/>, twice as many swaps as it has elements.</summary>
    public static void Shuffle<T>(T[] array) => Shuffle(array, array.Length, 2 * array.Length);

    /// <summary>Swaps <paramref name="count"/> − 1 random pairs of <paramref name="array"/>.</summary>
    public static void Shuffle<T>(T[] array, int count) => Shuffle(array, array.Length, count);

    /// <summary>
    /// Performs <paramref name="count"/> − 1 swaps of two positions drawn independently from
    /// [0, <paramref name="arrayLen"/>) with the engine's random generator (they may coincide).
    /// </summary>
    public static void Shuffle<T>(T[] array, int arrayLen, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        arrayLen = Math.Min(arrayLen, array.Length);
        if (arrayLen <= 0)
            return;
        for (var i = 1; i < count; i++)
        {
            var a = RandomIndex(arrayLen);
            var b = RandomIndex(arrayLen);
            (array[a], array[b]) = (array[b], array[a]);
        }
    }
}
