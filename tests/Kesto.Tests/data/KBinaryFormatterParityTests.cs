/*
 * Compares the bytes of KBinaryFormatter with those of the platform's BinaryFormatter over a
 * shared set of graphs. Graphs yields named factories, and the two theories use them once for
 * writing and once for reading followed by writing again. The facts cover changed type and library
 * names and reading our bytes with the platform's formatter. Library names are set per assembly in
 * static state, so the test that changes one must put it back.
 */
using System.Numerics;
using Kesto.Tests.data.Fixtures;

namespace Kesto.Tests.data;

/// <summary>
/// Our writer against the platform's formatter: the same graph must give the same bytes, and what
/// either writes, ours reads back equal.
/// </summary>
[Collection(Kesto.Tests.core.FrameworkCollection.Name)]
public class KBinaryFormatterParityTests
{
    private static void AssertSameBytes(byte[] expected, byte[] actual)
    {
        if (expected.AsSpan().SequenceEqual(actual))
            return;
        // Ends at the first differing byte, or at the shorter length when one array is a prefix of
        // the other.
        var at = 0;
        while (at < Math.Min(expected.Length, actual.Length) && expected[at] == actual[at])
            at++;
        // Starts the dump up to 16 bytes before the difference and shows at most 48: a difference
        // at 100 prints bytes 84 to 131, one at 5 starts from 0. Since the start never passes the
        // shorter length, neither count can be negative.
        var from = Math.Max(0, at - 16);
        Assert.Fail($"Bytes differ at {at} (lengths {expected.Length}/{actual.Length}).\n" +
                    $"expected …{Convert.ToHexString(expected, from, Math.Min(48, expected.Length - from))}\n" +
                    $"actual   …{Convert.ToHexString(actual, from, Math.Min(48, actual.Length - from))}");
    }

