/*
 * Runs the formatter from Fixtures.Graphs over two kinds of stream, a seekable MemoryStream and
 * the TrickleStream defined here, which cannot seek and returns short reads. One test puts two
 * graphs and a spare byte in a single stream and checks where each read stops. The other takes
 * graphs from Damageable, cuts them at each length and then overwrites random bytes. Random seeds
 * are fixed, so chunk sizes and damage repeat from run to run.
 */
using System.Numerics;
using System.Runtime.Serialization;
using Kesto.Tests.data.Fixtures;

namespace Kesto.Tests.data;

/// <summary>
/// The reader's own decoding: how far it reads from a stream, and that damaged input of every kind
/// of record fails with a serialization error and nothing else.
/// </summary>
[Collection(Kesto.Tests.core.FrameworkCollection.Name)]
public class KGraphReaderTests
{
    /// <summary>A forward-only stream that hands out a few bytes per read, as a socket or pipe may.</summary>
    private sealed class TrickleStream : Stream
    {
        private readonly byte[] _bytes;
        private readonly Random _random = new(7);
        /// <summary>
        /// Only ever moves forward, from zero up to the length of the array.
        /// </summary>
        private int _at;

        public TrickleStream(byte[] bytes) => _bytes = bytes;

        public override bool CanRead => true;
        /// <summary>
        /// Since the reader cannot step back here, bytes taken beyond the end of a graph would be
        /// lost to the next read.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// A reader that asks for the length regardless gets this exception, which is no
        /// SerializationException and so fails the test.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Hands out 1 to 7 bytes, but no more than asked for or left: with 3 bytes left and a
            // draw of 5 it gives 3. Once nothing is left the result is 0, which tells the caller
            // that the stream has ended.
            var n = Math.Min(Math.Min(count, 1 + _random.Next(7)), _bytes.Length - _at);
            Array.Copy(_bytes, _at, buffer, offset, n);
            _at += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Any other word than "seekable" selects the trickling stream.
    /// </summary>
    private static Stream Open(string kind, byte[] bytes) => kind == "seekable" ? new MemoryStream(bytes, writable: false) : new TrickleStream(bytes);

    [Theory]
    [InlineData("seekable")]
    [InlineData("forward-only")]
    public void Graphs_one_after_another_read_back_in_turn_and_nothing_past_them_is_taken(string kind)
    {
        // A text far longer than one block of read-ahead, then a graph of every kind of record.
        var longName = string.Concat(Enumerable.Repeat("가나다라마바사", 20_000));
        // The name has 7 * 20,000 = 140,000 characters, and at three UTF-8 bytes each that is
        // 420,000 bytes of text.
        var first = Fixtures.Graphs.Write(new Node { Name = longName });
        var second = Fixtures.Graphs.Write(Fixtures.Graphs.MixedGraph());
        // The last byte belongs to neither graph; reading it at the end proves that the stream
        // stands exactly after the second one.
        using var stream = Open(kind, [.. first, .. second, 0x5A]);
        var formatter = Fixtures.Graphs.Ours();

        Assert.Equal(longName, Assert.IsType<Node>(formatter.Deserialize(stream)).Name);
        var mixed = Assert.IsType<Mixed>(formatter.Deserialize(stream));
        // Writing the object again and comparing the bytes checks the whole graph without an
        // assertion for each field.
        Assert.Equal(second, Fixtures.Graphs.Write(mixed));
        Assert.Equal(0x5A, stream.ReadByte());
    }

    /// <summary>
    /// The cases hold factories, not objects, so the graph is built inside the test. The casts are
    /// needed because a lambda in an object array has no type of its own.
    /// </summary>
    public static IEnumerable<object[]> Damageable() => new[]
    {
        new object[] { "mixed", (Func<object>)Fixtures.Graphs.MixedGraph },
        new object[] { "surrogates", (Func<object>)(() => new Transformish
        {
            Position = new Vector3(3, 4, 5), Mark = new TestColor32 { R = 1, G = 2, B = 3, A = 4 },
            Path = new[] { new Vector3(1, 1, 1) }, Boxed = new Vector2(7, 8),
        }) },
        new object[] { "cycle", (Func<object>)(() =>
        {
            // The second node points back to the first in three places, so the reader meets
            // references to an object whose own fields are not all read yet.
            var a = new Node { Name = "a" };
            a.Next = new Node { Name = "b", Next = a, Other = a, Payload = new object[] { a, "a", 3 } };
            return a;
        }) },
    };

    [Theory]
    [MemberData(nameof(Damageable))]
    public void Every_truncation_and_seeded_damage_reads_or_fails_with_a_serialization_error(string name, Func<object> make)
    {
        Assert.NotNull(name);
        var bytes = Fixtures.Graphs.Write(make());
        var formatter = Fixtures.Graphs.Ours();

        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<SerializationException>(() => formatter.Deserialize(new MemoryStream(bytes, 0, length, writable: false)));
            // The trickling stream is tried for one length in sixteen, which keeps the number of
            // slow reads down.
            if (length % 16 == 0)
                Assert.Throws<SerializationException>(() => formatter.Deserialize(new TrickleStream(bytes[..length])));
        }

        // Anything but a serialization error escapes and fails the test.
        var random = new Random(20240507);
        var failures = 0;
        for (var i = 0; i < 2000; i++)
        {
            var copy = (byte[])bytes.Clone();
            // The start value is drawn once, so one to three bytes are overwritten per round.
            for (var f = 1 + random.Next(3); f > 0; f--)
                copy[random.Next(copy.Length)] = (byte)random.Next(256);
            try
            {
                // A quarter of the rounds, 500 of 2000, use the trickling stream, so damage also
                // meets short reads.
                formatter.Deserialize(i % 4 == 0 ? new TrickleStream(copy) : new MemoryStream(copy, writable: false));
            }
            catch (SerializationException)
            {
                failures++;
            }
        }
        // At least one failure is required; otherwise the damage would never have reached a check.
        Assert.InRange(failures, 1, 2000);
    }
}
