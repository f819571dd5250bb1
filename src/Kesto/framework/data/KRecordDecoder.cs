using System.Buffers;

namespace Kesto;

// Decodes one MS-NRBF graph into records (see KGraphRecords) and creates no object of a class the
// file names. It reads exactly up to the end marker: a seekable stream is read ahead in blocks and
// left just after the marker; any other stream is read only as far as each record needs. A length
// is trusted only once its bytes are there (a seekable stream's size counts as there), and a run of
// nulls is kept as one item, so a short input cannot make the decoder reserve much memory; what the
// declared lengths add up to is the builder's to bound. Nested records deeper than the formatter's
// limit are refused. Every failure is a SerializationException with the byte offset.
internal sealed partial class KRecordDecoder : IDisposable
{
    private const int ReadAhead = 64 * 1024;
    private const int SmallIntCount = 1024;

    // Boxes of primitive values are shared (small integers, the two booleans, a float repeated from
    // the last one): nothing changes a box, and a primitive is written in place whatever its identity.
    private static readonly object s_true = true;
    private static readonly object s_false = false;
    private static readonly object[] s_smallInts = MakeSmallInts();

    private readonly Stream _stream;
    private readonly long _start;
    private readonly int _maxDepth;
    private bool _seekable;
    private long _unread;
    private byte[] _buffer;
    private int _pos;
    private int _end;
    private long _bufferOffset;

    private object?[] _byId;
    private Dictionary<int, object>? _farIds;
    private int _registered;
    private readonly Dictionary<int, KClassMeta> _metas = new();
    private readonly Dictionary<int, string> _libraries = new();
    private int _lastFloatBits = -1;
    private object? _lastFloat;

    public KRecordDecoder(Stream stream, int maxDepth)
    {
        _stream = stream;
        _maxDepth = maxDepth;
        _seekable = stream.CanSeek;
        if (_seekable)
        {
            try
            {
                _start = stream.Position;
                _unread = Math.Max(0, stream.Length - _start);
            }
            catch (NotSupportedException)
            {
                _seekable = false;
            }
        }
        var first = _seekable ? (int)Math.Clamp(_unread, 256, ReadAhead) : 4096;
        _buffer = ArrayPool<byte>.Shared.Rent(first);
        // Ids are handed out densely from 1; about one id per eight bytes is typical.
        _byId = new object?[_seekable ? (int)Math.Clamp(_unread / 8, 64, 1 << 16) : 256];
    }

    /// <summary>Bytes read so far, from the header on.</summary>
    public long Position => _bufferOffset + _pos;

    /// <summary>
    /// Reads the whole graph and returns its root value (a record or a string). A seekable stream is
    /// left just after the end marker.
    /// </summary>
    public object ReadGraph()
    {
        if (ReadByte() != KNrbf.SerializedStreamHeader)
            throw Fail("the data does not begin with a serialization header");
        var rootId = ReadInt32();
        ReadInt32(); // header id
        var major = ReadInt32();
        var minor = ReadInt32();
        if (major != 1 || minor != 0)
            throw Fail($"format version {major}.{minor} is not supported");

        for (var kind = ReadByte(); kind != KNrbf.MessageEnd; kind = ReadByte())
        {
            switch (kind)
            {
                case KNrbf.BinaryLibrary:
                    ReadLibrary();
                    break;
                case KNrbf.ClassWithId:
                case KNrbf.SystemClassWithMembersAndTypes:
                case KNrbf.ClassWithMembersAndTypes:
                case KNrbf.BinaryObjectString:
                case KNrbf.BinaryArray:
                case KNrbf.ArraySinglePrimitive:
                case KNrbf.ArraySingleObject:
                case KNrbf.ArraySingleString:
                    ReadRecord(kind, 0);
                    break;
                default:
                    throw Fail($"a record of kind {kind} cannot stand on its own");
            }
        }
        if (_seekable)
            _stream.Position = _start + Position;
        return Lookup(rootId) ?? throw Fail($"the root object {rootId} is not in the graph");
    }

    /// <summary>The record or string with the id, or null when none has it (yet).</summary>
    public object? Lookup(int id)
    {
        if (id > 0 && id < _byId.Length && _byId[id] is { } near)
            return near;
        return _farIds is not null && _farIds.TryGetValue(id, out var far) ? far : null;
    }

