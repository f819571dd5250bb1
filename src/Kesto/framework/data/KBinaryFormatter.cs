using System.Runtime.Serialization;

namespace Kesto;

/// <summary>
/// Writes object graphs as MS-NRBF, byte for byte as the platform's binary formatter does with
/// default settings, and reads them back building only allowed classes. Per-type surrogates
/// stand in for value types that are not serializable themselves.
/// </summary>
public sealed partial class KBinaryFormatter
{
    private readonly List<KSerializationSurrogate> _surrogates = new();

    /// <summary>The surrogates, in registration order.</summary>
    public IReadOnlyList<KSerializationSurrogate> Surrogates => _surrogates;

    /// <summary>Adds a surrogate; a later one for the same type replaces the earlier.</summary>
    public void AddSurrogate(KSerializationSurrogate surrogate)
    {
        ArgumentNullException.ThrowIfNull(surrogate);
        _surrogates.RemoveAll(s => s.TargetType == surrogate.TargetType);
        _surrogates.Add(surrogate);
    }

    internal KSerializationSurrogate? FindSurrogate(Type type)
    {
        foreach (var surrogate in _surrogates)
        {
            if (surrogate.TargetType == type)
                return surrogate;
        }
        return null;
    }

    /// <summary>Writes the graph (null included) to the stream.</summary>
    public void Serialize(Stream stream, object? graph)
    {
        ArgumentNullException.ThrowIfNull(stream);
        throw new NotSupportedException("The object-graph writer is not built yet.");
    }

    /// <summary>Reads one graph; malformed, truncated or disallowed content throws <see cref="SerializationException"/>.</summary>
    public object? Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        throw new SerializationException("The object-graph reader is not built yet.");
    }
}
