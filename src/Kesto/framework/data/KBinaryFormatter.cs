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
    private KTypeAllowList? _allowList;
    private int _allowListVersion;

    /// <summary>The surrogates, in registration order.</summary>
    public IReadOnlyList<KSerializationSurrogate> Surrogates => _surrogates;

    /// <summary>Adds a surrogate; a later one for the same type replaces the earlier.</summary>
    public void AddSurrogate(KSerializationSurrogate surrogate)
    {
        ArgumentNullException.ThrowIfNull(surrogate);
        _surrogates.RemoveAll(s => s.TargetType == surrogate.TargetType);
        _surrogates.Add(surrogate);
        _allowList = null;
    }

    // The name table of the reader, rebuilt when the allow-list, a library name or a surrogate changes.
    internal KTypeAllowList AllowList()
    {
        var version = KSerialization.SettingsVersion;
        if (_allowList is null || _allowListVersion != version)
        {
            _allowList = KSerialization.SnapshotAllowList(this);
            _allowListVersion = version;
        }
        return _allowList;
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

    /// <summary>The deepest nesting of objects the reader accepts (default 128).</summary>
    public int MaxDepth { get; set; } = 128;

    /// <summary>
    /// Writes the graph to the stream. A null graph throws <see cref="ArgumentNullException"/>; a class
    /// in the graph that is not marked serializable (and has no surrogate) throws
    /// <see cref="SerializationException"/>.
    /// </summary>
    public void Serialize(Stream stream, object graph)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(graph);
        new KGraphWriter(stream, this).Write(graph);
    }

    /// <summary>
    /// Reads one graph, building only allowed classes (<see cref="KSerialization.AllowType"/> and this
    /// formatter's surrogates). A stream that is not MS-NRBF, is truncated or malformed, names a class
    /// that is not allowed, declares lengths its bytes cannot hold or nests deeper than
    /// <see cref="MaxDepth"/> throws <see cref="SerializationException"/> saying what and where.
    /// </summary>
    public object? Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return new KGraphReader(this).Read(stream);
    }
}
