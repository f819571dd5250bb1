using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Kesto;

#pragma warning disable SYSLIB0050, SYSLIB0051 // serialization info feeds surrogates and the dictionary's own rebuild

// Reads one MS-NRBF graph with the platform's record decoder (which creates no objects) and then
// builds the objects itself, only of allowed classes. Every failure is a SerializationException
// that names what went wrong and where (a byte offset for decoding, a member path for building);
// nothing outside the new objects is touched, so a failed read changes nothing.
internal sealed class KGraphReader
{
    private readonly KBinaryFormatter _formatter;
    private readonly KTypeAllowList _allowed;
    private readonly Dictionary<SerializationRecord, object> _built = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TypeName, Type> _resolved = new(ReferenceEqualityComparer.Instance);
    private long _elementBudget;

    public KGraphReader(KBinaryFormatter formatter)
    {
        _formatter = formatter;
        _allowed = KSerialization.SnapshotAllowList(formatter);
    }

    public object? Read(Stream stream)
    {
        var start = stream.CanSeek ? stream.Position : 0;
        var length = stream.CanSeek ? stream.Length - start : 0;
        // Arrays may declare more items than their bytes hold (runs of nulls cost 5 bytes), so the
        // total of array lengths is bounded by the input size.
        _elementBudget = Math.Max(1 << 16, length * 4);

        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
        {
            var where = stream.CanSeek ? $" near byte {stream.Position - start}" : string.Empty;
            throw new SerializationException($"The data is not a valid object graph{where}: {e.Message}", e);
        }

        try
        {
            return Build(root, "root", 0);
        }
        catch (SerializationException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
        {
            throw new SerializationException("The object graph could not be rebuilt: " + e.Message, e);
        }
    }

    private object? Build(SerializationRecord? record, string path, int depth)
    {
        if (record is null)
            return null;
        if (depth > _formatter.MaxDepth)
            throw Fail(path, $"the graph is nested deeper than {_formatter.MaxDepth} levels");
        if (record is PrimitiveTypeRecord primitive)
            return primitive.Value;
        if (_built.TryGetValue(record, out var existing))
            return existing;
        return record switch
        {
            ClassRecord classRecord => BuildClass(classRecord, path, depth),
            ArrayRecord arrayRecord => BuildArray(arrayRecord, path, depth),
            _ => throw Fail(path, $"records of kind {record.RecordType} are not supported"),
        };
    }

    // ---- classes -----------------------------------------------------------------------------

    private object BuildClass(ClassRecord record, string path, int depth)
    {
        var type = Resolve(record.TypeName, path);

        var surrogate = _formatter.FindSurrogate(type);
        if (surrogate is not null)
            return Remember(record, BuildSurrogate(surrogate, record, path));
        if (type.IsEnum)
            return Remember(record, BuildEnum(type, record, path));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return BuildDictionary(type, record, path, depth);
        if (!type.IsSerializable || type.IsAbstract || type.IsInterface || typeof(ISerializable).IsAssignableFrom(type))
            throw Fail(path, $"class '{type.FullName}' cannot be rebuilt from its fields");

        var obj = RuntimeHelpers.GetUninitializedObject(type);
        Remember(record, obj);
        var members = KSerializableMembers.Of(type);
        for (var i = 0; i < members.Fields.Length; i++)
        {
            var name = members.Names[i];
            if (!record.HasMember(name))
                continue;
            var field = members.Fields[i];
            var memberPath = path + "." + name;
            var value = BuildMember(record, name, memberPath, depth + 1);
            field.SetValue(obj, Check(value, field.FieldType, memberPath));
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            CheckList(obj, path);
        return obj;
    }

    // A member is either a record or, for primitive members, the value itself.
    private object? BuildMember(ClassRecord record, string name, string path, int depth) =>
        record.GetRawValue(name) switch
        {
            null => null,
            SerializationRecord nested => Build(nested, path, depth),
            var primitive => primitive,
        };

    private object BuildSurrogate(KSerializationSurrogate surrogate, ClassRecord record, string path)
    {
        var info = new SerializationInfo(surrogate.TargetType, KFormatterConverter.Instance);
        foreach (var name in record.MemberNames)
        {
            var raw = record.GetRawValue(name);
            if (raw is null || raw is SerializationRecord)
                throw Fail(path + "." + name, "a surrogate member must be a primitive value");
            info.AddValue(name, raw, raw.GetType());
        }
        try
        {
            return surrogate.SetObjectData(info);
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException or FormatException or OverflowException)
        {
            throw Fail(path, $"'{surrogate.TypeName}' could not be rebuilt: {e.Message}");
        }
    }

