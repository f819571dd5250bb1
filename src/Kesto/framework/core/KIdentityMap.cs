using System.Runtime.CompilerServices;

namespace Kesto;

/// <summary>
/// A map from objects, compared by identity, to values: open addressing over the objects' identity hashes, without
/// the comparer calls of a general dictionary, for the event bus's lookups on every dispatch. Entries are only added,
/// never removed one by one (<see cref="Clear"/> empties it). Not thread-safe.
/// </summary>
internal sealed class KIdentityMap<TValue>
    where TValue : class
{
    private object?[] _keys = new object?[16];
    private TValue?[] _values = new TValue?[16];
    private int _count;

    /// <summary>Number of entries.</summary>
    public int Count => _count;

    /// <summary>The value of <paramref name="key"/>, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TValue? Find(object key)
    {
        var keys = _keys;
        var mask = keys.Length - 1;
        var i = RuntimeHelpers.GetHashCode(key) & mask;
        while (true)
        {
            var at = keys[i];
            if (ReferenceEquals(at, key))
                return _values[i];
            if (at is null)
                return null;
            i = (i + 1) & mask;
        }
    }

    /// <summary>Adds <paramref name="key"/> with <paramref name="value"/> unless it is there already.</summary>
    public void TryAdd(object key, TValue value)
    {
        if (Find(key) is not null)
            return;
        if ((_count + 1) * 2 > _keys.Length)
            Grow();
        Insert(_keys, _values, key, value);
        _count++;
    }

    /// <summary>Removes every entry.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_values);
        _count = 0;
    }

    private void Grow()
    {
        var keys = new object?[_keys.Length * 2];
        var values = new TValue?[keys.Length];
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] is { } key)
                Insert(keys, values, key, _values[i]!);
        }

        _keys = keys;
        _values = values;
    }

    private static void Insert(object?[] keys, TValue?[] values, object key, TValue value)
    {
        var mask = keys.Length - 1;
        var i = RuntimeHelpers.GetHashCode(key) & mask;
        while (keys[i] is not null)
            i = (i + 1) & mask;
        keys[i] = key;
        values[i] = value;
    }
}
