/*
 * Rebuilds an object graph from a stream: Read decodes it to records, then Build walks down from
 * the root, sending class records to BuildClass and array records to BuildArray, which call Build
 * again for nested values. A finished or started object is kept on its record, so shared
 * references and cycles lead back to one instance. The decoder and the element budget belong to
 * the current Read and are set before building starts, so one reader must not run two reads at
 * once. Failures inside the build travel up as KGraphReadException, gathering the member path, and
 * Read turns them into SerializationException.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Kesto;

#pragma warning disable SYSLIB0050, SYSLIB0051 // serialization info feeds surrogates and the dictionary's own rebuild

// Reads one MS-NRBF graph in two steps: the decoder turns the bytes into records (creating nothing
// the file names), then the objects are built from them, only of allowed classes, each field set
// through the class's read plan. Every failure is a SerializationException that names what went
// wrong and where (a byte offset for decoding, a member path for building); nothing outside the
// new objects is touched, so a failed read changes nothing.
internal sealed class KGraphReader
{
    // Every array item and dictionary bucket is charged; small graphs get a floor so that a list's
    // spare capacity never fails them.
    private const int MinElementBudget = 1 << 16;
    /// <summary>
    /// With four elements a byte, the floor of 65,536 decides until the graph passes 16,384 bytes.
    /// </summary>
    private const int ElementsPerByte = 4;

    /// <summary>
    /// Indexed by an array record's ElementCode, so the order is fixed: 8 gives int, 16 gives
    /// ulong. Codes 0 and 4 have no type here.
    /// </summary>
    private static readonly Type?[] s_primitiveTypes =
    {
        null, typeof(bool), typeof(byte), typeof(char), null, typeof(decimal), typeof(double), typeof(short),
        typeof(int), typeof(long), typeof(sbyte), typeof(float), typeof(TimeSpan), typeof(DateTime),
        typeof(ushort), typeof(uint), typeof(ulong),
    };

    private readonly KBinaryFormatter _formatter;
    private readonly KTypeAllowList _allowed;
    /// <summary>
    /// Outlives a single Read; that holds because the allow list is fixed in the constructor and
    /// only types it resolved are stored.
    /// </summary>
    private readonly Dictionary<(string Name, string? Library), Type> _arrayItemTypes = new();
    /// <summary>
    /// Still needed after decoding, because Dereference looks up forward references in it.
    /// </summary>
    private KRecordDecoder? _decoder;
    /// <summary>
    /// What is left for array lengths and dictionary sizes in the current read; Charge counts it
    /// down.
    /// </summary>
    private long _elementBudget;

    public KGraphReader(KBinaryFormatter formatter)
    {
        _formatter = formatter;
        _allowed = formatter.AllowList();
    }

    public object? Read(Stream stream)
    {
        object root;
        // The decoder is disposed before building begins, so its Lookup has to keep working after
        // Dispose.
        using (var decoder = new KRecordDecoder(stream, _formatter.MaxDepth))
        {
            _decoder = decoder;
            try
            {
                root = decoder.ReadGraph();
            }
            catch (SerializationException)
            {
                // The decoder's own errors pass unchanged; the general handler below would wrap
                // them a second time.
                throw;
            }
            catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
            {
                throw new SerializationException($"The data is not a valid object graph near byte {decoder.Position}: {e.Message}", e);
            }
            // Arrays may declare more items than their bytes hold (a run of nulls is one 5-byte
            // record), so the total of array lengths is bounded by the size of the graph: the bytes
            // from the header through the end marker, where the decoder stopped. Whatever follows
            // the end marker holds no records and earns nothing.
            _elementBudget = Math.Max(MinElementBudget, decoder.Position * ElementsPerByte);
        }

        try
        {
            return Build(root, 0);
        }
        catch (KGraphReadException e)
        {
            // This handler must stay ahead of the general one: the exception type is private to
            // this class, and only here is its path complete and turned into text.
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

    // A value is null, a boxed primitive, a string, a record or a reference to a later record.
    private object? Build(object? value, int depth) => value switch
    {
        KGraphRecord record => BuildRecord(record, depth),
        KForwardReference forward => Build(Dereference(forward), depth),
        _ => value,
    };

    /// <summary>
    /// The root has depth 0, so a record at depth MaxDepth still passes and the next level fails.
    /// The limit is tested before the built check, so it applies to references to finished objects
    /// too.
    /// </summary>
    private object BuildRecord(KGraphRecord record, int depth)
    {
        if (depth > _formatter.MaxDepth)
            throw Fail($"the graph is nested deeper than {_formatter.MaxDepth} levels");
        // Returns the same instance for a repeated reference; in a cycle it may still be partly
        // filled.
        if (record.IsBuilt)
            return record.Built!;
        return record is KClassRecord classRecord ? BuildClass(classRecord, depth) : BuildArray((KArrayRecord)record, depth);
    }

    /// <summary>
    /// Runs only after the whole graph is decoded, so an id defined later in the stream than its
    /// reference is found by now.
    /// </summary>
    private object Dereference(KForwardReference forward) =>
        _decoder!.Lookup(forward.Id) ?? throw Fail($"it refers to object {forward.Id}, which is not in the graph");

    // ---- classes -----------------------------------------------------------------------------

    private object BuildClass(KClassRecord record, int depth)
    {
        var meta = record.Meta;
        if (!meta.IsResolved)
            ResolveClass(meta);
        var type = meta.Type!;
        var plan = meta.Plan!;
        // List has no case of its own: it is filled field by field like a plain class and then
        // verified by CheckList.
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

        // No constructor or field initializer runs, so a field the stream does not supply stays
        // zero or null.
        var obj = RuntimeHelpers.GetUninitializedObject(type);
        // A reference object is remembered before its fields are read, so that a member pointing
        // back to it gets this instance instead of recursing.
        if (!type.IsValueType)
            Remember(record, obj);
        var members = meta.FieldMembers!;
        var values = record.Values;
        var setters = plan.Setters;
        var types = plan.Types;
        for (var i = 0; i < members.Length; i++)
        {
            var member = members[i];
            // The stream has no member for this field, so it keeps its default. Members of the
            // stream that the plan does not name are not visited at all.
            if (member < 0)
                continue;
            try
            {
                var raw = values[member];
                var value = raw is KGraphRecord or KForwardReference ? Build(raw, depth + 1) : raw;
                // Check runs first, so a setter receives only a value that fits its field. For a
                // struct, obj is the box itself, and the setter must write into that box or the
                // value is lost.
                setters[i](obj, Check(value, types[i]));
            }
            catch (KGraphReadException e)
            {
                // The index -1 is only a filler: ToSerializationException uses it just for entries
                // without a name.
                e.Path.Add((plan.Names[i], -1));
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

    // Records of one class share their metadata; its type, plan and the place of each field's value
    // among the members are worked out once per read.
    private void ResolveClass(KClassMeta meta)
    {
        var name = ParseName(meta.ClassName, meta.LibraryName);
        var type = _allowed.Resolve(name) ?? throw Fail($"class '{name.AssemblyQualifiedName}' is not allowed");
        var plan = KReadPlan.Of(type, _formatter);
        var members = new int[plan.Names.Length];
        // Maps each planned field to its place in the stream, negative when absent: fields a, b, c
        // against stream members c, a give 1, -1, 0.
        for (var i = 0; i < members.Length; i++)
            members[i] = meta.IndexOf(plan.Names[i]);
        meta.Type = type;
        meta.Plan = plan;
        meta.FieldMembers = members;
        // Set last, so a class that fails to resolve is never taken as ready.
        meta.IsResolved = true;
    }

    /// <summary>
    /// Puts the record's members in a SerializationInfo and lets the surrogate make the object from
    /// it. The members must be primitives, so nothing nested is built here and no depth is needed.
    /// </summary>
    private object BuildSurrogate(KSerializationSurrogate surrogate, KClassRecord record)
    {
        var info = new SerializationInfo(surrogate.TargetType, KFormatterConverter.Instance);
        var names = record.Meta.MemberNames;
        for (var i = 0; i < names.Length; i++)
        {
            var raw = record.Values[i];
            if (raw is null or string or KGraphRecord or KForwardReference)
                throw Fail($"surrogate member '{names[i]}' must be a primitive value");
            // The value's own type is recorded, so a request for that type returns it as it is and
            // other requests go through KFormatterConverter.
            info.AddValue(names[i], raw, raw.GetType());
        }
        try
        {
            return surrogate.SetObjectData(info);
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException or FormatException or OverflowException)
        {
            // These exceptions are turned into a failure here so that the message gains the member
            // path; Read would report other types without one.
            throw Fail($"'{surrogate.TypeName}' could not be rebuilt: {e.Message}");
        }
    }

    private object BuildEnum(Type type, KClassRecord record)
    {
        var raw = record.GetRawValue("value__");
        // Shortcut for the common int-based enumeration; other underlying types take the checks
        // below.
        if (raw is int value && Enum.GetUnderlyingType(type) == typeof(int))
            return Enum.ToObject(type, value);
        // The type must match exactly: an enumeration based on byte refuses an int, even a small
        // one.
        if (raw is null || raw.GetType() != Enum.GetUnderlyingType(type))
            throw Fail($"enumeration '{type.FullName}' needs a 'value__' of type {Enum.GetUnderlyingType(type).Name}");
        // ToObject does not require a named constant, so a number outside the declared names is
        // kept as it is.
        return Enum.ToObject(type, raw);
    }

    private object BuildDictionary(Type type, KClassRecord record, int depth)
    {
        var arguments = type.GetGenericArguments();
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(arguments);
        var comparerType = typeof(IEqualityComparer<>).MakeGenericType(arguments[0]);
        // A member of another type, such as a long, becomes null here and fails the next test.
        var version = record.GetRawValue("Version") as int?;
        var hashSize = record.GetRawValue("HashSize") as int?;
        if (version is null || hashSize is null)
            throw Fail("a dictionary needs 32-bit 'Version' and 'HashSize' members");
        // Must come before Charge, where a negative count would raise the budget instead of
        // lowering it.
        if (hashSize < 0)
            throw Fail($"its HashSize {hashSize} is negative");
        // The dictionary allocates its buckets from this number in OnDeserialization, so it is
        // paid for first: in a small graph a HashSize of 2,000,000,000 fails against 65,536 before
        // any memory is taken.
        Charge(hashSize.Value);

        var comparer = record.GetRawValue("Comparer");
        if (comparer is KForwardReference forward)
            comparer = Dereference(forward);
        // Only the comparer's class name is examined; its record is not built, as the default
        // comparer for the key type is supplied below.
        if (comparer is KClassRecord comparerRecord)
            CheckDefaultComparer(comparerRecord.Meta);

        var info = new SerializationInfo(type, KFormatterConverter.Instance);
        // The platform's deserialization constructor only keeps the info and reads it in
        // OnDeserialization, which is why the info can be filled afterwards.
        var dictionary = Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.NonPublic, null,
            new object[] { info, new StreamingContext(StreamingContextStates.All) }, null)!;
        // Remembered before the pairs are built, so that a value referring back to the dictionary
        // finds it; until OnDeserialization it is empty.
        Remember(record, dictionary);

        // The four entry names are those the platform's dictionary looks up, so they must not be
        // changed.
        info.AddValue("Version", version.Value);
        info.AddValue("Comparer", DefaultComparer(arguments[0]), comparerType);
        info.AddValue("HashSize", hashSize.Value);
        if (record.HasMember("KeyValuePairs"))
        {
            try
            {
                var pairs = Build(record.GetRawValue("KeyValuePairs"), depth + 1);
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
            // Reached for contents the dictionary itself refuses, such as a duplicate key
            // (ArgumentException) or a null key (SerializationException).
            throw Fail("the dictionary could not be rebuilt: " + e.Message);
        }
        return dictionary;
    }

    /// <summary>
    /// Uses reflection because the key type is known only at run time.
    /// </summary>
    private static object DefaultComparer(Type keyType) =>
        typeof(EqualityComparer<>).MakeGenericType(keyType).GetProperty("Default")!.GetValue(null)!;

    // The dictionaries of this system use the platform's default comparer; the file only names it.
    private void CheckDefaultComparer(KClassMeta meta)
    {
        var name = ParseName(meta.ClassName, meta.LibraryName);
        // Drops the type arguments, so a comparer of strings and one of ints both compare as the
        // bare name ending in `1.
        var definition = name.IsConstructedGenericType ? name.GetGenericTypeDefinition().FullName : name.FullName;
        switch (definition)
        {
            case "System.Collections.Generic.GenericEqualityComparer`1":
            case "System.Collections.Generic.ObjectEqualityComparer`1":
            case "System.Collections.Generic.EnumEqualityComparer`1":
            case "System.Collections.Generic.NullableEqualityComparer`1":
                // A class of the same name from another library is refused.
                if (!IsSystem(name.AssemblyName))
                    goto default;
                return;
            default:
                throw Fail($"comparer '{name.FullName}' is not allowed (only the default comparer is)");
        }
    }

    /// <summary>
    /// The list's fields were set without its own methods, so its rule that the size fits the array
    /// is verified here: size 5 over 4 slots fails, size 0 over an empty array passes.
    /// </summary>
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

    private object BuildArray(KArrayRecord record, int depth)
    {
        var length = record.Length;
        // Charged before the array is allocated, so a declared length alone cannot claim the
        // memory.
        Charge(length);
        // Primitive arrays are read whole by the decoder.
        if (record.Primitives is { } primitives)
            return Remember(record, primitives);

        var elementType = ItemType(record);
        var result = elementType == typeof(string) ? new string?[length]
            : elementType == typeof(object) ? new object?[length]
            : Array.CreateInstance(elementType, length);
        // Remembered while still empty, so that an item referring back to the array gets this
        // instance.
        Remember(record, result);
        // Arrays of reference types can be viewed as object arrays, which allows plain stores;
        // arrays of value types cannot and go through SetValue.
        var references = elementType.IsValueType ? null : (object?[])result;
        var takesNull = references is not null || Nullable.GetUnderlyingType(elementType) is not null;
        var items = record.Items;
        // The slot in the result, which runs ahead of n after a null run. For length 5 with the
        // items A, a run of 3 and B, A goes to slot 0, the run moves index from 1 to 4, and B goes
        // to slot 4.
        var index = 0;
        for (var n = 0; n < record.ItemCount; n++)
        {
            var item = items[n];
            try
            {
                if (item is KNullRun run)
                {
                    if (!takesNull)
                        throw Fail($"null where a {elementType.Name} is needed");
                    // The new array already holds nulls in these slots, so they are only skipped.
                    index += run.Count;
                    continue;
                }
                var value = Check(item is KGraphRecord or KForwardReference ? Build(item, depth + 1) : item, elementType);
                if (references is not null)
                    references[index] = value;
                else
                    result.SetValue(value, index);
            }
            catch (KGraphReadException e)
            {
                // Records the slot, not the position among the items, so the path matches the
                // array the caller would see.
                e.Path.Add((null, index));
                throw;
            }
            index++;
        }
        return result;
    }

    private Type ItemType(KArrayRecord record)
    {
        switch (record.ElementBinaryType)
        {
            case KNrbf.TypeString:
                return typeof(string);
            case KNrbf.TypeObject:
                return typeof(object);
            case KNrbf.TypeStringArray:
                return typeof(string[]);
            case KNrbf.TypeObjectArray:
                return typeof(object[]);
            case KNrbf.TypePrimitiveArray:
                // The items are themselves arrays: code 8 gives int[] as the item type, so the
                // result is an int[][].
                return s_primitiveTypes[record.ElementCode]!.MakeArrayType();
            default:
            {
                // The library is part of the key because two libraries may have classes of the
                // same name.
                var key = (record.ElementClassName!, record.ElementLibraryName);
                if (!_arrayItemTypes.TryGetValue(key, out var type))
                {
                    var name = ParseName(key.Item1, key.ElementLibraryName);
                    type = _allowed.Resolve(name) ?? throw Fail($"class '{name.AssemblyQualifiedName}' is not allowed");
                    _arrayItemTypes[key] = type;
                }
                return type;
            }
        }
    }

    // ---- helpers -----------------------------------------------------------------------------

    private void Charge(long count)
    {
        // The charge adds up over the whole graph: with the floor of 65,536, two arrays of 40,000
        // items fail at the second.
        _elementBudget -= count;
        if (_elementBudget < 0)
            throw Fail($"a length of {count} is beyond what the input can hold");
    }

    private static object Remember(KGraphRecord record, object value)
    {
        record.Built = value;
        record.IsBuilt = true;
        return value;
    }

    // The platform's core library is recorded without a library record; other classes carry theirs.
    private static TypeName ParseName(string className, string? library)
    {
        // Joins the parts into the usual qualified form, such as "Some.Class, SomeLibrary".
        // Parsing only splits the text; the type is found later through the allow list.
        var text = library is null ? className : className + ", " + library;
        if (!TypeName.TryParse(text.AsSpan(), out var name))
            throw Fail($"'{text}' is not a valid class name");
        return name;
    }

    private object? Check(object? value, Type type)
    {
        if (value is null)
        {
            // Null suits reference types and Nullable; a plain value type refuses it.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw Fail($"null where a {type.Name} is needed");
            return null;
        }
        // The exact type comparison spares the slower test in the common case. No conversion is
        // made, so a short for an int field fails.
        if (value.GetType() != type && !type.IsInstanceOfType(value))
            throw Fail($"a {value.GetType().Name} where a {type.Name} is needed");
        return value;
    }

    /// <summary>
    /// Compares the simple name only, not the version or key. Both names of the core library count,
    /// and so does a missing library.
    /// </summary>
    internal static bool IsSystem(AssemblyNameInfo? library) =>
        library is null || library.Name is "mscorlib" or "System.Private.CoreLib";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw" and
    /// the compiler sees that the path ends there.
    /// </summary>
    private static KGraphReadException Fail(string what) => new(what);

    // Raised where a read fails; every enclosing member adds its name on the way out, so that the
    // path costs nothing unless there is an error.
    private sealed class KGraphReadException : Exception
    {
        public KGraphReadException(string what) : base(what)
        {
        }

        /// <summary>
        /// Innermost entry first, since each level appends as the exception passes through.
        /// </summary>
        public List<(string? Name, int Index)> Path { get; } = new();

        public SerializationException ToSerializationException()
        {
            var path = new System.Text.StringBuilder("root");
            // Walks backwards to print from the root: the entries [3], Items, Bag become
            // "root.Bag.Items[3]".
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
