using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace Kesto;

// Decodes one MS-NRBF graph into records (see KGraphRecords) and creates no object of a class the
// file names. It reads exactly up to the end marker: a seekable stream is read ahead in blocks and
// left just after the marker; any other stream is read only as far as each record needs. A length
// is trusted only once its bytes are there (a seekable stream's size counts as there), and a run of
// nulls is kept as one item, so a short input cannot make the decoder reserve much memory; what the
// declared lengths add up to is the builder's to bound. Nested records deeper than the formatter's
// limit are refused. Every failure is a SerializationException with the byte offset.
internal sealed class KRecordDecoder : IDisposable
{
    private const int ReadAhead = 64 * 1024;
    private const int SmallIntCount = 1024;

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

    // ---- primitives --------------------------------------------------------------------------

    private byte ReadPrimitiveCode()
    {
        var code = ReadByte();
        if (code is < 1 or > 16 or 4)
            throw Fail($"primitive type {code} is not valid");
        return code;
    }

    private object ReadPrimitive(byte code)
    {
        switch (code)
        {
            case 1: return ReadByte() != 0 ? s_true : s_false;
            case 2: return ReadByte();
            case 3: return ReadChar();
            case 5: return ReadDecimal();
            case 6: return BitConverter.Int64BitsToDouble(ReadInt64());
            case 7: return (short)ReadUInt16();
            case 8:
            {
                var value = ReadInt32();
                return (uint)value < SmallIntCount ? s_smallInts[value] : value;
            }
            case 9: return ReadInt64();
            case 10: return (sbyte)ReadByte();
            case 11:
            {
                var bits = ReadInt32();
                if (bits != _lastFloatBits || _lastFloat is null)
                {
                    _lastFloatBits = bits;
                    _lastFloat = BitConverter.Int32BitsToSingle(bits);
                }
                return _lastFloat;
            }
            case 12: return new TimeSpan(ReadInt64());
            case 13: return ReadDateTime();
            case 14: return ReadUInt16();
            case 15: return (uint)ReadInt32();
            case 16: return (ulong)ReadInt64();
            default: throw Fail($"primitive type {code} is not valid");
        }
    }

    private Array ReadPrimitiveArray(byte code, int length)
    {
        switch (code)
        {
            case 1:
            {
                Ensure(length);
                var values = new bool[length];
                for (var i = 0; i < length; i++)
                    values[i] = _buffer[_pos + i] != 0;
                _pos += length;
                return values;
            }
            case 2: return ReadBlock<byte>(length);
            case 3: return ReadChars(length);
            case 5:
            {
                Ensure(length); // a length byte per number at least
                var values = new decimal[length];
                for (var i = 0; i < length; i++)
                    values[i] = ReadDecimal();
                return values;
            }
            case 6: return ReadBlock<double>(length);
            case 7: return ReadBlock<short>(length);
            case 8: return ReadBlock<int>(length);
            case 9: return ReadBlock<long>(length);
            case 10: return ReadBlock<sbyte>(length);
            case 11: return ReadBlock<float>(length);
            case 12:
            {
                var ticks = ReadBlock<long>(length);
                var values = new TimeSpan[length];
                for (var i = 0; i < length; i++)
                    values[i] = new TimeSpan(ticks[i]);
                return values;
            }
            case 13:
            {
                Ensure(BlockSize(length, 8));
                var values = new DateTime[length];
                for (var i = 0; i < length; i++)
                    values[i] = ReadDateTime();
                return values;
            }
            case 14: return ReadBlock<ushort>(length);
            case 15: return ReadBlock<uint>(length);
            case 16: return ReadBlock<ulong>(length);
            default: throw Fail($"primitive type {code} is not valid");
        }
    }

    private T[] ReadBlock<T>(int length) where T : unmanaged
    {
        if (!BitConverter.IsLittleEndian)
            throw new PlatformNotSupportedException("Primitive arrays are read on little-endian machines only.");
        var size = BlockSize(length, Unsafe.SizeOf<T>());
        Ensure(size);
        var values = new T[length];
        _buffer.AsSpan(_pos, size).CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
        _pos += size;
        return values;
    }

    private int BlockSize(int length, int itemSize)
    {
        var size = (long)length * itemSize;
        if (size > Array.MaxLength)
            throw Fail($"an array of {length} items is too large");
        return (int)size;
    }