    /// <summary>
    /// The rows hold factories instead of finished objects, so a test can build as many separate,
    /// equal graphs as it needs.
    /// </summary>
    public static IEnumerable<object[]> Graphs() => new[]
    {
        new object[] { "manager", (Func<object>)(() => Fixtures.Graphs.Manager()) },
        new object[] { "empty manager", (Func<object>)(() => new QuizManager()) },
        new object[] { "pick layout", (Func<object>)(() => new List<PickData>
        {
            new() { SpawnPosition = new[] { 2.000001f, 0f, 10f }, BonusScore = 10, RespawnTime = 1.5f },
            new() { SpawnPosition = new[] { 0f, 0f, 20f }, BonusScore = 20, RespawnTime = 0f },
            new() { SpawnPosition = null, BonusScore = 0, RespawnTime = 3f },
        }) },
        new object[] { "trap layout", (Func<object>)(() => new List<TrapData>
        {
            new() { TemplateType = eTemplateType.Log, SpawnLocatoin = new[] { -2f, 0f, 30f } },
            new() { TemplateType = eTemplateType.Fence, SpawnLocatoin = new[] { 0f, 1f, 40f } },
        }) },
        new object[] { "surrogates", (Func<object>)(() => new Transformish
        {
            Size = new Vector2(1, 2), Position = new Vector3(3, 4, 5), Rotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
            Tint = new TestColor { R = 1, G = 0.5f, B = 0.25f, A = 1 }, Mark = new TestColor32 { R = 10, G = 20, B = 30, A = 40 },
            Path = new[] { new Vector3(1, 1, 1), new Vector3(2, 2, 2) }, Boxed = new Vector2(7, 8),
        }) },
        new object[] { "mixed", (Func<object>)Fixtures.Graphs.MixedGraph },
        new object[] { "cycle", (Func<object>)(() =>
        {
            var a = new Node { Name = "a" };
            var b = new Node { Name = "b", Next = a, Other = a };
            a.Next = b;
            // The array leads back to both nodes and to the text already used as a name. Equal
            // literals are one string instance, so all three elements are repeats of objects in
            // the graph.
            a.Payload = new object[] { a, b, "a" };
            return a;
        }) },
        new object[] { "string root", (Func<object>)(() => "루트") },
        new object[] { "array root", (Func<object>)(() => new[] { 1.5f, 2.5f }) },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Our_bytes_equal_the_platform_formatter_bytes(string name, Func<object> make)
    {
        Assert.NotNull(name);
        // The two writers get a graph each, so nothing one of them does to an object can affect
        // the other's bytes.
        AssertSameBytes(Fixtures.Graphs.Reference(make()), Fixtures.Graphs.Write(make()));
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void What_the_platform_writes_we_read_back_to_the_same_bytes(string name, Func<object> make)
    {
        Assert.NotNull(name);
        // Writing what was read and comparing bytes replaces an equality check per type: a lost
        // field, broken reference or changed order shows as a difference. Since
        // OnDeserializedCalls is written too, Read must leave it at 0 in the manager case.
        var reference = Fixtures.Graphs.Reference(make());
        var read = Fixtures.Graphs.Read(reference);
        Assert.NotNull(read);
        AssertSameBytes(reference, Fixtures.Graphs.Write(read!));
    }

    [Fact]
    public void Library_names_of_surrogates_and_classes_are_settings()
    {
        var graph = new Transformish { Position = new Vector3(3, 4, 5), Mark = new TestColor32 { R = 10, G = 20, B = 30, A = 40 } };
        var ours = Fixtures.Graphs.Ours("Engine.", "EngineCore, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        var bytes = Fixtures.Graphs.Write(graph, ours);
        AssertSameBytes(Fixtures.Graphs.Reference(graph, "Engine.", "EngineCore, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"), bytes);

        // Reads with the same formatter, because the stream names types such as "Engine.Vector3",
        // which a formatter with default names was not told about.
        var back = Assert.IsType<Transformish>(Fixtures.Graphs.Read(bytes, ours));
        Assert.Equal(new Vector3(3, 4, 5), back.Position);
        Assert.Equal((10, 20, 30, 40), (back.Mark.R, back.Mark.G, back.Mark.B, back.Mark.A));

        var assembly = typeof(PickData).Assembly;
        // Applies to classes written without a surrogate. Both the write and the read below happen
        // while the name is in force, so the reader can map it back to this assembly.
        KSerialization.SetLibraryName(assembly, "Kesto.Vellora, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        try
        {
            var layout = Fixtures.Graphs.Write(new List<PickData> { new() { BonusScore = 3 } });
            // Looks for the name as raw UTF-8 anywhere in the stream by comparing it with the
            // 30-byte windows from Chunks.
            Assert.Contains("Kesto.Vellora, Version=1.0.0.0"u8.ToArray(), Chunks(layout));
            Assert.Equal(3, Assert.IsType<List<PickData>>(Fixtures.Graphs.Read(layout)).Single().BonusScore);
        }
        finally
        {
            // Null takes the override away even when an assertion above fails, so later tests
            // write the real name.
            KSerialization.SetLibraryName(assembly, null);
        }
    }

    private static IEnumerable<byte[]> Chunks(byte[] bytes)
    {
        const int size = 30;
        // The windows overlap and move by one byte, so n bytes give n - 29 of them, and fewer than
        // 30 bytes give none.
        for (var i = 0; i + size <= bytes.Length; i++)
            yield return bytes[i..(i + size)];
    }

    [Fact]
    public void The_platform_formatter_reads_our_manager_back()
    {
        var bytes = Fixtures.Graphs.Write(Fixtures.Graphs.Manager());
        var read = Assert.IsType<QuizManager>(Fixtures.Graphs.ReferenceRead(bytes));
        Assert.Equal(new[] { 3, 4, 5 }, read.QuizDatas.Keys.OrderBy(k => k));
        // Record 0 goes to stage 3 and asks "apple", so its Korean answer comes first in that
        // list.
        Assert.Equal("사과", read.QuizDatas[3][0].Answer);
    }
}
