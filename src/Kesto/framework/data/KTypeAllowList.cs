/*
 * Decides which type, if any, a class name read from a stream may become. The constructor fills
 * one name index and two sets, and nothing changes them afterwards. Resolve takes a parsed name
 * apart, recursing into array elements and generic arguments, and Find looks up the plain names
 * that remain. The sets then decide whether the type found may be used as it stands or only as the
 * definition of a constructed generic. A null result means the name is refused.
 */
using System.Reflection.Metadata;

namespace Kesto;

#pragma warning disable SYSLIB0050 // the serializable and not-serialized marks decide what the format holds

// Maps the class names of a stream to the allowed types: the application's registered types, the
// surrogate value types, the standard collections, primitives and text. Enumerations used by the
// fields of allowed classes are allowed with them (they run no code). Library names are compared by
// their simple name, so a rebuilt library version still reads its files; the two names of the
// platform's core library are one.
internal sealed class KTypeAllowList
{
    private static readonly Type[] s_builtIn =
    {
        typeof(bool), typeof(byte), typeof(sbyte), typeof(char), typeof(short), typeof(ushort),
        typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double),
        typeof(decimal), typeof(DateTime), typeof(TimeSpan), typeof(string), typeof(object),
    };

    /// <summary>
    /// Holds a list per full name because types from different libraries can share one; Find picks
    /// by library.
    /// </summary>
    private readonly Dictionary<string, List<(Type Type, string Library)>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _exact = new();
    /// <summary>
    /// Open generic definitions, which Resolve accepts with whatever arguments resolve themselves.
    /// </summary>
    private readonly HashSet<Type> _definitions = new();

    public KTypeAllowList(IEnumerable<Type> allowed, IEnumerable<KSerializationSurrogate> surrogates)
    {
        foreach (var type in s_builtIn)
            AddExact(type);
        foreach (var type in allowed)
        {
            if (type.IsGenericTypeDefinition)
            {
                _definitions.Add(type);
                Add(type.FullName!, type, KSerialization.GetLibraryName(type));
            }
            else
            {
                AddExact(type);
                foreach (var fieldType in FieldTypes(type))
                {
                    // Only enumerations come in through fields; a field of another class type
                    // needs its own entry.
                    if (fieldType.IsEnum)
                        AddExact(fieldType);
                }
            }
        }
        foreach (var surrogate in surrogates)
        {
            // Bypasses AddExact because the recorded names come from the surrogate's settings.
            // They are read once, so a later change does not reach this instance.
            _exact.Add(surrogate.TargetType);
            Add(surrogate.TypeName, surrogate.TargetType, surrogate.LibraryName);
        }
    }

    public Type? Resolve(TypeName name)
    {
        if (name.IsArray)
        {
            // Only one-dimensional, zero-based arrays pass. They need no entry of their own:
            // int[][] resolves through int[] to int.
            if (!name.IsSZArray)
                return null;
            return Resolve(name.GetElementType())?.MakeArrayType();
        }
        if (name.IsConstructedGenericType)
        {
            var definition = Find(name.GetGenericTypeDefinition());
            if (definition is null || !definition.IsGenericTypeDefinition)
                return null;
            var names = name.GetGenericArguments();
            var arguments = new Type[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                var argument = Resolve(names[i]);
                // One refused argument refuses the whole constructed type.
                if (argument is null)
                    return null;
                arguments[i] = argument;
            }
            try
            {
                var constructed = definition.MakeGenericType(arguments);
                return _exact.Contains(constructed) || _definitions.Contains(definition) ? constructed : null;
            }
            catch (ArgumentException)
            {
                return null; // arguments that break the definition's constraints
            }
        }
        var type = Find(name);
        // Find can also return an open definition, as when a generic is named without arguments;
        // it is not in the exact set, so it gives null.
        return type is not null && _exact.Contains(type) ? type : null;
    }

    private Type? Find(TypeName name)
    {
        if (!_byName.TryGetValue(name.FullName, out var candidates))
            return null;
        var recordedSystem = KGraphReader.IsSystem(name.AssemblyName);
        var recorded = name.AssemblyName?.Name;
        foreach (var (type, library) in candidates)
        {
            var simple = SimpleName(library);
            var candidateSystem = simple is "mscorlib" or "System.Private.CoreLib";
            // The first match wins, in the order built-in, allowed, surrogate. Without a recorded
            // library, the name comparison never matches.
            if (recordedSystem ? candidateSystem : string.Equals(simple, recorded, StringComparison.Ordinal))
                return type;
        }
        return null;
    }

    private void AddExact(Type type)
    {
        _exact.Add(type);
        // Arrays and constructed generics get no name entry, since Resolve looks up their parts
        // instead.
        if (!type.IsArray && !type.IsConstructedGenericType)
            Add(type.FullName!, type, KSerialization.GetLibraryName(type));
    }

    private void Add(string name, Type type, string library)
    {
        if (!_byName.TryGetValue(name, out var list))
            _byName[name] = list = new List<(Type, string)>();
        list.Add((type, library));
    }

    private static string SimpleName(string library)
    {
        var comma = library.IndexOf(',');
        return (comma < 0 ? library : library[..comma]).Trim();
    }

    private static IEnumerable<Type> FieldTypes(Type type)
    {
        if (!type.IsSerializable || type.IsInterface || type.IsGenericTypeDefinition)
            yield break;
        KSerializableMembers members;
        // The members are fetched before any yield because C# forbids yield return inside a try
        // with a catch. On failure the type itself stays allowed, without its field enumerations.
        try
        {
            members = KSerializableMembers.Of(type);
        }
        catch (System.Runtime.Serialization.SerializationException)
        {
            yield break;
        }
        foreach (var fieldType in members.Types)
        {
            foreach (var part in Parts(fieldType))
                yield return part;
        }
    }

    /// <summary>
    /// Yields the type and, recursively, what it is built from: Dictionary&lt;string,
    /// DayOfWeek[]&gt; gives itself, string, DayOfWeek[] and DayOfWeek, so the nested enumeration
    /// is found.
    /// </summary>
    private static IEnumerable<Type> Parts(Type type)
    {
        yield return type;
        if (type.HasElementType)
        {
            foreach (var part in Parts(type.GetElementType()!))
                yield return part;
        }
        if (type.IsConstructedGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                foreach (var part in Parts(argument))
                    yield return part;
            }
        }
    }
}
