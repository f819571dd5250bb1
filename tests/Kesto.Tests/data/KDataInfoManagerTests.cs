/*
 * Tests how KDataInfoManager saves and loads its tables as binary object graphs, JSON and Excel
 * imports, and how loading treats the static singleton. Constructing a manager makes it the
 * current instance, so the order in which the tests create managers decides which one a binary
 * read fills. The second half feeds cut, altered and hand-built streams to the reader. It expects
 * a SerializationException each time, unchanged tables where a manager is involved, and no large
 * allocation for sizes the input cannot back.
 */
using Kesto.Tests.core;
using System.Reflection;
using System.Runtime.Serialization;
using Kesto.Tests.data.Fixtures;
using Orla;

namespace Kesto.Tests.data;

[Collection(Kesto.Tests.core.FrameworkCollection.Name)]
public class KDataInfoManagerTests
{
    /// <summary>
    /// Clears the private static field by reflection, since earlier tests leave an instance behind.
    /// The field name is a string here, so renaming the field breaks this at run time and not at
    /// compile time.
    /// </summary>
    private static void ForgetSingleton() =>
        typeof(KDataInfoManager).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);

    /// <summary>
    /// Only forms a unique name and creates nothing, so each test writes the file itself and
    /// deletes it in a finally block.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), $"kesto-{Guid.NewGuid():N}.bytes");

    /// <summary>
    /// The read returns a new object and hands its tables to the existing singleton. Both then hold
    /// the same QuizDatas reference, so a change made through one is visible in the other.
    /// </summary>
    [Fact]
    public void Reading_feeds_the_existing_singleton_which_shares_the_loaded_tables()
    {
        var bytes = Fixtures.Graphs.Write(Fixtures.Graphs.Manager());
        var singleton = new QuizManager();

        QuizManager loaded = null!;
        var lines = LogCapture.Run(() => loaded = Assert.IsType<QuizManager>(singleton.ReadAllBinaryDataInfos(bytes)));

        Assert.Same(singleton, KDataInfoManager.Instance);
        Assert.NotSame(singleton, loaded);
        Assert.Same(loaded.QuizDatas, singleton.QuizDatas);
        Assert.Equal(new[] { (LogLevel.Info, "<color=cyan>[DataInfoManager] ReadAllBinaryDataInfos:</color>") }, lines);

        var records = singleton.QuizDatas.Values.SelectMany(l => l).ToList();
        Assert.Equal(7, records.Count);
        // The deserialization callback must run exactly once per record, not again when the tables
        // are handed over.
        Assert.All(records, r => Assert.Equal(1, r.OnDeserializedCalls));
        // Fields come from the file, also those a constructor would set.
        Assert.Equal((true, true, 100, 6, 8), singleton.QuizDatas[3][0].Hidden);
        Assert.Equal(new[] { "사과", "배", "포도" }, singleton.QuizDatas[3][0].Answers);
        Assert.Equal(0, singleton.QuizDatas[3][0].Guid);
    }

    [Fact]
    public void Without_a_singleton_the_object_read_becomes_it()
    {
        // The graph is built before the singleton is forgotten, because constructing a manager
        // would set the instance again.
        var bytes = Fixtures.Graphs.Write(Fixtures.Graphs.Manager());
        ForgetSingleton();
        var path = TempFile();
        File.WriteAllBytes(path, bytes);
        try
        {
            var loaded = ((IDataInfoManager)new QuizManagerReader()).ReadAllBinaryDataInfos(path);
            Assert.Same(loaded, KDataInfoManager.Instance);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // A manager whose construction does not touch the singleton, to read with while there is none.
    private sealed class QuizManagerReader : IDataInfoManager
    {
        public void Clear() { }
        public void WriteAllBinaryDataInfos(string filename) { }

        public object? ReadAllBinaryDataInfos(string filename)
        {
            // Allocates the object without running a constructor, so the static instance stays
            // null until the read sets it. The object's own fields are all at their defaults.
            var manager = (QuizManager)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(QuizManager));
            return manager.ReadAllBinaryDataInfos(filename);
        }
    }

    [Fact]
    public void Writing_and_reading_a_file_log_their_names_and_a_missing_file_changes_nothing()
    {
        var path = TempFile();
        try
        {
            var source = Fixtures.Graphs.Manager();
            var lines = LogCapture.Run(() => source.WriteAllBinaryDataInfos(path));
            Assert.Equal(new[] { (LogLevel.Info, "[DataInfoManager] WriteAllBinaryDataInfos:" + path) }, lines);

            // Created after the source manager, so this is the current instance and the one the
            // read fills.
            var singleton = new QuizManager();
            lines = LogCapture.Run(() => singleton.ReadAllBinaryDataInfos(path));
            Assert.Equal(7, singleton.QuizDatas.Values.Sum(l => l.Count));
            Assert.Equal("<color=cyan>[DataInfoManager] ReadAllBinaryDataInfos:" + path + "</color>", lines.Single().Text);

            var tables = singleton.QuizDatas;
            // A missing file gives null instead of an exception, and the tables stay the same
            // object as before.
            Assert.Null(singleton.ReadAllBinaryDataInfos(path + ".missing"));
            Assert.Same(tables, singleton.QuizDatas);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Clear empties the public collections, static ones included, and leaves the private table and
    /// the public member that is not a table alone. A public table that is null is not skipped but
    /// raises InvalidOperationException.
    /// </summary>
    [Fact]
    public void Clear_empties_public_tables_only()
    {
        var manager = new PublicTablesManager();
        manager.Clear();
        Assert.Empty(manager.Names);
        Assert.Empty(manager.Numbers);
        Assert.Empty(PublicTablesManager.s_Shared);
        Assert.Single(manager.NotATable);
        Assert.Equal(1, manager.PrivateCount);

        manager.Numbers = null!;
        Assert.Throws<InvalidOperationException>(() => manager.Clear());
    }

    /// <summary>
    /// Three managers exist before the read, and the third is the current instance. Reading JSON
    /// through the first one must return the parsed object without making it, or any other, the
    /// current instance.
    /// </summary>
    [Fact]
    public void Json_round_trip_keeps_the_singleton()
    {
        var singleton = new PublicTablesManager();
        var source = new PublicTablesManager { Numbers = new List<int> { 7, 8 } };
        var json = KUtil.ToJson(source);
        new PublicTablesManager(); // a later construction replaces the singleton
        var current = KDataInfoManager.Instance;
        var loaded = Assert.IsType<PublicTablesManager>(singleton.ReadAllJsonText(json));
        Assert.Same(current, KDataInfoManager.Instance);
        Assert.Equal(new[] { 7, 8 }, loaded.Numbers);
    }

    /// <summary>
    /// Sends two sheet rows through import, binary write and binary read. The stage column becomes
    /// the key of QuizDatas, giving keys 3 and 4, and "apple pear#grape" splits at both the space
    /// and the # into three answers.
    /// </summary>
    [Fact]
    public void Excel_import_to_binary_and_back()
    {
        var book = KExcelWorkBook.Open(XlsxFixture.Build(("Grade3", new[]
        {
            new object?[] { "No", "Stage", "Type", "Level", "Question", "Answer", "Answers", "Font" },
            new object?[] { 1, 3, "K_To_E", 2, "사과", "apple", "apple pear#grape", 2.5 },
            new object?[] { 2, 4, "E_To_K", 1, "pear", "배", "배,사과 포도", null },
        })));
        var tool = new QuizManager();
        tool.ImportExcelDatas(book);
        var bytes = Fixtures.Graphs.Write(tool);

        // Constructed after the tool, so the read fills this manager, and its data can only have
        // come through the bytes.
        var singleton = new QuizManager();
        singleton.ReadAllBinaryDataInfos(bytes);
        var first = singleton.QuizDatas[3].Single();
        Assert.Equal((1, eQuizType.K_To_E, 2, "apple", 2.5f), (first._quizIndex, first.QuizType, first.Level, first.Answer, first.FontSize));
        Assert.Equal(new[] { "apple", "pear", "grape" }, first.Answers);
        // The second row has no font size cell: the record keeps its default.
        Assert.Equal(2f, singleton.QuizDatas[4].Single().FontSize);
    }

    // ---- bad input ---------------------------------------------------------------------------

    [Fact]
    public void Truncation_at_every_offset_fails_cleanly_and_changes_nothing()
    {
        var bytes = Fixtures.Graphs.Write(Fixtures.Graphs.Manager(3));
        var singleton = new QuizManager();
        // One record is stored first, so a failed read that cleared or replaced the tables would
        // be noticed.
        singleton.Add(Fixtures.Graphs.Quiz(1, 3, "q", "a", "a"));
        var tables = singleton.QuizDatas;

        // Tries each proper prefix, from no bytes up to all but the last one. Even a graph that
        // lacks only its final byte must be refused.
        for (var length = 0; length < bytes.Length; length++)
        {
            var error = Assert.Throws<SerializationException>(() => singleton.ReadAllBinaryDataInfos(bytes[..length]));
            Assert.False(string.IsNullOrEmpty(error.Message));
            Assert.Same(singleton, KDataInfoManager.Instance);
            Assert.Same(tables, singleton.QuizDatas);
            Assert.Single(tables[3]);
        }
    }

    /// <summary>
    /// The fixed seed repeats the same damage on each run, so a failure can be reproduced. Only
    /// SerializationException is caught, and any other exception type fails the test.
    /// </summary>
    [Fact]
    public void Seeded_byte_flips_either_read_or_fail_with_a_serialization_error()
    {
        var bytes = Fixtures.Graphs.Write(Fixtures.Graphs.Manager(3));
        var formatter = Fixtures.Graphs.Ours();
        var random = new Random(20240506);
        var failures = 0;
        for (var i = 0; i < 3000; i++)
        {
            var copy = (byte[])bytes.Clone();
            // Gives one to three writes per copy. A write may hit the same place twice or store
            // the value already there, so some copies can stay readable.
            var flips = 1 + random.Next(3);
            for (var f = 0; f < flips; f++)
                copy[random.Next(copy.Length)] = (byte)random.Next(256);
            try
            {
                Fixtures.Graphs.Read(copy, formatter);
            }
            catch (SerializationException)
            {
                failures++;
            }
        }
        // At least one copy must have been rejected, otherwise the loop would not have exercised
        // the error path.
        Assert.InRange(failures, 1, 3000);
    }

    /// <summary>
    /// The bytes are a well-formed graph, but its root is a list and not a manager. The refusal
    /// must come before the singleton's tables are touched.
    /// </summary>
    [Fact]
    public void A_root_of_another_class_is_refused_and_changes_nothing()
    {
        var singleton = new QuizManager();
        var tables = singleton.QuizDatas;
        var bytes = Fixtures.Graphs.Write(new List<PickData> { new() });
        var error = Assert.Throws<SerializationException>(() => singleton.ReadAllBinaryDataInfos(bytes));
        Assert.Contains("List", error.Message);
        Assert.Same(tables, singleton.QuizDatas);
    }

    [Fact]
    public void An_unlisted_class_is_never_created_and_the_error_names_it_and_where()
    {
        var root = Assert.Throws<SerializationException>(() => Fixtures.Graphs.Read(Fixtures.Graphs.Write(new Unlisted { Value = 1 })));
        Assert.Contains("Kesto.Tests.data.Fixtures.Unlisted", root.Message);
        Assert.Contains("not allowed", root.Message);

        // Here the class appears only as the item type of a list inside a permitted node, and the
        // message must give the path to that member.
        var nested = Assert.Throws<SerializationException>(() =>
            Fixtures.Graphs.Read(Fixtures.Graphs.Write(new Node { Name = "n", Payload = new List<Unlisted> { new() } })));
        Assert.Contains("root.Payload", nested.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        var head = new Node();
        var node = head;
        // Each pass stores a new node in the current node's Next and then moves on to it, giving a
        // chain of 301 nodes, well past the limit of 128.
        for (var i = 0; i < 300; i++)
            node = node.Next = new Node();
        var formatter = Fixtures.Graphs.Ours();
        var error = Assert.Throws<SerializationException>(() => Fixtures.Graphs.Read(Fixtures.Graphs.Write(head), formatter));
        Assert.Contains("deeper than 128", error.Message);
    }

    [Fact]
    public void A_boxed_value_referenced_twice_is_built_once()
    {
        // Each level boxes one pair whose key and value are both the box of the level below.
        // Pairs(2) is thus an outer pair pointing twice at the single box around ("leaf", "leaf").
        // The 100 levels used later stay under the nesting limit of 128, so that limit does not
        // end the read early.
        static object Pairs(int levels)
        {
            object inner = "leaf";
            for (var i = 0; i < levels; i++)
                inner = new KeyValuePair<object, object>(inner, inner); // one box, two references
            return inner;
        }

        // Shared boxes stay shared, as the platform's formatter reads them; the check comes first so
        // that a regression fails here instead of running for ever below.
        var small = (KeyValuePair<object, object>)((object[])Fixtures.Graphs.Read(Fixtures.Graphs.Write(new object[] { Pairs(2) }))!)[0];
        Assert.Same(small.Key, small.Value);

        // A few hundred bytes that would otherwise cost 2^100 object builds.
        var deep = (object[])Fixtures.Graphs.Read(Fixtures.Graphs.Write(new object[] { Pairs(100) }))!;
        Assert.IsType<KeyValuePair<object, object>>(deep[0]);
    }

    public static IEnumerable<object[]> HandMadeStreams()
    {
        // Puts the same opening bytes before the body and the end marker after it, so what is
        // wrong in a case lies in the body alone.
        static byte[] Stream(Action<BinaryWriter> body)
        {
            using var buffer = new MemoryStream();
            using var w = new BinaryWriter(buffer);
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            body(w);
            w.Write((byte)11);
            return buffer.ToArray();
        }
        // An object array claiming two billion items, all null: five bytes of input.
        yield return new object[] { "absurd null run", Stream(w => { w.Write((byte)16); w.Write(1); w.Write(0x7FFFFFF0); w.Write((byte)14); w.Write(0x7FFFFFF0); }) };
        // A float array claiming a billion items with none present.
        yield return new object[] { "absurd primitive array", Stream(w => { w.Write((byte)15); w.Write(1); w.Write(0x40000000); w.Write((byte)11); }) };
        yield return new object[] { "negative length", Stream(w => { w.Write((byte)17); w.Write(1); w.Write(-5); }) };
        // Refers to object 77, which no record in the stream defines.
        yield return new object[] { "reference to nothing", Stream(w => { w.Write((byte)16); w.Write(1); w.Write(1); w.Write((byte)9); w.Write(77); }) };
        yield return new object[] { "unknown record", Stream(w => w.Write((byte)0x63)) };
        // This case and the empty one bypass the helper, so they lack even a valid opening.
        yield return new object[] { "not a graph", "PK\u0003\u0004 hello"u8.ToArray() };
        yield return new object[] { "empty", Array.Empty<byte>() };
    }

    [Theory]
    [MemberData(nameof(HandMadeStreams))]
    public void Malformed_streams_fail_with_a_serialization_error(string name, byte[] bytes)
    {
        // The name only labels the case in the test output.
        Assert.NotNull(name);
        Assert.Throws<SerializationException>(() => Fixtures.Graphs.Read(bytes));
    }

    [Fact]
    public void Padding_after_the_end_marker_buys_no_array_length()
    {
        // 16 MB of input, of which 32 bytes are the graph: an object array of 60 million nulls in one
        // run, then the end marker, then zeros.
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)16); w.Write(1); w.Write(60_000_000); w.Write((byte)14); w.Write(60_000_000);
            w.Write((byte)11);
        }
        // Extends the 32 bytes with zeros to 16,777,216. A reader that judged array lengths by the
        // total input size would be misled by this padding.
        buffer.SetLength(16 << 20);
        var input = buffer.ToArray();

        // The counter covers only this thread and is read after the input exists, so the
        // difference is what the refused read allocated. Reserving 60 million references first
        // would far exceed the limit checked below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<SerializationException>(() => Fixtures.Graphs.Read(input));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("beyond what the input can hold", error.Message);
        Assert.True(allocated < input.Length, $"refusing it allocated {allocated} bytes");

        // A real graph followed by zeros, as the serializable-stream helper hands it out, still reads.
        var layout = new List<PickData> { new() { BonusScore = 4 } };
        var padded = KUtil.MakeSerializableStream(s => Fixtures.Graphs.Ours().Serialize(s, layout));
        Assert.Equal(4, Assert.IsType<List<PickData>>(Fixtures.Graphs.Read(padded)).Single().BonusScore);
    }

    // Patches the 32-bit value that follows a member reference, the layout of "_items"/"_size" and
    // "Comparer"/"HashSize" in the collections' records.
    private static byte[] PatchAfterReference(byte[] bytes, int oldValue, int newValue)
    {
        var old = BitConverter.GetBytes(oldValue);
        // A match is the byte 9, four bytes of reference id, and the old value at offset 5, nine
        // bytes in all, which sets the loop's bound. The first match wins, and the caller's array
        // is left unchanged because a copy is patched.
        for (var i = 0; i + 9 <= bytes.Length; i++)
        {
            if (bytes[i] == 9 && bytes.AsSpan(i + 5, 4).SequenceEqual(old))
            {
                var copy = (byte[])bytes.Clone();
                BitConverter.GetBytes(newValue).CopyTo(copy, i + 5);
                return copy;
            }
        }
        // Failing here keeps a test from going on with unpatched bytes if the layout ever differs.
        throw new InvalidOperationException("pattern not found");
    }

    [Fact]
    public void Collections_with_impossible_sizes_are_refused()
    {
        // The capacity of 4 is given explicitly because the error message states it. The stored
        // size 2 is patched to 9, more than the slots can hold.
        var list = new List<int>(4) { 1, 2 };
        var size = Assert.Throws<SerializationException>(() => Fixtures.Graphs.Read(PatchAfterReference(Fixtures.Graphs.Write(list), 2, 9)));
        Assert.Contains("outside the list's 4 slots", size.Message);

        var dictionary = new Dictionary<int, int> { [1] = 2 };
        // The 3 is the table size stored for this one-entry dictionary. Patched to about two
        // billion, it must be refused, while the unpatched bytes still read back below.
        var hash = Assert.Throws<SerializationException>(() => Fixtures.Graphs.Read(PatchAfterReference(Fixtures.Graphs.Write(dictionary), 3, 0x7FFFFFF0)));
        Assert.Contains("beyond what the input can hold", hash.Message);
        Assert.Equal(2, Assert.IsType<Dictionary<int, int>>(Fixtures.Graphs.Read(Fixtures.Graphs.Write(dictionary)))[1]);
    }

    /// <summary>
    /// The error arises on writing, before anything could be read back, and names the offending
    /// member's class rather than the one that holds it.
    /// </summary>
    [Fact]
    public void A_class_that_is_not_serializable_fails_the_write()
    {
        var error = Assert.Throws<SerializationException>(() => Fixtures.Graphs.Write(new HoldsNotSerializable()));
        Assert.Contains(nameof(NotSerializable), error.Message);
    }
}
