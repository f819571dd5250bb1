namespace Kesto;

/// <summary>
/// An equality comparer from a function. Every hash code is 0, so hashed collections always
/// fall back to the function.
/// </summary>
public sealed class LambdaComparer<T> : IEqualityComparer<T>
{
    private readonly Func<T?, T?, bool> _equals;

    /// <summary>A comparer that calls <paramref name="equals"/>.</summary>
    public LambdaComparer(Func<T?, T?, bool> equals)
    {
        ArgumentNullException.ThrowIfNull(equals);
        _equals = equals;
    }

    /// <inheritdoc/>
    public bool Equals(T? x, T? y) => _equals(x, y);

    /// <inheritdoc/>
    public int GetHashCode(T obj) => 0;
}
