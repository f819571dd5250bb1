/*
 * Exercises the file, stream, JSON and XML helpers of KUtil and KFile against real files. Each
 * test works in its own temporary folder, which the constructor creates and Dispose removes with
 * its contents, so handles have to be closed before a test ends. Several tests contrast what a
 * missing file gives: null from some calls and an exception from others. One test also redirects
 * the static data folder and puts it back.
 */
using System.Numerics;
using System.Runtime.Serialization;
using System.Text.Json.Serialization;
using Kesto.Tests.data.Fixtures;

namespace Kesto.Tests.data;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, which matters because
/// one of them changes a static path.
/// </summary>
[Collection(Kesto.Tests.core.FrameworkCollection.Name)]
public class KFileAndWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets a folder name of
    /// its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"kesto-{Guid.NewGuid():N}");

    public KFileAndWrapperTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// On Windows a file that is still open makes this delete fail, so a leaked handle can show up
    /// here.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void Binary_files_round_trip_and_a_missing_file_gives_none()
    {
        Fixtures.Graphs.Register();
        var path = PathOf("layout.bytes");
        var layout = new List<PickData> { new() { SpawnPosition = new[] { 1f, 2f, 3f }, BonusScore = 5 } };
        Assert.True(KUtil.SerializeBinary(path, layout));
        // Compares the file byte for byte with the reference, which is stricter than a round trip:
        // two matching mistakes in writing and reading would still fail.
        Assert.Equal(Fixtures.Graphs.Reference(layout), File.ReadAllBytes(path));

        var back = KUtil.DeserializeBinary<List<PickData>>(path)!;
        Assert.Equal(new[] { 1f, 2f, 3f }, back.Single().SpawnPosition);
        Assert.Null(KUtil.DeserializeBinary<List<PickData>>(PathOf("missing.bytes")));
        // A file that holds another type than the one asked for throws, while a missing file, one
        // line above, gives null.
        Assert.Throws<SerializationException>(() => KUtil.DeserializeBinary<List<TrapData>>(path));
        // The handle was released in every case: the file can be opened exclusively again.
        using (KFile.OpenBinary(path, read: true)) { }

        KUtil.WriteAllBinaryDataInfos(PathOf("info.bytes"), layout);
        Assert.IsType<List<PickData>>(KUtil.ReadAllBinaryDataInfos(PathOf("info.bytes")));
        // Unlike DeserializeBinary, this call throws for a missing file, so callers cannot treat
        // the two alike.
        Assert.Throws<FileNotFoundException>(() => KUtil.ReadAllBinaryDataInfos(PathOf("missing.bytes")));
    }

    [Fact]
    public void Surrogates_write_their_members_and_read_back_equal()
    {
        var formatter = KSerialization.MakeBinaryFormatter();
        foreach (var value in new object[] { new Vector2(1, 2), new Vector3(3, 4, 5), new Quaternion(0, 0.5f, 0, 0.5f), new Orla.Color(1, 0.5f, 0.25f, 0.125f), new KColor32(10, 20, 30, 40) })
        {
            using var stream = new MemoryStream();
            formatter.Serialize(stream, value);
            // Without rewinding, the read would start at the end of what was just written.
            stream.Position = 0;
            Assert.Equal(value, formatter.Deserialize(stream));
        }

        using var colour = new MemoryStream();
        formatter.Serialize(colour, new KColor32(10, 20, 30, 40));
        var bytes = colour.ToArray();
        // Member names, then four byte-typed members (primitive code 2), then the four values as single bytes.
        var names = "\u0001r\u0001g\u0001b\u0001a"u8.ToArray();
        // The control character before each letter is the string's length, 1. IndexOf returns -1
        // when nothing is found, and a match cannot be at 0 because the header comes first.
        Assert.True(bytes.AsSpan().IndexOf(names) > 0);
        Assert.True(bytes.AsSpan().IndexOf(new byte[] { 0, 0, 0, 0, 2, 2, 2, 2 }) > 0);
        // The end marker 11 directly after the four values shows that each one takes a single byte
        // and that nothing follows them.
        Assert.True(bytes.AsSpan().IndexOf(new byte[] { 10, 20, 30, 40, 11 }) > 0);
    }

    [Fact]
    public void Streams_for_serialization()
    {
        // Ten bytes are written, but the result is the whole zero-filled megabyte. The array's
        // length therefore does not tell how much was written.
        var buffer = KUtil.MakeSerializableStream(s => s.Write(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }));
        Assert.Equal(1_048_576, buffer.Length);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 0 }, buffer[..11]);

        var written = KUtil.MakeSerializableWriter(w => w.Write(258));
        // 258 is 1 * 256 + 2, so the low byte 2 comes first, then 1; the fifth byte is already
        // padding.
        Assert.Equal(new byte[] { 2, 1, 0, 0, 0 }, written[..5]);

        var read = 0;
        KUtil.MakeDeserializableReader(new byte[] { 7, 0, 0, 0 }, r => read = r.ReadInt32());
        Assert.Equal(7, read);
    }

    /// <summary>
    /// Each member stands for one case of the field rules: public, marked, private, a property and
    /// a collection. Hidden exposes the private field so the test can see whether JSON reached it.
    /// </summary>
    public class JsonShape
    {
        public int Number = 1;
        [JsonInclude] internal string _marked = "m";
        private int _hidden = 2;
        public string Property { get; set; } = "p";
        public List<string> Items = new() { "가" };

        public int Hidden => _hidden;
    }

    [Fact]
    public void Json_maps_public_and_marked_fields_only()
    {
        var json = KUtil.ToJson(new JsonShape { Number = 5 });
        // The private field and both properties are left out, and the Korean character is written
        // as an escape, so the output is plain ASCII.
        Assert.Equal("{\"Number\":5,\"_marked\":\"m\",\"Items\":[\"\\uAC00\"]}", json);
        // The input also names the private field and the property; both are ignored without an
        // error and keep their initial values 2 and "p".
        var back = KUtil.FromJson<JsonShape>("{\"Number\":9,\"_marked\":\"z\",\"_hidden\":7,\"Property\":\"q\"}")!;
        Assert.Equal((9, "z", 2, "p"), (back.Number, back._marked, back.Hidden, back.Property));
        Assert.Equal(3, ((JsonShape)KUtil.FromJson("{\"Number\":3}", typeof(JsonShape))!).Number);
        Assert.Equal("{\"a\":\"b\"}", KUtil.ToJson(new Dictionary<string, string> { ["a"] = "b" }));
    }

    public class XmlShape
    {
        public string Name = "";
        public int[] Values = Array.Empty<int>();
    }

    [Fact]
    public void Xml_and_text_round_trip()
    {
        KUtil.SerializeXML(PathOf("a.xml"), new XmlShape { Name = "이름", Values = new[] { 1, 2 } });
        var back = KUtil.DeserializeXML<XmlShape>(PathOf("a.xml"))!;
        Assert.Equal("이름", back.Name);
        Assert.Equal(new[] { 1, 2 }, back.Values);

        KUtil.WriteAllText(PathOf("t.txt"), "한글");
        // These are the UTF-8 bytes of the first character. Finding them at the start of the file
        // shows that no byte order mark is written.
        Assert.Equal(new byte[] { 0xED, 0x95, 0x9C }, File.ReadAllBytes(PathOf("t.txt"))[..3]);
        Assert.Equal("한글", KUtil.ReadAllText(PathOf("t.txt")));
    }

    [Fact]
    public async Task File_handles_and_whole_file_operations()
    {
        Assert.Null(KFile.OpenBinary(PathOf("none.bin"), read: true));
        // Opening for writing creates the file, whereas opening a missing file for reading, one
        // line above, gives null.
        var handle = KFile.OpenBinary(PathOf("h.bin"), read: false)!;
        Assert.Same(handle.BinaryWriter!.BaseStream, handle.Stream);
        handle.BinaryWriter.Write(42);
        // A binary handle has no text to read: the synchronous call reports that with null, the
        // asynchronous one with an empty string.
        Assert.Null(handle.ReadLine());
        Assert.Equal(string.Empty, await handle.ReadLineAsync(mainThread: false));
        handle.Dispose();
        // A second Dispose must do nothing, and afterwards the writer and the stream are null
        // instead of closed objects.
        handle.Dispose();
        Assert.Null(handle.BinaryWriter);
        Assert.Null(handle.Stream);
        Assert.Equal(BitConverter.GetBytes(42), File.ReadAllBytes(PathOf("h.bin")));

        // The asynchronous readers give null for a missing file, while the synchronous
        // ReadAllBytes at the end of this test throws.
        Assert.Null(await KFile.ReadAllTextAsync(PathOf("none.txt"), mainThread: false));
        Assert.Null(await KFile.ReadAllBytesAsync(PathOf("none.bin"), mainThread: false));
        await KFile.WriteAllTextAsync(PathOf("w.txt"), "글", mainThread: false);
        Assert.Equal("글", await KFile.ReadAllTextAsync(PathOf("w.txt"), mainThread: false));
        await KFile.WriteAllBytesAsync(PathOf("w.bin"), new byte[] { 9 }, mainThread: false);
        Assert.Equal(new byte[] { 9 }, await KFile.ReadAllBytesAsync(PathOf("w.bin"), mainThread: false));
        Assert.Throws<FileNotFoundException>(() => KFile.ReadAllBytes(PathOf("none.bin")));
    }

    [Fact]
    public async Task Asynchronous_operations_complete_without_an_engine()
    {
        // With no engine and no installed context there is no main thread to wait for: the default
        // flag must not leave the task pending for ever.
        Assert.False(Orla.Engine.IsStarted);
        // WaitAsync throws a TimeoutException after this time, so a task that never completes
        // fails the test instead of hanging the run.
        var guard = TimeSpan.FromSeconds(10);
        // Leaves out the mainThread argument, since its default value is what could leave the task
        // waiting.
        await KFile.WriteAllTextAsync(PathOf("a.txt"), "글").WaitAsync(guard);
        Assert.Equal("글", await KFile.ReadAllTextAsync(PathOf("a.txt")).WaitAsync(guard));
        await KFile.WriteAllBytesAsync(PathOf("a.bin"), new byte[] { 7 }).WaitAsync(guard);
        Assert.Equal(new byte[] { 7 }, await KFile.ReadAllBytesAsync(PathOf("a.bin")).WaitAsync(guard));
        using var handle = KFile.OpenBinary(PathOf("a.bin"), read: true)!;
        Assert.Equal(string.Empty, await handle.ReadLineAsync().WaitAsync(guard));
        // The handle was opened for reading; only completion of the call is checked, not any
        // effect on the file.
        await handle.WriteLineAsync("x").WaitAsync(guard);
    }

    [Fact]
    public void Text_handles_live_under_the_data_folder()
    {
        // The path is static, so it is saved here and restored in the finally block even when an
        // assertion fails.
        var previous = Orla.Application.PersistentDataPath;
        Orla.Application.PersistentDataPath = _folder;
        try
        {
            // The block disposes the writer before the same file is opened for reading, so both
            // lines are on disk by then.
            using (var writer = KFile.OpenText("notes.txt", read: false))
            {
                // The folder and the name are joined with a forward slash on any platform, so
                // Path.Combine would not give the same text on Windows.
                Assert.Equal(_folder + "/notes.txt", writer.FullName);
                writer.WriteLine("one");
                writer.WriteLine("둘");
            }
            using var reader = KFile.OpenText("notes.txt", read: true);
            Assert.Equal("one", reader.ReadLine());
            Assert.Equal("둘", reader.ReadLine());
            // Null marks the end of the file, as distinct from an empty line.
            Assert.Null(reader.ReadLine());
        }
        finally
        {
            Orla.Application.PersistentDataPath = previous;
        }
    }
}
