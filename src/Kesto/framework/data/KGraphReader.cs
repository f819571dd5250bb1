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
    private readonly Dictionary<SerializationRecordId, object> _built = new();
    private readonly Dictionary<TypeName, Type> _resolved = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TypeName, (Type, KReadPlan)> _plans = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, bool[]> _present = new(ReferenceEqualityComparer.Instance);
    private long _elementBudget;

    // Every array item and dictionary bucket is charged; small graphs get a floor so that a list's
    // spare capacity never fails them.
    private const int MinElementBudget = 1 << 16;
    private const int ElementsPerByte = 4;

    public KGraphReader(KBinaryFormatter formatter)
    {
        _formatter = formatter;
        _allowed = formatter.AllowList();
    }

    public object? Read(Stream stream)
    {
        var start = stream.CanSeek ? stream.Position : 0;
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

        // Arrays may declare more items than their bytes hold (a run of nulls is one 5-byte record),
        // so the total of array lengths is bounded by the size of the graph: the bytes from the
        // header through the end marker, where the decoder stopped. Whatever follows the end marker
        // holds no records and earns nothing.
        var graphLength = stream.CanSeek ? stream.Position - start : 0;
        _elementBudget = Math.Max(MinElementBudget, graphLength * ElementsPerByte);

        try
        {
            return Build(root, 0);
        }
        catch (KGraphReadException e)
        {
            throw e.ToSerializationException();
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

    private object? Build(SerializationRecord? record, int depth)
    {
        if (record is null)
            return null;
        if (depth > _formatter.MaxDepth)
            throw Fail($"the graph is nested deeper than {_formatter.MaxDepth} levels");
        if (record is PrimitiveTypeRecord primitive)
            return primitive.Value;
        if (_built.TryGetValue(record.Id, out var existing))
            return existing;
        return record switch
        {
            ClassRecord classRecord => BuildClass(classRecord, depth),
            ArrayRecord arrayRecord => BuildArray(arrayRecord, depth),
            _ => throw Fail($"records of kind {record.RecordType} are not supported"),
        };
    }

    // ---- classes -----------------------------------------------------------------------------

    private object BuildClass(ClassRecord record, int depth)
    {
        var (type, plan) = ResolveClass(record.TypeName);
        switch (plan.Kind)
        {
            case KReadPlan.eKind.Surrogate:
                return BuildSurrogate(plan.Surrogate!, record);
            case KReadPlan.eKind.Enum:
                return BuildEnum(type, record);
            case KReadPlan.eKind.Dictionary:
                return BuildDictionary(type, record, depth);
            case KReadPlan.eKind.NotBuildable:
                throw Fail($"class '{type.FullName}' cannot be rebuilt from its fields");
        }

        var obj = RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType)
            Remember(record, obj);
        var names = plan.Names;
        var present = Present(record, names);
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (!present[i])
                continue;
            try
            {
                plan.Setters[i](obj, Check(BuildMember(record, name, depth + 1), plan.Types[i]));
            }
            catch (KGraphReadException e)
            {
                e.Path.Add((name, -1));
                throw;
            }
        }
        if (plan.Kind == KReadPlan.eKind.List)
            CheckList(obj, plan);
        // A boxed value may be referenced many times; building it again for every reference
        // would let a small stream of nested pairs cost exponential time. Stored only once
        // complete, so a value that reaches itself still runs into the depth limit.
        if (type.IsValueType)
            Remember(record, obj);
        return obj;
    }

    // Records that share their class metadata share one member-name list; which of the class's
    // fields it holds is worked out once per list.
    private bool[] Present(ClassRecord record, string[] names)
    {
        var memberNames = record.MemberNames;
        if (!_present.TryGetValue(memberNames, out var present))
        {
            present = new bool[names.Length];
            for (var i = 0; i < names.Length; i++)
                present[i] = record.HasMember(names[i]);
            _present[memberNames] = present;
        }
        return present;
    }

    // A member is either a record or, for primitive members, the value itself.
    private object? BuildMember(ClassRecord record, string name, int depth) =>
        record.GetRawValue(name) switch
        {
            null => null,
            SerializationRecord nested => Build(nested, depth),
            var primitive => primitive,
        };

    private object BuildSurrogate(KSerializationSurrogate surrogate, ClassRecord record)
    {
        var info = new SerializationInfo(surrogate.TargetType, KFormatterConverter.Instance);
        foreach (var name in record.MemberNames)
        {
            var raw = record.GetRawValue(name);
            if (raw is null || raw is SerializationRecord)
                throw Fail($"surrogate member '{name}' must be a primitive value");
            info.AddValue(name, raw, raw.GetType());
        }
        try
        {
            return surrogate.SetObjectData(info);
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException or FormatException or OverflowException)
        {
            throw Fail($"'{surrogate.TypeName}' could not be rebuilt: {e.Message}");
        }
    }

    private object BuildEnum(Type type, ClassRecord record)
    {
        var raw = record.HasMember("value__") ? record.GetRawValue("value__") : null;
        if (raw is int value && Enum.GetUnderlyingType(type) == typeof(int))
            return Enum.ToObject(type, value);
        if (raw is null || raw.GetType() != Enum.GetUnderlyingType(type))
            throw Fail($"enumeration '{type.FullName}' needs a 'value__' of type {Enum.GetUnderlyingType(type).Name}");
        return Enum.ToObject(type, raw);
    }

    private object BuildDictionary(Type type, ClassRecord record, int depth)
    {
        var arguments = type.GetGenericArguments();
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(arguments);
        var comparerType = typeof(IEqualityComparer<>).MakeGenericType(arguments[0]);
        var version = record.HasMember("Version") ? record.GetRawValue("Version") as int? : null;
        var hashSize = record.HasMember("HashSize") ? record.GetRawValue("HashSize") as int? : null;
        if (version is null || hashSize is null)
            throw Fail("a dictionary needs 32-bit 'Version' and 'HashSize' members");
        if (hashSize < 0)
            throw Fail($"its HashSize {hashSize} is negative");
        Charge(hashSize.Value);

        if (record.HasMember("Comparer") && record.GetRawValue("Comparer") is SerializationRecord comparerRecord)
            CheckDefaultComparer(comparerRecord);

        var info = new SerializationInfo(type, KFormatterConverter.Instance);
        var dictionary = Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.NonPublic, null,
            new object[] { info, new StreamingContext(StreamingContextStates.All) }, null)!;
        Remember(record, dictionary);

        info.AddValue("Version", version.Value);
        info.AddValue("Comparer", DefaultComparer(arguments[0]), comparerType);
        info.AddValue("HashSize", hashSize.Value);
        if (record.HasMember("KeyValuePairs"))
        {
            try
            {
                var pairs = BuildMember(record, "KeyValuePairs", depth + 1);
                info.AddValue("KeyValuePairs", Check(pairs, pairType.MakeArrayType()), pairType.MakeArrayType());
            }
            catch (KGraphReadException e)
            {
                e.Path.Add(("KeyValuePairs", -1));
                throw;
            }
        }
        else if (hashSize != 0)
        {
            throw Fail("a dictionary with buckets needs its 'KeyValuePairs'");
        }

        try
        {
            ((IDeserializationCallback)dictionary).OnDeserialization(null);
        }
        catch (Exception e) when (e is ArgumentException or SerializationException or InvalidCastException)
        {
            throw Fail("the dictionary could not be rebuilt: " + e.Message);
        }
        return dictionary;
    }

    private static object DefaultComparer(Type keyType) =>
        typeof(EqualityComparer<>).MakeGenericType(keyType).GetProperty("Default")!.GetValue(null)!;

    // The dictionaries of this system use the platform's default comparer; the file only names it.
    private void CheckDefaultComparer(SerializationRecord record)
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
                throw Fail($"comparer '{name.FullName}' is not allowed (only the default comparer is)");
        }
    }

    private void CheckList(object list, KReadPlan plan)
    {
        var items = plan.ListItems!.GetValue(list) as Array;
        var size = (int)plan.ListSize!.GetValue(list)!;
        if (items is null)
            throw Fail("a list needs its items array");
        if (size < 0 || size > items.Length)
            throw Fail($"its size {size} is outside the list's {items.Length} slots");
    }

    // ---- arrays ------------------------------------------------------------------------------

    private object BuildArray(ArrayRecord record, int depth)
    {
        if (record.Rank != 1)
            throw Fail($"only single-dimensional arrays are supported, not '{record.TypeName.FullName}'");
        Charge(record.Lengths[0]);

        // Text and primitive arrays say their element type by their record kind.
        if (record is SZArrayRecord<string?> strings)
            return Remember(record, strings.GetArray());
        if (PrimitiveArray(record) is { } primitives)
            return Remember(record, primitives);

        var type = Resolve(record.TypeName);
        if (!type.IsSZArray)
            throw Fail($"only single-dimensional arrays are supported, not '{record.TypeName.FullName}'");
        var elementType = type.GetElementType()!;
        Array items;
        if (record is SZArrayRecord<SerializationRecord?> records)
        {
            items = records.GetArray();
        }
        else
        {
            // Jagged arrays: their items are array records.
            items = record.GetArray(type, allowNulls: true);
            if (!typeof(SerializationRecord).IsAssignableFrom(items.GetType().GetElementType()))
                throw Fail($"array '{record.TypeName.FullName}' is not supported");
        }

        var result = Array.CreateInstance(elementType, items.Length);
        Remember(record, result);
        var references = elementType.IsValueType ? null : (object?[])result;
        var itemRecords = items as SerializationRecord?[];
        for (var i = 0; i < items.Length; i++)
        {
            try
            {
                var item = itemRecords is not null ? itemRecords[i] : (SerializationRecord?)items.GetValue(i);
                var value = Check(Build(item, depth + 1), elementType);
                if (references is not null)
                    references[i] = value;
                else
                    result.SetValue(value, i);
            }
            catch (KGraphReadException e)
            {
                e.Path.Add((null, i));
                throw;
            }
        }
        return result;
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

    private void Charge(long count)
    {
        _elementBudget -= count;
        if (_elementBudget < 0)
            throw Fail($"a length of {count} is beyond what the input can hold");
    }

    private object Remember(SerializationRecord record, object value)
    {
        _built[record.Id] = value;
        return value;
    }

    private (Type Type, KReadPlan Plan) ResolveClass(TypeName name)
    {
        if (_plans.TryGetValue(name, out var known))
            return known;
        var type = Resolve(name);
        known = (type, KReadPlan.Of(type, _formatter));
        _plans[name] = known;
        return known;
    }

    private Type Resolve(TypeName name)
    {
        if (_resolved.TryGetValue(name, out var type))
            return type;
        type = _allowed.Resolve(name) ?? throw Fail($"class '{name.AssemblyQualifiedName}' is not allowed");
        _resolved[name] = type;
        return type;
    }

    private object? Check(object? value, Type type)
    {
        if (value is null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw Fail($"null where a {type.Name} is needed");
            return null;
        }
        if (value.GetType() != type && !type.IsInstanceOfType(value))
            throw Fail($"a {value.GetType().Name} where a {type.Name} is needed");
        return value;
    }

    internal static bool IsSystem(AssemblyNameInfo? library) =>
        library is null || library.Name is "mscorlib" or "System.Private.CoreLib";

    private static KGraphReadException Fail(string what) => new(what);

    // Raised where a read fails; every enclosing member adds its name on the way out, so that the
    // path costs nothing unless there is an error.
    private sealed class KGraphReadException : Exception
    {
        public KGraphReadException(string what) : base(what)
        {
        }

        public List<(string? Name, int Index)> Path { get; } = new();

        public SerializationException ToSerializationException()
        {
            var path = new System.Text.StringBuilder("root");
            for (var i = Path.Count - 1; i >= 0; i--)
            {
                var (name, index) = Path[i];
                if (name is null)
                    path.Append('[').Append(index).Append(']');
                else
                    path.Append('.').Append(name);
            }
            return new SerializationException($"Cannot read the object graph at {path}: {Message}.");
        }
    }
}
#pragma warning restore SYSLIB0050, SYSLIB0051
