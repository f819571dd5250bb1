namespace Kesto;

/// <summary>Small helpers on dictionaries.</summary>
public static class DictionaryExtensions
{
    /// <summary>Removes every entry whose value satisfies <paramref name="predicate"/> (keys collected first).</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Func<TValue, bool> predicate)
    {
        var keys = dictionary.Where(entry => predicate(entry.Value)).Select(entry => entry.Key).ToList();
        foreach (var key in keys)
            dictionary.Remove(key);
    }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent.</summary>
    public static TValue GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue) =>
        dictionary.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Sets or replaces the value of <paramref name="key"/>.</summary>
    public static void SetValue<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value) =>
        dictionary[key] = value;

    /// <summary>Adds the entry when the key is absent; nothing otherwise.</summary>
    public static void TryAdd<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value)
    {
        if (!dictionary.ContainsKey(key))
            dictionary.Add(key, value);
    }

    /// <summary>Removes the key when it is present; nothing otherwise.</summary>
    public static void TryRemove<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key) => dictionary.Remove(key);
}
