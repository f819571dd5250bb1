using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Kesto;

/// <summary>
/// The framework's one object-graph formatter set-up: MS-NRBF written by our own writer and read
/// by a reader that builds only classes on an allow-list. The framework allows its surrogate value
/// types and the standard collections; the application allows its records with
/// <see cref="AllowType"/>. Library names recorded for classes are settings (<see cref="SetLibraryName"/>).
/// Set-up calls belong to start-up on the main thread.
/// </summary>
public static partial class KSerialization
{
    /// <summary>The library name the platform's formatter records for its core library.</summary>
    public const string CoreLibraryName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static KBinaryFormatter? s_binary_formatter;
    private static readonly Dictionary<Assembly, string> s_libraryNames = new();
    private static readonly HashSet<Type> s_allowedTypes = new()
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(KeyValuePair<,>),
    };
    private static readonly object s_lock = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_defaultLibraryNames = new();
    private static int s_settingsVersion;

    // Bumped by every allow-list or library-name change, so that cached name tables are rebuilt.
    internal static int SettingsVersion => Volatile.Read(ref s_settingsVersion);

    internal static void SettingsChanged() => Interlocked.Increment(ref s_settingsVersion);

    /// <summary>A new formatter with the five surrogates, in order: two- and three-float vectors, quaternion, float colour, byte colour.</summary>
    public static KBinaryFormatter MakeBinaryFormatter()
    {
        var formatter = new KBinaryFormatter();
        foreach (var surrogate in MakeSurrogates())
            formatter.AddSurrogate(surrogate);
        return formatter;
    }

    /// <summary>The shared formatter, made on first use and kept for the process.</summary>
    public static KBinaryFormatter GetBinaryFormatter() => s_binary_formatter ??= MakeBinaryFormatter();

    /// <summary>Writes the graph to the stream with the shared formatter.</summary>
    public static void Serialize(Stream stream, object graph) => GetBinaryFormatter().Serialize(stream, graph);

    /// <summary>Writes the graph onto the writer's underlying stream.</summary>
    public static void Serialize(BinaryWriter writer, object graph)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Flush();
        Serialize(writer.BaseStream, graph);
    }

    /// <summary>Reads one graph; malformed or disallowed content throws <see cref="SerializationException"/>.</summary>
    public static object? Deserialize(Stream stream) => GetBinaryFormatter().Deserialize(stream);

    /// <summary>Reads one graph from the reader's underlying stream.</summary>
    public static object? Deserialize(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Deserialize(reader.BaseStream);
    }

    /// <summary>Reads one graph whose root must be a <typeparamref name="T"/> (null stays null; another class throws).</summary>
    public static T? Deserialize<T>(Stream stream) where T : class => As<T>(Deserialize(stream));

    /// <summary>Reads one graph from the reader's underlying stream; the root must be a <typeparamref name="T"/>.</summary>
    public static T? Deserialize<T>(BinaryReader reader) where T : class => As<T>(Deserialize(reader));

    internal static T? As<T>(object? value) where T : class => value switch
    {
        null => null,
        T typed => typed,
        _ => throw new SerializationException(
            $"The graph's root is a {value.GetType().FullName}, not a {typeof(T).FullName}."),
    };

    /// <summary>
    /// Allows the reader to build objects of <paramref name="type"/> (a serializable class or struct, an
    /// enumeration, or a generic definition such as a record's generic base). Arrays of allowed element
    /// types are allowed with them.
    /// </summary>
    public static void AllowType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_lock)
        {
            if (s_allowedTypes.Add(type))
                Interlocked.Increment(ref s_settingsVersion);
        }
    }

    /// <summary>Whether the reader may build objects of that exact type.</summary>
    public static bool IsTypeAllowed(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_lock)
            return IsAllowedCore(type);
    }

    /// <summary>Sets the library name recorded for the classes of <paramref name="assembly"/>; null restores the default.</summary>
    public static void SetLibraryName(Assembly assembly, string? libraryName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_lock)
        {
            if (libraryName is null)
                s_libraryNames.Remove(assembly);
            else
                s_libraryNames[assembly] = libraryName;
            Interlocked.Increment(ref s_settingsVersion);
        }
    }

    /// <summary>
    /// The library name recorded for <paramref name="type"/>: the setting for its library if there is one,
    /// otherwise the name the platform records (a forwarded-from library name, else the library's full name).
    /// </summary>
    public static string GetLibraryName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var element = type;
        while (element.HasElementType)
            element = element.GetElementType()!;
        lock (s_lock)
        {
            if (s_libraryNames.TryGetValue(element.Assembly, out var name))
                return name;
        }
        return s_defaultLibraryNames.GetOrAdd(element, static t =>
            t.GetCustomAttribute<TypeForwardedFromAttribute>(inherit: false)?.AssemblyFullName ?? t.Assembly.FullName ?? string.Empty);
    }

    /// <summary>
    /// The class name recorded for <paramref name="type"/>: its full name, with the generic arguments
    /// written as "[[name, library],…]" using the recorded library names, and "[]" for arrays.
    /// </summary>
    public static string GetRecordedTypeName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray)
        {
            var rank = type.GetArrayRank();
            var element = GetRecordedTypeName(type.GetElementType()!);
            return rank == 1 && type.IsSZArray ? element + "[]" : element + "[" + new string(',', rank - 1) + "]";
        }
        if (!type.IsGenericType)
            return type.FullName ?? type.Name;

        var builder = new System.Text.StringBuilder(type.GetGenericTypeDefinition().FullName).Append('[');
        foreach (var argument in type.GetGenericArguments())
            builder.Append('[').Append(GetRecordedTypeName(argument)).Append(", ").Append(GetLibraryName(argument)).Append("],");
        builder.Length--;
        return builder.Append(']').ToString();
    }

    private static IEnumerable<KSerializationSurrogate> MakeSurrogates()
    {
        yield return new Vector2SerializationSurrogate();
        yield return new Vector3SerializationSurrogate();
        yield return new QuaternionSerializationSurrogate();
        yield return new ColorSerializationSurrogate();
        yield return new Color32SerializationSurrogate();
    }

    internal static KTypeAllowList SnapshotAllowList(KBinaryFormatter formatter)
    {
        lock (s_lock)
            return new KTypeAllowList(s_allowedTypes.ToArray(), formatter.Surrogates);
    }

    private static bool IsAllowedCore(Type type)
    {
        if (s_allowedTypes.Contains(type))
            return true;
        if (type.IsArray)
            return type.IsSZArray && IsAllowedCore(type.GetElementType()!);
        if (type.IsConstructedGenericType && s_allowedTypes.Contains(type.GetGenericTypeDefinition()))
            return type.GetGenericArguments().All(IsAllowedCore);
        return type.IsPrimitive || type == typeof(string) || type == typeof(decimal);
    }
}