    /// <summary>Gives the input buffer back; the records and their ids stay for the builder.</summary>
    public void Dispose()
    {
        if (_buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = Array.Empty<byte>();
    }

    // ---- records -----------------------------------------------------------------------------

    // A value record: null, a reference, a string, a typed primitive, a class or an array. Library
    // records may come first.
    private object? ReadRecord(byte kind, int depth)
    {
        while (kind == KNrbf.BinaryLibrary)
        {
            ReadLibrary();
            kind = ReadByte();
        }
        switch (kind)
        {
            case KNrbf.ObjectNull:
                return null;
            case KNrbf.MemberReference:
            {
                var id = ReadInt32();
                return Lookup(id) ?? new KForwardReference(id);
            }
            case KNrbf.BinaryObjectString:
            {
                var id = ReadInt32();
                var text = ReadString();
                Register(id, text);
                return text;
            }
            case KNrbf.MemberPrimitiveTyped:
                return ReadPrimitive(ReadPrimitiveCode());
            case KNrbf.ClassWithId:
            case KNrbf.SystemClassWithMembersAndTypes:
            case KNrbf.ClassWithMembersAndTypes:
                return ReadClass(kind, depth);
            case KNrbf.BinaryArray:
            case KNrbf.ArraySinglePrimitive:
            case KNrbf.ArraySingleObject:
            case KNrbf.ArraySingleString:
                return ReadArray(kind, depth);
            case KNrbf.ObjectNullMultiple:
            case KNrbf.ObjectNullMultiple256:
                throw Fail("a run of nulls outside an array");
            default:
                throw Fail($"records of kind {kind} are not supported");
        }
    }

    private void ReadLibrary()
    {
        var id = ReadInt32();
        var name = ReadString();
        if (!_libraries.TryAdd(id, name))
            throw Fail($"library {id} is defined twice");
    }

    private KClassRecord ReadClass(byte kind, int depth)
    {
        CheckDepth(depth);
        var id = ReadInt32();
        KClassMeta meta;
        if (kind == KNrbf.ClassWithId)
        {
            var metadataId = ReadInt32();
            if (!_metas.TryGetValue(metadataId, out meta!))
                throw Fail($"class metadata {metadataId} is not defined");
        }
        else
        {
            meta = ReadMeta(kind == KNrbf.ClassWithMembersAndTypes);
            if (!_metas.TryAdd(id, meta))
                throw Fail($"object {id} is defined twice");
        }

        var codes = meta.PrimitiveCodes;
        var values = codes.Length == 0 ? Array.Empty<object?>() : new object?[codes.Length];
        var record = new KClassRecord(meta, values);
        Register(id, record);
        for (var i = 0; i < codes.Length; i++)
            values[i] = codes[i] != 0 ? ReadPrimitive(codes[i]) : ReadRecord(ReadByte(), depth + 1);
        return record;
    }

    private KClassMeta ReadMeta(bool hasLibrary)
    {
        var className = ReadString();
        var count = ReadInt32();
        if (count < 0)
            throw Fail($"a class with {count} members");
        Ensure(count); // one byte of type per member at least
        var names = new string[count];
        for (var i = 0; i < count; i++)
            names[i] = ReadString();
        Ensure(count);
        var binaryTypes = _buffer.AsSpan(_pos, count).ToArray();
        _pos += count;
        var codes = new byte[count];
        for (var i = 0; i < count; i++)
        {
            switch (binaryTypes[i])
            {
                case KNrbf.TypePrimitive:
                    codes[i] = ReadPrimitiveCode();
                    break;
                case KNrbf.TypePrimitiveArray:
                    ReadPrimitiveCode();
                    break;
                case KNrbf.TypeSystemClass:
                    ReadString();
                    break;
                case KNrbf.TypeClass:
                    ReadString();
                    ReadInt32();
                    break;
                case KNrbf.TypeString:
                case KNrbf.TypeObject:
                case KNrbf.TypeStringArray:
                case KNrbf.TypeObjectArray:
                    break;
                default:
                    throw Fail($"member type {binaryTypes[i]} is not valid");
            }
        }
        var library = hasLibrary ? Library(ReadInt32()) : null;
        for (var i = 1; i < count; i++)
        {
            if (Array.IndexOf(names, names[i], 0, i) >= 0)
                throw Fail($"member '{names[i]}' of '{className}' appears twice");
        }
        return new KClassMeta(className, library, names, codes);
    }

    private KArrayRecord ReadArray(byte kind, int depth)
    {
        CheckDepth(depth);
        var id = ReadInt32();
        KArrayRecord record;
        switch (kind)
        {
            case KNrbf.ArraySingleObject:
                record = new KArrayRecord(ReadLength(), KNrbf.TypeObject, 0, null, null);
                break;
            case KNrbf.ArraySingleString:
                record = new KArrayRecord(ReadLength(), KNrbf.TypeString, 0, null, null);
                break;
            case KNrbf.ArraySinglePrimitive:
            {
                var length = ReadLength();
                record = new KArrayRecord(length, KNrbf.TypePrimitive, ReadPrimitiveCode(), null, null);
                break;
            }
            default:
            {
                var arrayKind = ReadByte();
                var rank = ReadInt32();
                if (arrayKind is not (KNrbf.ArraySingle or KNrbf.ArrayJagged) || rank != 1)
                    throw Fail("only single-dimensional arrays that start at 0 are supported");
                var length = ReadLength();
                var elementType = ReadByte();
                byte code = 0;
                string? className = null;
                string? library = null;
                switch (elementType)
                {
                    case KNrbf.TypePrimitive:
                    case KNrbf.TypePrimitiveArray:
                        code = ReadPrimitiveCode();
                        break;
                    case KNrbf.TypeSystemClass:
                        className = ReadString();
                        break;
                    case KNrbf.TypeClass:
                        className = ReadString();
                        library = Library(ReadInt32());
                        break;
                    case KNrbf.TypeString:
                    case KNrbf.TypeObject:
                    case KNrbf.TypeStringArray:
                    case KNrbf.TypeObjectArray:
                        break;
                    default:
                        throw Fail($"item type {elementType} is not valid");
                }
                record = new KArrayRecord(length, elementType, code, className, library);
                break;
            }
        }
        Register(id, record);
        if (record.ElementBinaryType == KNrbf.TypePrimitive)
            record.Primitives = ReadPrimitiveArray(record.ElementCode, record.Length);
        else
            ReadItems(record, depth);
        return record;
    }

    private void ReadItems(KArrayRecord record, int depth)
    {
        var length = record.Length;
        // Items that are records take a byte each at least; a run of nulls is one item.
        var items = length == 0 ? Array.Empty<object?>() : new object?[Math.Min(length, 1024)];
        var count = 0;
        for (var filled = 0; filled < length;)
        {
            var kind = ReadByte();
            object? item;
            var span = 1;
            if (kind is KNrbf.ObjectNullMultiple256 or KNrbf.ObjectNullMultiple)
            {
                span = kind == KNrbf.ObjectNullMultiple256 ? ReadByte() : ReadInt32();
                if (span < 1 || span > length - filled)
                    throw Fail($"a run of {span} nulls does not fit in the {length - filled} items left");
                item = span == 1 ? null : new KNullRun(span);
            }
            else
            {
                item = ReadRecord(kind, depth + 1);
            }
            if (count == items.Length)
                Array.Resize(ref items, (int)Math.Min(length, 2L * items.Length));
            items[count++] = item;
            filled += span;
        }
        record.Items = items;
        record.ItemCount = count;
    }

    // ---- ids, libraries, depth ---------------------------------------------------------------

    private void Register(int id, object entry)
    {
        // Values written in place carry negative ids and are never referred to.
        if (id <= 0)
            return;
        if (Lookup(id) is not null)
            throw Fail($"object {id} is defined twice");
        _registered++;
        if (id >= _byId.Length && id < 4L * (_registered + 1024))
            Array.Resize(ref _byId, (int)Math.Max(2L * _byId.Length, id + 1L));
        if (id < _byId.Length)
            _byId[id] = entry;
        else
            (_farIds ??= new Dictionary<int, object>())[id] = entry;
    }

    private string Library(int id) =>
        _libraries.TryGetValue(id, out var name) ? name : throw Fail($"library {id} is not defined");

    private void CheckDepth(int depth)
    {
        if (depth > _maxDepth)
            throw Fail($"the graph is nested deeper than {_maxDepth} levels");
    }

    private static object[] MakeSmallInts()
    {
        var boxes = new object[SmallIntCount];
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = i;
        return boxes;
    }
}
