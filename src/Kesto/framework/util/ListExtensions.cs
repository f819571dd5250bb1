namespace Kesto;

/// <summary>Small helpers on lists.</summary>
public static class ListExtensions
{
    /// <summary>Shortens the list to <paramref name="size"/>, or grows it by appending <paramref name="element"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T element)
    {
        size = Math.Max(size, 0);
        if (size < list.Count)
        {
            list.RemoveRange(size, list.Count - size);
            return;
        }

        if (size > list.Capacity)
            list.Capacity = size;
        while (list.Count < size)
            list.Add(element);
    }

    /// <summary>False when the list already contains <paramref name="element"/>; otherwise appends it and returns true.</summary>
    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element))
            return false;
        list.Add(element);
        return true;
    }
}
