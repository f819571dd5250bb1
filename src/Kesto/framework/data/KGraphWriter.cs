/*
 * Turns an object graph into a stream of MS-NRBF records, one record at a time and in a single
 * pass. Write gives the root its id, emits the stream header and drains a queue: each entry is
 * described (names, library, members), then written, and the reference-type values met on the way
 * are queued in turn. Descriptions come before output because a library record has to precede the
 * class record that names it. The id counter, the remembered class layouts and the count of
 * pending nulls are shared by the methods, so the order of calls decides the bytes.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace Kesto;

#pragma warning disable SYSLIB0050, SYSLIB0051 // serialization info and GetObjectData are the platform's member bags

// Writes one object graph as MS-NRBF exactly as the platform's binary formatter does with default
// settings (types always transmitted, no headers). Objects are written breadth-first from a queue;
// value-type members and array items are written in place; every reference-type object is written
// once and referred to by id afterwards. Ids come from one counter shared with library records, and
// every id lookup of a reference-type object consumes a number, as the platform's writer does, so
// that the bytes match.
internal sealed class KGraphWriter
{
    /// <summary>
    /// What is needed to write one object, or to name a type when there is no object. Describe and
    /// DescribeType create it, the caller then sets AssemId and ObjectId, and EnsureMembers fills
    /// the member arrays if Describe left them null.
    /// </summary>
    private sealed class ObjectInfo
    {
        /// <summary>
        /// Null when the description came from DescribeType, which has only a type to go by; such
        /// an info can name a member or element type but can't be passed to WriteObject.
        /// </summary>
        public object? Obj;
        public Type Type = typeof(object);
        public bool IsArray;
        /// <summary>
        /// Set for types with a surrogate and for ISerializable types. EnsureMembers looks for a
        /// surrogate only when it is set, and BinaryTypeInfo uses it to name the class of a value
        /// held in an object member.
        /// </summary>
        public bool IsSi;
        public string TypeName = string.Empty;
        public string LibraryName = string.Empty;
        /// <summary>
        /// The id of the library record, or 0 for a core library type; a class record carries a
        /// library id only when this is above 0.
        /// </summary>
        public long AssemId;
        /// <summary>
        /// Positive for queued objects, negative for values written in place.
        /// </summary>
        public long ObjectId;
        /// <summary>
        /// The three member arrays run in parallel: index i is the same member in each.
        /// </summary>
        public string[]? MemberNames;
        public Type[]? MemberTypes;
        public object?[]? MemberData;
    }

    /// <summary>
    /// The layout that a full class record has already put in the stream, with the id of the object
    /// that carried it, so that later objects can point to it instead of repeating names and types.
    /// </summary>
    private sealed class MapInfo
    {
        public MapInfo(long objectId, string[] names, Type[] types)
        {
            ObjectId = objectId;
            Names = names;
            Types = types;
        }

        public long ObjectId { get; }
        public string[] Names { get; }
        public Type[] Types { get; }

        /// <summary>
        /// Compares by position, so the same members in another order don't match. A member's type
        /// counts too: a SerializationInfo entry added as int for one object and as long for the
        /// next needs a second full record.
        /// </summary>
        public bool IsCompatible(string[] names, Type[] types)
        {
            if (names.Length != Names.Length)
                return false;
            for (var i = 0; i < names.Length; i++)
            {
                if (!string.Equals(Names[i], names[i], StringComparison.Ordinal) || Types[i] != types[i])
                    return false;
            }
            return true;
        }
    }

    private readonly BinaryWriter _out;
    private readonly KBinaryFormatter _formatter;
    /// <summary>
    /// Keyed by reference, not by Equals: two equal strings that are separate instances get
    /// separate ids and are both written out.
    /// </summary>
    private readonly Dictionary<object, long> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds either a bare object, still to be described, or an ObjectInfo whose library id is
    /// already set; Write tells them apart.
    /// </summary>
    private readonly Queue<object> _queue = new();
    private readonly Dictionary<string, long> _libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// The first layout written for each recorded type name; later, different layouts don't replace
    /// it.
    /// </summary>
    private readonly Dictionary<string, MapInfo> _maps = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, (string Name, string Library)> _names = new();
    private long _currentId = 1;
    /// <summary>
    /// The object of the last lookup in GetId and its id, used for the shortcut there.
    /// </summary>
    private object? _previousObj;
    private long _previousId;
    /// <summary>
    /// Null array items counted but not yet written. Code that starts a record must call FlushNulls
    /// first, or the nulls would land after the item that follows them.
    /// </summary>
    private int _pendingNulls;

    /// <summary>
    /// The stream stays open for the caller. The BinaryWriter is not disposed here, so Write has to
    /// flush it at the end.
    /// </summary>
    public KGraphWriter(Stream stream, KBinaryFormatter formatter)
    {
        _out = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        _formatter = formatter;
    }

    /// <summary>
    /// Meant to run once per instance: ids, libraries and layouts are kept, so a second stream
    /// would refer to records that exist only in the first.
    /// </summary>
    public void Write(object graph)
    {
        // On a fresh writer this is 1. It must come first, since the header holds the root's id
        // and library records draw on the same counter.
        var topId = GetId(graph, false, null, out _);
        _out.Write(KNrbf.SerializedStreamHeader);
        _out.Write((int)topId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);

        _queue.Enqueue(graph);
        while (_queue.Count > 0)
        {
            var item = _queue.Dequeue();
            // The root and array items arrive undescribed. Their library record is written here,
            // just ahead of their own record; for class members WriteObject has already done this.
            if (item is not ObjectInfo info)
            {
                info = Describe(item);
                info.AssemId = GetAssemblyId(info);
            }
            info.ObjectId = _ids[info.Obj!];
            WriteObject(info);
        }

        FlushNulls();
        _out.Write(KNrbf.MessageEnd);
        _out.Flush();
    }

    // ---- ids and libraries -------------------------------------------------------------------

    private long GetId(object obj, bool assignUniqueIdToValueType, Type? type, out bool isNew)
    {
        // A repeat of the very last object uses up no number. With ids starting at 1, looking up
        // A, B, A, C gives 1, 2, 1, 4, because the second A takes number 3 and drops it; A, A, B
        // gives 1, 1, 2.
        if (ReferenceEquals(obj, _previousObj))
        {
            isNew = false;
            return _previousId;
        }
        // The caller passes a type only where a value could be written in place. With the counter
        // at 5 the result is -5 and the next number is 6. Nothing is stored in the id table, so
        // the value can't be referred to later.
        if (type is not null && type.IsValueType && !assignUniqueIdToValueType)
        {
            // A value written in place gets a negative id, and still uses up a number.
            isNew = false;
            return -_currentId++;
        }
        var candidate = _currentId++;
        if (_ids.TryGetValue(obj, out var id))
        {
            isNew = false;
        }
        else
        {
            id = candidate;
            _ids.Add(obj, id);
            isNew = true;
        }
        _previousObj = obj;
        _previousId = id;
        return id;
    }

    /// <summary>
    /// Gets the id and queues the object the first time it is seen. A negative id is returned
    /// without queueing, which tells the caller to write the value itself at once. A prepared
    /// description is queued in place of the object, so that it isn't described again when its turn
    /// comes.
    /// </summary>
    private long Schedule(object obj, bool assignUniqueIdToValueType, Type? type, ObjectInfo? prepared)
    {
        var id = GetId(obj, assignUniqueIdToValueType, type, out var isNew);
        if (isNew && id > 0)
            _queue.Enqueue(prepared ?? (object)obj);
        return id;
    }

    /// <summary>
    /// Returns 0 for core library types, else the library's id, writing its record on first use. As
    /// this can write to the stream, call it before starting the record that needs the id, never in
    /// the middle of one.
    /// </summary>
    private long GetAssemblyId(ObjectInfo info)
    {
        var library = info.LibraryName;
        if (library.Length == 0 || IsSystemLibrary(library))
            return 0;
        if (_libraryIds.TryGetValue(library, out var id))
            return id;
        // Library records draw their ids from the object counter.
        id = GetId(new object(), false, null, out _);
        _libraryIds.Add(library, id);
        FlushNulls();
        _out.Write(KNrbf.BinaryLibrary);
        _out.Write((int)id);
        _out.Write(library);
        return id;
    }

    /// <summary>
    /// Two names count as the core library: the one recorded in streams and the full name of the
    /// assembly that defines object in the running platform.
    /// </summary>
    internal static bool IsSystemLibrary(string library) =>
        string.Equals(library, KSerialization.CoreLibraryName, StringComparison.Ordinal)
        || string.Equals(library, typeof(object).Assembly.FullName, StringComparison.Ordinal);

    // ---- describing objects ------------------------------------------------------------------

    private (string Name, string Library) NamesOf(Type type)
    {
        if (!_names.TryGetValue(type, out var names))
            _names[type] = names = (KSerialization.GetRecordedTypeName(type), KSerialization.GetLibraryName(type));
        return names;
    }

    /// <summary>
    /// Finds out how an object is to be written. The surrogate check comes first, so a type with a
    /// surrogate needs neither to be marked serializable nor to implement ISerializable. Members of
    /// surrogate and plain classes are left for EnsureMembers, so their values are read when the
    /// object is written, not when it is queued.
    /// </summary>
    private ObjectInfo Describe(object obj)
    {
        var type = obj.GetType();
        var info = new ObjectInfo { Obj = obj, Type = type };
        var surrogate = _formatter.FindSurrogate(type);
        if (surrogate is not null)
        {
            info.IsSi = true;
            info.TypeName = surrogate.TypeName;
            info.LibraryName = surrogate.LibraryName;
            return info;
        }
        (info.TypeName, info.LibraryName) = NamesOf(type);
        if (type.IsArray)
        {
            info.IsArray = true;
            return info;
        }
        if (!type.IsSerializable)
            throw KSerializableMembers.NotSerializable(type);
        // GetObjectData has to run now rather than in EnsureMembers, because it may change the
        // type name and library, and the caller needs the library before any class record. It runs
        // on each description, so an object held by two members is asked twice though written
        // once.
        if (obj is ISerializable serializable)
        {
            info.IsSi = true;
            var si = new SerializationInfo(type, KFormatterConverter.Instance);
            serializable.GetObjectData(si, new StreamingContext(StreamingContextStates.All));
            // A class may stand in for another (the string comparers name the generic one).
            var (siName, siLibrary) = si.ObjectType == type ? (info.TypeName, info.LibraryName) : NamesOf(si.ObjectType);
            info.TypeName = si.IsFullTypeNameSetExplicit ? si.FullTypeName : siName;
            info.LibraryName = si.IsAssemblyNameSetExplicit ? si.AssemblyName : siLibrary;
            FillMembers(info, si);
        }
        return info;
    }

    /// <summary>
    /// Describes a declared type where there is no value to look at: a null member or the element
    /// type of an array. It reads no members and doesn't check that the type is serializable, so a
    /// null member of such a type can still be written.
    /// </summary>
    private ObjectInfo DescribeType(Type type)
    {
        var info = new ObjectInfo { Type = type };
        if (_formatter.FindSurrogate(type) is not null)
            info.IsSi = true;
        else if (type.IsArray)
            info.IsArray = true;
        else if (type != typeof(object) && typeof(ISerializable).IsAssignableFrom(type))
            info.IsSi = true;
        (info.TypeName, info.LibraryName) = NamesOf(type);
        return info;
    }

    /// <summary>
    /// Fills the member arrays unless Describe already took them from an ISerializable object.
    /// Otherwise they come from the surrogate's GetObjectData or, for a plain class, from the
    /// fields listed by KSerializableMembers.
    /// </summary>
    private void EnsureMembers(ObjectInfo info)
    {
        if (info.MemberNames is not null)
            return;
        var surrogate = info.IsSi ? _formatter.FindSurrogate(info.Type) : null;
        if (surrogate is not null)
        {
            var si = new SerializationInfo(info.Type, KFormatterConverter.Instance);
            surrogate.GetObjectData(info.Obj!, si);
            FillMembers(info, si);
            return;
        }
        var members = KSerializableMembers.Of(info.Type);
        var data = new object?[members.Fields.Length];
        for (var i = 0; i < data.Length; i++)
            data[i] = members.Fields[i].GetValue(info.Obj);
        info.MemberNames = members.Names;
        info.MemberTypes = members.Types;
        info.MemberData = data;
    }

    /// <summary>
    /// Keeps the order in which the entries were added; names, types and values are written in that
    /// order and IsCompatible compares by it.
    /// </summary>
    private static void FillMembers(ObjectInfo info, SerializationInfo si)
    {
        var names = new string[si.MemberCount];
        var types = new Type[si.MemberCount];
        var data = new object?[si.MemberCount];
        var i = 0;
        foreach (var entry in si)
        {
            names[i] = entry.Name;
            types[i] = entry.ObjectType;
            data[i] = entry.Value;
            i++;
        }
        info.MemberNames = names;
        info.MemberTypes = types;
        info.MemberData = data;
    }

    // ---- objects -----------------------------------------------------------------------------

    private void WriteObject(ObjectInfo info)
    {
        // Only a string that is itself the root comes this way; strings in members and arrays are
        // written where they occur by WriteString.
        if (info.Type == typeof(string))
        {
            FlushNulls();
            _out.Write(KNrbf.BinaryObjectString);
            _out.Write((int)info.ObjectId);
            _out.Write((string)info.Obj!);
            return;
        }
        if (info.IsArray)
        {
            WriteArray(info);
            return;
        }

        EnsureMembers(info);
        var names = info.MemberNames!;
        var types = info.MemberTypes!;
        var data = info.MemberData!;
        var memberInfos = new ObjectInfo?[names.Length];
        // A pass of its own, ahead of the class record: GetAssemblyId may emit library records,
        // and the class record refers to their ids. Primitive and string members need no
        // description and keep a null entry.
        for (var i = 0; i < names.Length; i++)
        {
            types[i] ??= data[i]?.GetType() ?? typeof(object);
            if (KNrbf.PrimitiveCode(types[i]) != 0 || types[i] == typeof(string))
                continue;
            // A value is described by its own class, not the declared one, so a full class record
            // names a Derived for a member declared as Base that holds a Derived.
            var memberInfo = data[i] is { } value ? Describe(value) : DescribeType(types[i]);
            memberInfo.AssemId = GetAssemblyId(memberInfo);
            memberInfos[i] = memberInfo;
        }

        WriteClassRecord(info, names, types, memberInfos);
        for (var i = 0; i < names.Length; i++)
            WriteMember(types[i], data[i], memberInfos[i]);
    }

    private void WriteClassRecord(ObjectInfo info, string[] names, Type[] types, ObjectInfo?[] memberInfos)
    {
        FlushNulls();
        // Objects of a known layout get the short record: their own id and the id of the object
        // that carried the layout.
        if (_maps.TryGetValue(info.TypeName, out var map) && map.IsCompatible(names, types))
        {
            _out.Write(KNrbf.ClassWithId);
            _out.Write((int)info.ObjectId);
            _out.Write((int)map.ObjectId);
            return;
        }

        var binaryTypes = new byte[names.Length];
        var typeInfos = new object?[names.Length];
        var assemIds = new long[names.Length];
        for (var i = 0; i < names.Length; i++)
            binaryTypes[i] = BinaryTypeInfo(types[i], memberInfos[i], out typeInfos[i], out assemIds[i]);

        _out.Write(info.AssemId > 0 ? KNrbf.ClassWithMembersAndTypes : KNrbf.SystemClassWithMembersAndTypes);
        _out.Write((int)info.ObjectId);
        _out.Write(info.TypeName);
        _out.Write(names.Length);
        foreach (var name in names)
            _out.Write(name);
        _out.Write(binaryTypes);
        for (var i = 0; i < names.Length; i++)
            WriteTypeInfo(binaryTypes[i], typeInfos[i], assemIds[i]);
        if (info.AssemId > 0)
            _out.Write((int)info.AssemId);

        // Only the first layout is remembered. If objects of one class have members (a, b), then
        // (a), then (a, b), the second is written in full and the third points back to the first.
        if (map is null)
            _maps.Add(info.TypeName, new MapInfo(info.ObjectId, names, types));
    }

    /// <summary>
    /// Chooses the binary type of a member or array element, with the extra information
    /// WriteTypeInfo writes for it. The specific cases come before the class names at the end, so
    /// strings, object and the array kinds tested here are never written by name.
    /// </summary>
    private byte BinaryTypeInfo(Type type, ObjectInfo? info, out object? typeInfo, out long assemId)
    {
        assemId = 0;
        typeInfo = null;
        if (type == typeof(string))
            return KNrbf.TypeString;
        // An object member whose value has a surrogate or is ISerializable goes on to be recorded
        // under that value's class name.
        if ((info is null || !info.IsSi) && type == typeof(object))
            return KNrbf.TypeObject;
        if (type == typeof(string[]))
            return KNrbf.TypeStringArray;
        if (type == typeof(object[]))
            return KNrbf.TypeObjectArray;
        // Only arrays of the block primitives have the primitive-array type; arrays of decimals,
        // dates and time spans are named as system classes ("System.DateTime[]").
        if (type.IsSZArray && KNrbf.PrimitiveCode(type.GetElementType()!) is var elementCode and not 0 && KNrbf.IsBlockPrimitive(elementCode))
        {
            typeInfo = elementCode;
            return KNrbf.TypePrimitiveArray;
        }
        var code = KNrbf.PrimitiveCode(type);
        if (code != 0)
        {
            typeInfo = code;
            return KNrbf.TypePrimitive;
        }

        // A description made here has no library id, so only a core library type gets past the
        // check below; for others the caller must have called GetAssemblyId.
        info ??= DescribeType(type);
        typeInfo = info.TypeName;
        if (IsSystemLibrary(info.LibraryName))
            return KNrbf.TypeSystemClass;
        assemId = info.AssemId;
        if (assemId == 0)
            throw new SerializationException($"No library id for type '{info.TypeName}'.");
        return KNrbf.TypeClass;
    }

    /// <summary>
    /// The string, object, string-array and object-array types say everything by their code, so
    /// nothing follows them.
    /// </summary>
    private void WriteTypeInfo(byte binaryType, object? typeInfo, long assemId)
    {
        switch (binaryType)
        {
            case KNrbf.TypePrimitive:
            case KNrbf.TypePrimitiveArray:
                _out.Write((byte)typeInfo!);
                break;
            case KNrbf.TypeSystemClass:
                _out.Write((string)typeInfo!);
                break;
            case KNrbf.TypeClass:
                _out.Write((string)typeInfo!);
                _out.Write((int)assemId);
                break;
        }
    }

    /// <summary>
    /// Writes one member value after its class record. The declared type decides the form: a
    /// primitive or string type is already in the class record, while other members need a record
    /// that shows what the value is.
    /// </summary>
    private void WriteMember(Type declared, object? value, ObjectInfo? info)
    {
        // Members get one null record each; runs are merged only for array items.
        if (value is null)
        {
            FlushNulls();
            _out.Write(KNrbf.ObjectNull);
            return;
        }

        // Just the bare value, with no record header, as the reader knows the type from the class
        // record.
        var declaredCode = KNrbf.PrimitiveCode(declared);
        if (declaredCode != 0)
        {
            WritePrimitive(declaredCode, value);
            return;
        }
        if (declared == typeof(string))
        {
            WriteString((string)value);
            return;
        }

        var actual = value.GetType();
        var actualCode = KNrbf.PrimitiveCode(actual);
        // The platform types a member's value when the member is declared as object or nullable, or
        // when a non-primitive value's class differs from the declared one.
        var typed = declared == typeof(object) || Nullable.GetUnderlyingType(declared) is not null
            || (actualCode == 0 && declared != actual);
        // A struct in an object member is treated like a reference object: it gets a positive id,
        // is queued and is referred to. The same struct in a member of its own type gets a
        // negative id and is written in place.
        var assignUnique = declared == typeof(object);

        if (info is not null && info.IsArray)
        {
            WriteReference(Schedule(value, false, null, info));
            return;
        }
        if (actual == typeof(string))
        {
            WriteString((string)value);
            return;
        }
        if (actualCode != 0)
        {
            WritePrimitiveMember(actualCode, value, typed);
            return;
        }

        var id = Schedule(value, assignUnique, actual, info);
        // WriteObject is re-entered here, so the nested value's record, and library records for
        // its members, come between the outer object's member values.
        if (id < 0)
        {
            info!.ObjectId = id;
            WriteObject(info);
        }
        else
        {
            WriteReference(id);
        }
    }

    /// <summary>
    /// The first use of a string instance carries the text and its id; later uses are references.
    /// Strings never go through the queue from here.
    /// </summary>
    private void WriteString(string value)
    {
        var id = GetId(value, false, null, out var isNew);
        if (isNew)
        {
            FlushNulls();
            _out.Write(KNrbf.BinaryObjectString);
            _out.Write((int)id);
            _out.Write(value);
        }
        else
        {
            WriteReference(id);
        }
    }

    private void WriteReference(long id)
    {
        FlushNulls();
        _out.Write(KNrbf.MemberReference);
        _out.Write((int)id);
    }

    private void WritePrimitiveMember(byte code, object value, bool typed)
    {
        FlushNulls();
        if (typed)
        {
            _out.Write(KNrbf.MemberPrimitiveTyped);
            _out.Write(code);
        }
        WritePrimitive(code, value);
    }

    /// <summary>
    /// Writes the bare value for a primitive code. Decimals go out as invariant-culture text and
    /// time spans as ticks.
    /// </summary>
    private void WritePrimitive(byte code, object value)
    {
        switch (code)
        {
            case 1: _out.Write((bool)value); break;
            case 2: _out.Write((byte)value); break;
            case 3: _out.Write((char)value); break;
            case 5: _out.Write(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
            case 6: _out.Write((double)value); break;
            case 7: _out.Write((short)value); break;
            case 8: _out.Write((int)value); break;
            case 9: _out.Write((long)value); break;
            case 10: _out.Write((sbyte)value); break;
            case 11: _out.Write((float)value); break;
            case 12: _out.Write(((TimeSpan)value).Ticks); break;
            case 13:
                var date = (DateTime)value;
                // Ticks stay below 2^62, which leaves the top two bits for the kind: Utc (1) sets
                // bit 62, and Local (2) sets bit 63, making the number negative.
                _out.Write(date.Ticks | ((long)date.Kind << 62));
                break;
            case 14: _out.Write((ushort)value); break;
            case 15: _out.Write((uint)value); break;
            case 16: _out.Write((ulong)value); break;
            default: throw new SerializationException($"Unknown primitive code {code}.");
        }
    }

    // ---- arrays ------------------------------------------------------------------------------

    private void WriteArray(ObjectInfo info)
    {
        var array = (Array)info.Obj!;
        var elementType = info.Type.GetElementType()!;
        ObjectInfo? elementInfo = null;
        // The element type's library record must be out before the array record starts, since a
        // BinaryArray record may hold its id.
        if (!elementType.IsPrimitive)
        {
            elementInfo = DescribeType(elementType);
            elementInfo.AssemId = GetAssemblyId(elementInfo);
        }
        if (array.Rank != 1)
            throw new SerializationException($"Arrays of rank {array.Rank} ('{info.TypeName}') are not supported.");

        var length = array.Length;
        var lowerBound = array.GetLowerBound(0);
        var elementCode = KNrbf.PrimitiveCode(elementType);
        var id = (int)info.ObjectId;

        if (elementType == typeof(byte) && lowerBound == 0)
        {
            FlushNulls();
            _out.Write(KNrbf.ArraySinglePrimitive);
            _out.Write(id);
            _out.Write(length);
            _out.Write(elementCode);
            _out.Write((byte[])array);
            return;
        }

        var typedItems = elementType == typeof(object) || Nullable.GetUnderlyingType(elementType) is not null;
        var jagged = elementType.IsArray;
        FlushNulls();
        var binaryType = BinaryTypeInfo(elementType, elementInfo, out var typeInfo, out var assemId);
        // Zero-based arrays of primitives, strings or object have compact records; everything
        // else, arrays of arrays included, takes the general BinaryArray record with its shape,
        // rank, length and element type.
        if (!jagged && lowerBound == 0 && binaryType == KNrbf.TypePrimitive)
        {
            _out.Write(KNrbf.ArraySinglePrimitive);
            _out.Write(id);
            _out.Write(length);
            _out.Write((byte)typeInfo!);
        }
        else if (!jagged && lowerBound == 0 && binaryType == KNrbf.TypeString)
        {
            _out.Write(KNrbf.ArraySingleString);
            _out.Write(id);
            _out.Write(length);
        }
        else if (!jagged && lowerBound == 0 && binaryType == KNrbf.TypeObject)
        {
            _out.Write(KNrbf.ArraySingleObject);
            _out.Write(id);
            _out.Write(length);
        }
        else
        {
            _out.Write(KNrbf.BinaryArray);
            _out.Write(id);
            // The shape depends on two things, whether the items are arrays and whether the lower
            // bound is zero. The bound itself is written only when it isn't zero.
            _out.Write(jagged ? (lowerBound == 0 ? KNrbf.ArrayJagged : (byte)4) : (lowerBound == 0 ? KNrbf.ArraySingle : KNrbf.ArraySingleOffset));
            _out.Write(1);
            _out.Write(length);
            if (lowerBound != 0)
                _out.Write(lowerBound);
            _out.Write(binaryType);
            WriteTypeInfo(binaryType, typeInfo, assemId);
        }

        // Decimals, dates and time spans share the primitive array header but go through the loop
        // below, one bare value at a time.
        if (!jagged && KNrbf.IsBlockPrimitive(elementCode) && lowerBound == 0)
        {
            WriteBlock(array, elementType);
            return;
        }

        var elementAssemId = elementInfo?.AssemId ?? 0;
        for (var i = lowerBound; i < lowerBound + length; i++)
            WriteArrayItem(elementType, elementAssemId, typedItems, array.GetValue(i));
        // Trailing nulls belong to this array, so they must be written before the next queued
        // record.
        FlushNulls();
    }

    private void WriteBlock(Array array, Type elementType)
    {
        // Chars pass through the writer's UTF-8 encoding instead of being copied as two-byte
        // units: 'A' takes one byte, 'é' two.
        if (elementType == typeof(char))
        {
            _out.Write((char[])array);
            return;
        }
        // Views the array's memory as bytes without a copy. A ushort[] may already match the
        // short[] case, as the runtime treats signed and unsigned arrays of one size as
        // compatible; the bytes are the same.
        ReadOnlySpan<byte> bytes = array switch
        {
            bool[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            sbyte[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            short[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            ushort[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            int[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            uint[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            long[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            ulong[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            float[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            double[] a => MemoryMarshal.AsBytes(a.AsSpan()),
            _ => throw new SerializationException($"Unexpected primitive array '{array.GetType()}'."),
        };
        if (!BitConverter.IsLittleEndian)
            throw new PlatformNotSupportedException("Primitive arrays are written on little-endian machines only.");
        _out.Write(bytes);
    }

    /// <summary>
    /// Writes one item, or only counts it if it is null. For null, null, null, "x" nothing is
    /// written until the string, whose WriteString call first flushes a run of 3.
    /// </summary>
    private void WriteArrayItem(Type elementType, long elementAssemId, bool typedItems, object? value)
    {
        if (value is null)
        {
            _pendingNulls++;
            return;
        }

        var actual = elementType;
        var objectOnMember = typedItems;
        // An item of a sealed element type can't be of another class, so its type is looked up
        // only for open ones: a Derived in a Base[] is handled as Derived.
        if (!objectOnMember && !elementType.IsSealed && value.GetType() != elementType)
            objectOnMember = true;
        if (objectOnMember)
            actual = value.GetType();

        if (actual == typeof(string))
        {
            WriteString((string)value);
            return;
        }
        var code = KNrbf.PrimitiveCode(actual);
        if (code != 0)
        {
            WritePrimitiveMember(code, value, typedItems);
            return;
        }

        // No description is passed, so a queued item is described, and its library written, only
        // when Write takes it from the queue.
        var id = Schedule(value, elementType == typeof(object), actual, null);
        if (id < 1)
        {
            var info = Describe(value);
            info.ObjectId = id;
            // For a plain struct array the element's library id fits the items. For an array of
            // nullable structs that id describes the Nullable wrapper, so the struct's own library
            // is looked up.
            info.AssemId = elementType != typeof(object) && Nullable.GetUnderlyingType(elementType) is null
                ? elementAssemId
                : GetAssemblyId(info);
            WriteObject(info);
        }
        else
        {
            WriteReference(id);
        }
    }

    /// <summary>
    /// Writes the pending nulls in their shortest form: one null has its own record, 2 to 255 use a
    /// one-byte count, and from 256 on the count takes four bytes.
    /// </summary>
    private void FlushNulls()
    {
        if (_pendingNulls == 0)
            return;
        if (_pendingNulls == 1)
        {
            _out.Write(KNrbf.ObjectNull);
        }
        else if (_pendingNulls < 256)
        {
            _out.Write(KNrbf.ObjectNullMultiple256);
            _out.Write((byte)_pendingNulls);
        }
        else
        {
            _out.Write(KNrbf.ObjectNullMultiple);
            _out.Write(_pendingNulls);
        }
        _pendingNulls = 0;
    }
}
#pragma warning restore SYSLIB0050, SYSLIB0051
