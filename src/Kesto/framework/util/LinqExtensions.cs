namespace Kesto;

/// <summary>
/// Sequence helpers. Note for code in the Kesto namespaces: <see cref="MinBy{T, TKey}"/> and
/// <see cref="MaxBy{T, TKey}"/> here take precedence over the base library's; they answer none
/// for an empty sequence and, among equal keys, the first (MinBy) or the last (MaxBy) item.
/// </summary>
public static class LinqExtensions
{
    /// <summary>Calls <paramref name="action"/> on every item, in order.</summary>
    public static void ForEach<T>(this IEnumerable<T> items, Action<T> action)
    {
        foreach (var item in items)
            action(item);
    }

    /// <summary>The first item with the smallest key; none for an empty sequence.</summary>
    public static T? MinBy<T, TKey>(this IEnumerable<T> items, Func<T, TKey> selector) =>
        items.OrderBy(selector).FirstOrDefault();

    /// <summary>The last item with the largest key; none for an empty sequence.</summary>
    public static T? MaxBy<T, TKey>(this IEnumerable<T> items, Func<T, TKey> selector) =>
        items.OrderBy(selector).LastOrDefault();

    /// <summary>The items not in <paramref name="other"/> under <paramref name="equals"/>.</summary>
    public static IEnumerable<T> Except<T>(this IEnumerable<T> items, IEnumerable<T> other, Func<T?, T?, bool> equals) =>
        Enumerable.Except(items, other, new LambdaComparer<T>(equals));

    /// <summary>The items also in <paramref name="other"/> under <paramref name="equals"/>.</summary>
    public static IEnumerable<T> Intersect<T>(this IEnumerable<T> items, IEnumerable<T> other, Func<T?, T?, bool> equals) =>
        Enumerable.Intersect(items, other, new LambdaComparer<T>(equals));

    /// <summary>The position of the first item that satisfies <paramref name="predicate"/>, or −1.</summary>
    /// <exception cref="ArgumentNullException">"items" or "predicate" is missing.</exception>
    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(predicate);
        var index = 0;
        foreach (var item in items)
        {
            if (predicate(item))
                return index;
            index++;
        }

        return -1;
    }
}