    private static object BuildEnum(Type type, ClassRecord record, string path)
    {
        var raw = record.HasMember("value__") ? record.GetRawValue("value__") : null;
        if (raw is null || raw.GetType() != Enum.GetUnderlyingType(type))
            throw Fail(path, $"enumeration '{type.FullName}' needs a 'value__' of type {Enum.GetUnderlyingType(type).Name}");
        return Enum.ToObject(type, raw);
    }

    private object BuildDictionary(Type type, ClassRecord record, string path, int depth)
    {
        var arguments = type.GetGenericArguments();
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(arguments);
        var comparerType = typeof(IEqualityComparer<>).MakeGenericType(arguments[0]);
        var version = record.HasMember("Version") ? record.GetRawValue("Version") as int? : null;
        var hashSize = record.HasMember("HashSize") ? record.GetRawValue("HashSize") as int? : null;
        if (version is null || hashSize is null)
            throw Fail(path, "a dictionary needs 32-bit 'Version' and 'HashSize' members");
        if (hashSize < 0)
            throw Fail(path + ".HashSize", $"{hashSize} is negative");
        Charge(hashSize.Value, path + ".HashSize");

        if (record.HasMember("Comparer") && record.GetRawValue("Comparer") is SerializationRecord comparerRecord)
            CheckDefaultComparer(comparerRecord, path + ".Comparer");

        var info = new SerializationInfo(type, KFormatterConverter.Instance);
        var dictionary = Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.NonPublic, null,
            new object[] { info, new StreamingContext(StreamingContextStates.All) }, null)!;
        Remember(record, dictionary);

        info.AddValue("Version", version.Value);
        info.AddValue("Comparer", DefaultComparer(arguments[0]), comparerType);
        info.AddValue("HashSize", hashSize.Value);
        if (record.HasMember("KeyValuePairs"))
        {
            var pairsPath = path + ".KeyValuePairs";
            var pairs = BuildMember(record, "KeyValuePairs", pairsPath, depth + 1);
            info.AddValue("KeyValuePairs", Check(pairs, pairType.MakeArrayType(), pairsPath), pairType.MakeArrayType());
        }
        else if (hashSize != 0)
        {
            throw Fail(path, "a dictionary with buckets needs its 'KeyValuePairs'");
        }

        try
        {
            ((IDeserializationCallback)dictionary).OnDeserialization(null);
        }
        catch (Exception e) when (e is ArgumentException or SerializationException or InvalidCastException)
        {
            throw Fail(path, "the dictionary could not be rebuilt: " + e.Message);
        }
        return dictionary;
    }

    private static object DefaultComparer(Type keyType) =>
        typeof(EqualityComparer<>).MakeGenericType(keyType).GetProperty("Default")!.GetValue(null)!;

    // The dictionaries of this system use the platform's default comparer; the file only names it.
    private static void CheckDefaultComparer(SerializationRecord record, string path)
    {
        var name = record.TypeName;
        var definition = name.IsConstructedGenericType ? name.GetGenericTypeDefinition().FullName : name.FullName;
        switch (definition)
        {
            case "System.Collections.Generic.GenericEqualityComparer`1":
            case "System.Collections.Generic.ObjectEqualityComparer`1":
            case "System.Collections.Generic.EnumEqualityComparer`1":
            case "System.Collections.Generic.NullableEqualityComparer`1":
                if (!IsSystem(name.AssemblyName))
                    goto default;
                return;
            default:
                throw Fail(path, $"comparer '{name.FullName}' is not allowed (only the default comparer is)");
        }
    }

