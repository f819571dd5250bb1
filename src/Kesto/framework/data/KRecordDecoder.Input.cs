/*
 * Turns raw bytes into primitive values, arrays and text for the record-reading half of the
 * decoder. Unread bytes lie in _buffer from _pos to _end, and a reader calls Ensure or an
 * equivalent check before it touches them and then moves _pos on. Fill may shift those bytes or
 * swap the buffer, so an index or span taken before it is stale afterwards. For a seekable stream
 * _unread counts the bytes still to fetch, which lets an impossible length fail before anything is
 * allocated.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace Kesto;

// Primitive values and the buffered input of the record decoder.
internal sealed partial class KRecordDecoder
{
    // ---- primitives --------------------------------------------------------------------------

    private byte ReadPrimitiveCode()
    {
        var code = ReadByte();
        // Valid codes run from 1 to 16 with a gap at 4, the same set that ReadPrimitive and
        // ReadPrimitiveArray handle.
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
                // The cast makes negatives huge, so one comparison checks both ends: 1023 gets a
                // shared box, while 1024 and -1 (4294967295 as uint) get new ones.
                return (uint)value < SmallIntCount ? s_smallInts[value] : value;
            }
            case 9: return ReadInt64();
            case 10: return (sbyte)ReadByte();
            case 11:
            {
                var bits = ReadInt32();
                // Comparing bits lets a repeated NaN share its box and keeps 0 and -0 apart. The
                // null test matters for the first float, whose bits may equal the initial -1.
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
                // Checked before the allocation, so a length beyond the data fails without
                // creating the array.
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
                // Dates are not block-copied because ReadDateTime must check the ticks of each
                // one.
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
        // The bytes are copied as they lie in the stream, low byte first, which would give wrong
        // values on a big-endian machine.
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
        // Multiplied as long: 300,000,000 items of 8 bytes would wrap to a negative int and slip
        // through Ensure.
        var size = (long)length * itemSize;
        if (size > Array.MaxLength)
            throw Fail($"an array of {length} items is too large");
        return (int)size;
    }

    private char ReadChar()
    {
        var lead = PeekByte();
        // The lead byte tells the length of the UTF-8 sequence: 0x41 takes one byte, 0xE2 takes
        // three. It was only peeked at, so the decoder below still sees the whole sequence.
        var size = lead < 0x80 ? 1 : lead < 0xE0 ? 2 : lead < 0xF0 ? 3 : 4;
        Ensure(size);
        var status = System.Text.Rune.DecodeFromUtf8(_buffer.AsSpan(_pos, size), out var rune, out var consumed);
        // A malformed sequence still moves on by at least one byte and yields the replacement
        // character instead of failing.
        _pos += Math.Max(1, consumed);
        if (status != OperationStatus.Done)
            return '\uFFFD';
        if (!rune.IsBmp)
            throw Fail("a single character outside the basic plane");
        return (char)rune.Value;
    }

    /// <summary>
    /// The length counts UTF-16 units, not bytes, so the end of the array is found only by decoding
    /// until that many are made.
    /// </summary>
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
            // The output span bounds the conversion, since the buffer may already hold bytes of
            // later records.
            decoder.Convert(_buffer.AsSpan(_pos, _end - _pos), chars.AsSpan(done), flush: false, out var used, out var made, out _);
            _pos += used;
            done += made;
            if (used == 0 && made == 0)
            {
                // Four bytes are the longest UTF-8 sequence, so no progress with that many unread
                // means bad data; with fewer, one more byte is fetched.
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
        // Decimals are stored as text, and the invariant culture keeps "1.5" the same number
        // whatever the machine's settings.
        if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value))
            throw Fail($"'{text}' is not a decimal number");
        return value;
    }

    private DateTime ReadDateTime()
    {
        var raw = ReadInt64();
        // The low 62 bits are ticks and the top two the kind. The range is checked here so that a
        // bad date fails as a SerializationException, not in the DateTime constructor.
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
        // Bytes 0xAC 0x02 give 44 + (2 << 7) = 300.
        for (var shift = 0; ; shift += 7)
        {
            var part = ReadByte();
            // Also refuses a fifth byte with the continuation bit set, which is what ends the
            // loop.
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
        // Brings the whole text into the buffer in one piece, so no character is split when it is
        // decoded.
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
        // A value may straddle the buffered end; Ensure joins its bytes so that one read gets it
        // whole.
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

    // ---- input -------------------------------------------------------------------------------

    private void Ensure(int count)
    {
        // Subtracting cannot overflow, whereas _pos + count could for a large count.
        if (_end - _pos < count)
            Fill(count);
    }

    private void Fill(int count)
    {
        var available = _end - _pos;
        // With 10 bytes buffered and 30 unread, a request for 50 fails here, before the buffer
        // grows.
        if (_seekable && count - available > _unread)
            throw Fail("the data ends inside a record");
        if (_pos > 0)
        {
            Buffer.BlockCopy(_buffer, _pos, _buffer, 0, available);
            // The offset gains what _pos loses, so Position stays the same across the move.
            _bufferOffset += _pos;
            _end = available;
            _pos = 0;
        }
        // A seekable stream has the bytes; any other stream earns a larger buffer by filling it.
        if (_seekable && count > _buffer.Length)
            Resize(count);
        while (_end < count)
        {
            // Growth at most doubles and waits until the buffer is full, so a false length costs
            // little memory.
            if (_end == _buffer.Length)
                Resize((int)Math.Min(count, Math.Max(2L * _buffer.Length, 4096)));
            // Reading ahead is allowed only where ReadGraph can set the position back; other
            // streams give no more than count.
            var wanted = _seekable ? _buffer.Length - _end : Math.Min(count, _buffer.Length) - _end;
            // Read may return fewer bytes than wanted, hence the loop; zero means the stream has
            // ended.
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
        // Rent may give more than size, so callers go by _buffer.Length. The old array returns to
        // the pool and must not be used again.
        var larger = ArrayPool<byte>.Shared.Rent(size);
        Buffer.BlockCopy(_buffer, 0, larger, 0, _end);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in expressions such as ??
    /// throw. The offset is where reading stopped, often just past the bad value.
    /// </summary>
    private SerializationException Fail(string what) =>
        new($"The data is not a valid object graph near byte {Position}: {what}.");
}