    private char ReadChar()
    {
        var lead = PeekByte();
        var size = lead < 0x80 ? 1 : lead < 0xE0 ? 2 : lead < 0xF0 ? 3 : 4;
        Ensure(size);
        var status = System.Text.Rune.DecodeFromUtf8(_buffer.AsSpan(_pos, size), out var rune, out var consumed);
        _pos += Math.Max(1, consumed);
        if (status != OperationStatus.Done)
            return '\uFFFD';
        if (!rune.IsBmp)
            throw Fail("a single character outside the basic plane");
        return (char)rune.Value;
    }

    private char[] ReadChars(int length)
    {
        Ensure(length); // a byte per character at least
        var chars = new char[length];
        var decoder = Encoding.UTF8.GetDecoder();
        var done = 0;
        while (done < length)
        {
            if (_pos == _end)
                Ensure(1);
            decoder.Convert(_buffer.AsSpan(_pos, _end - _pos), chars.AsSpan(done), flush: false, out var used, out var made, out _);
            _pos += used;
            done += made;
            if (used == 0 && made == 0)
            {
                if (_end - _pos >= 4)
                    throw Fail("the characters of an array are not valid");
                Ensure(_end - _pos + 1);
            }
        }
        return chars;
    }

    private decimal ReadDecimal()
    {
        var text = ReadString();
        if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value))
            throw Fail($"'{text}' is not a decimal number");
        return value;
    }

    private DateTime ReadDateTime()
    {
        var raw = ReadInt64();
        var ticks = raw & 0x3FFF_FFFF_FFFF_FFFF;
        if (ticks > DateTime.MaxValue.Ticks)
            throw Fail("a date is out of range");
        var kind = ((ulong)raw >> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local,
        };
        return new DateTime(ticks, kind);
    }

    private string ReadString()
    {
        // Seven bits a byte, low first, in at most five bytes; the fifth holds the top three bits.
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            var part = ReadByte();
            if (shift == 28 && part > 0x07)
                throw Fail("a text length is not valid");
            length |= (part & 0x7F) << shift;
            if (part < 0x80)
                break;
        }
        if (length < 0)
            throw Fail("a text length is not valid");
        if (length == 0)
            return string.Empty;
        Ensure(length);
        var text = Encoding.UTF8.GetString(_buffer, _pos, length);
        _pos += length;
        return text;
    }

    private int ReadLength()
    {
        var length = ReadInt32();
        if (length < 0)
            throw Fail($"an array of {length} items");
        return length;
    }

    private byte ReadByte()
    {
        if (_pos == _end)
            Fill(1);
        return _buffer[_pos++];
    }

    private byte PeekByte()
    {
        if (_pos == _end)
            Fill(1);
        return _buffer[_pos];
    }

    private ushort ReadUInt16()
    {
        Ensure(2);
        var value = BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_pos));
        _pos += 2;
        return value;
    }

    private int ReadInt32()
    {
        Ensure(4);
        var value = BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(_pos));
        _pos += 4;
        return value;
    }

    private long ReadInt64()
    {
        Ensure(8);
        var value = BinaryPrimitives.ReadInt64LittleEndian(_buffer.AsSpan(_pos));
        _pos += 8;
        return value;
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

    // ---- input -------------------------------------------------------------------------------

    private void Ensure(int count)
    {
        if (_end - _pos < count)
            Fill(count);
    }

    private void Fill(int count)
    {
        var available = _end - _pos;
        if (_seekable && count - available > _unread)
            throw Fail("the data ends inside a record");
        if (_pos > 0)
        {
            Buffer.BlockCopy(_buffer, _pos, _buffer, 0, available);
            _bufferOffset += _pos;
            _end = available;
            _pos = 0;
        }
        // A seekable stream has the bytes; any other stream earns a larger buffer by filling it.
        if (_seekable && count > _buffer.Length)
            Resize(count);
        while (_end < count)
        {
            if (_end == _buffer.Length)
                Resize((int)Math.Min(count, Math.Max(2L * _buffer.Length, 4096)));
            var wanted = _seekable ? _buffer.Length - _end : Math.Min(count, _buffer.Length) - _end;
            var read = _stream.Read(_buffer, _end, wanted);
            if (read <= 0)
                throw Fail("the data ends inside a record");
            _end += read;
            if (_seekable)
                _unread -= read;
        }
    }

    private void Resize(int size)
    {
        var larger = ArrayPool<byte>.Shared.Rent(size);
        Buffer.BlockCopy(_buffer, 0, larger, 0, _end);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }

    private SerializationException Fail(string what) =>
        new($"The data is not a valid object graph near byte {Position}: {what}.");

    private static object[] MakeSmallInts()
    {
        var boxes = new object[SmallIntCount];
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = i;
        return boxes;
    }
}