    private static void CheckList(object list, string path)
    {
        var type = list.GetType();
        var items = type.GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(list) as Array;
        var size = (int)type.GetField("_size", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(list)!;
        if (items is null)
            throw Fail(path + "._items", "a list needs its items array");
        if (size < 0 || size > items.Length)
            throw Fail(path + "._size", $"{size} is outside the list's {items.Length} slots");
    }

    // ---- arrays ------------------------------------------------------------------------------

    private object BuildArray(ArrayRecord record, string path, int depth)
    {
        var type = Resolve(record.TypeName, path);
        if (!type.IsSZArray || record.Rank != 1)
            throw Fail(path, $"only single-dimensional arrays are supported, not '{record.TypeName.FullName}'");
        var elementType = type.GetElementType()!;
        var length = record.Lengths[0];
        Charge(length, path);

        Array result;
        switch (record)
        {
            case SZArrayRecord<SerializationRecord?> records:
            {
                var items = records.GetArray();
                result = Array.CreateInstance(elementType, items.Length);
                Remember(record, result);
                for (var i = 0; i < items.Length; i++)
                {
                    var itemPath = path + "[" + i + "]";
                    var value = Build(items[i], itemPath, depth + 1);
                    result.SetValue(Check(value, elementType, itemPath), i);
                }
                return result;
            }
            case SZArrayRecord<string?> strings:
                result = strings.GetArray();
                break;
            case { } other when other is not SZArrayRecord<SerializationRecord> && PrimitiveArray(other) is null:
            {
                // Jagged arrays: their items are array records.
                var items = other.GetArray(type, allowNulls: true);
                if (!typeof(SerializationRecord).IsAssignableFrom(items.GetType().GetElementType()))
                    throw Fail(path, $"array '{record.TypeName.FullName}' is not supported");
                result = Array.CreateInstance(elementType, items.Length);
                Remember(record, result);
                for (var i = 0; i < items.Length; i++)
                {
                    var itemPath = path + "[" + i + "]";
                    result.SetValue(Check(Build((SerializationRecord?)items.GetValue(i), itemPath, depth + 1), elementType, itemPath), i);
                }
                return result;
            }
            default:
                result = PrimitiveArray(record) ?? throw Fail(path, $"array '{record.TypeName.FullName}' is not supported");
                break;
        }
        if (result.GetType() != type)
            throw Fail(path, $"array holds {result.GetType().GetElementType()!.Name} items, not {elementType.Name}");
        return Remember(record, result);
    }

    private static Array? PrimitiveArray(ArrayRecord record) => record switch
    {
        SZArrayRecord<bool> a => a.GetArray(),
        SZArrayRecord<byte> a => a.GetArray(),
        SZArrayRecord<sbyte> a => a.GetArray(),
        SZArrayRecord<char> a => a.GetArray(),
        SZArrayRecord<short> a => a.GetArray(),
        SZArrayRecord<ushort> a => a.GetArray(),
        SZArrayRecord<int> a => a.GetArray(),
        SZArrayRecord<uint> a => a.GetArray(),
        SZArrayRecord<long> a => a.GetArray(),
        SZArrayRecord<ulong> a => a.GetArray(),
        SZArrayRecord<float> a => a.GetArray(),
        SZArrayRecord<double> a => a.GetArray(),
        SZArrayRecord<decimal> a => a.GetArray(),
        SZArrayRecord<DateTime> a => a.GetArray(),
        SZArrayRecord<TimeSpan> a => a.GetArray(),
        _ => null,
    };

    // ---- helpers -----------------------------------------------------------------------------

    private void Charge(long count, string path)
    {
        _elementBudget -= count;
        if (_elementBudget < 0)
            throw Fail(path, $"a length of {count} is beyond what the input can hold");
    }

    private object Remember(SerializationRecord record, object value)
    {
        _built[record] = value;
        return value;
    }

    private Type Resolve(TypeName name, string path)
    {
        if (_resolved.TryGetValue(name, out var type))
            return type;
        type = _allowed.Resolve(name) ?? throw Fail(path, $"class '{name.AssemblyQualifiedName}' is not allowed");
        _resolved[name] = type;
        return type;
    }

    private static object? Check(object? value, Type type, string path)
    {
        if (value is null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw Fail(path, $"null where a {type.Name} is needed");
            return null;
        }
        if (!type.IsInstanceOfType(value))
            throw Fail(path, $"a {value.GetType().Name} where a {type.Name} is needed");
        return value;
    }

    internal static bool IsSystem(AssemblyNameInfo? library) =>
        library is null || library.Name is "mscorlib" or "System.Private.CoreLib";

    private static SerializationException Fail(string path, string what) =>
        new($"Cannot read the object graph at {path}: {what}.");
}
#pragma warning restore SYSLIB0050, SYSLIB0051
