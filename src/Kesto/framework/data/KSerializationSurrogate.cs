using System.Runtime.Serialization;

namespace Kesto;

/// <summary>
/// Teaches the object-graph formatter one value type that is not serializable by itself: which
/// members it writes and how it is rebuilt. The class and library names recorded in the stream
/// are settings (by default the type's full name and the library the platform names for it).
/// </summary>
public abstract class KSerializationSurrogate
{
    private string? _libraryName;
    private string _typeName;

    protected KSerializationSurrogate(Type targetType)
    {
        TargetType = targetType ?? throw new ArgumentNullException(nameof(targetType));
        _typeName = targetType.FullName ?? targetType.Name;
    }

    /// <summary>The value type this surrogate stands for.</summary>
    public Type TargetType { get; }

    /// <summary>The class name recorded in the stream.</summary>
    public string TypeName
    {
        get => _typeName;
        set
        {
            _typeName = value ?? throw new ArgumentNullException(nameof(value));
            KSerialization.SettingsChanged();
        }
    }

    /// <summary>The library name recorded in the stream; setting null restores the default.</summary>
    public string LibraryName
    {
        get => _libraryName ?? KSerialization.GetLibraryName(TargetType);
        set
        {
            _libraryName = value;
            KSerialization.SettingsChanged();
        }
    }

    /// <summary>Adds the value's members, in order, to <paramref name="info"/>.</summary>
    public abstract void GetObjectData(object value, SerializationInfo info);

    /// <summary>Builds a new value from the members in <paramref name="info"/>.</summary>
    public abstract object SetObjectData(SerializationInfo info);
}
