/*
 * Exercises resource lookup against real files in a temporary folder: path matching, caching, root
 * priority, registered entries, refused paths and asynchronous loading. The store is static, so
 * the constructor, which runs after the base class has restarted the engine, clears its roots and
 * adds this test's folder. A test then writes files, loads them by path without extension, and
 * reads what was logged through the inherited Errors and Warnings. Png and Wav build just enough
 * of each format in memory.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Resources;

public sealed class ResourceStoreTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public ResourceStoreTests()
    {
        ResourceStore.ClearRoots();
        ResourceStore.AddRoot(_folder.Root);
    }

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Loads_each_kind_by_path_without_extension()
    {
        _folder.Write("00. DataInfo/ObjectDatas/Coin_1_1.template.json", "{ \"format\": \"orla.template\", \"root\": { \"name\": \"Coin\" } }");
        _folder.Write("00. DataInfo/Quiz.bytes", new byte[] { 1, 2, 3 });
        // The text starts with a byte order mark, written to disk as EF BB BF; the loaded text
        // must come back without it.
        _folder.Write("Texts/Hello.txt", "\uFEFF안녕");
        _folder.Write("99. Sound/Effect/Coin.wav", Wav(seconds: 0.5f));
        _folder.Write("Pictures/Dot.png", Png(3, 2));

        var template = ResourceStore.Load<SceneObject>("00. DataInfo/ObjectDatas/Coin_1_1");
        Assert.Equal("Coin", template!.Name);
        // The same instance must come back, so the second load is served from the cache instead of
        // parsing the file again.
        Assert.Same(template, ResourceStore.Load<SceneObject>("00. DataInfo/ObjectDatas/Coin_1_1"));
        Assert.Equal(new byte[] { 1, 2, 3 }, ResourceStore.Load<TextAsset>("00. DataInfo/Quiz")!.Bytes);
        Assert.Equal("안녕", ResourceStore.Load<TextAsset>("texts/hello")!.Text);
        Assert.Equal(0.5f, ResourceStore.Load<AudioClip>("99. Sound/Effect/Coin")!.Length, 3);
        var picture = ResourceStore.Load<Texture>("Pictures/Dot")!;
        Assert.Equal((3, 2), (picture.Width, picture.Height));
    }

    [Fact]
    public void Registered_entries_win_later_roots_come_first_and_missing_paths_give_null()
    {
        var other = new TempFolder();
        try
        {
            _folder.Write("Data/Value.txt", "first root");
            other.Write("Data/Value.txt", "second root");
            Assert.Equal("first root", ResourceStore.Load<TextAsset>("Data/Value")!.Text);
            // The value loaded above may be cached under this path. Clearing the cache forces a
            // new search, so the next result shows the order of the roots.
            ResourceStore.ClearCache();
            ResourceStore.AddRoot(other.Root);
            Assert.Equal("second root", ResourceStore.Load<TextAsset>("Data/Value")!.Text);

            ResourceStore.Register("Data/Value", new TextAsset("Value", "from code"));
            Assert.Equal("from code", ResourceStore.Load<TextAsset>("Data/Value")!.Text);
            // The entry exists but is a TextAsset, so a request for another type gives null and a
            // warning that names the path and the wanted type.
            Assert.Null(ResourceStore.Load<AudioClip>("Data/Value"));
            Assert.Contains(Warnings, w => w.Contains("Data/Value") && w.Contains("AudioClip"));
        }
        finally
        {
            other.Dispose();
        }
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("")]
    public void Paths_leaving_the_root_are_refused(string path)
    {
        _folder.Write("secret.txt", "no");
        Assert.Null(ResourceStore.Load<TextAsset>(path));
        Assert.Contains(Errors, e => e.Contains("not allowed"));
    }

    [Fact]
    public void A_file_name_in_another_case_is_found_and_a_folder_of_that_name_is_not_taken_for_it()
    {
        // The folder matches the request letter for letter while the file differs in case, so a
        // lookup that takes the first exact name would stop at the folder. Both can exist side by
        // side only on a case-sensitive file system.
        Directory.CreateDirectory(Path.Combine(_folder.Root, "Sounds", "jump.wav"));
        _folder.Write("Sounds/JUMP.wav", Wav(seconds: 0.25f));

        Assert.Equal(0.25f, ResourceStore.Load<AudioClip>("Sounds/jump")!.Length, 3);
        Assert.True(ResourceStore.Exists<AudioClip>("sounds/Jump"));
        Assert.False(ResourceStore.Exists<AudioClip>("Sounds/jum"));
    }

    [Fact]
    public void A_doubled_separator_names_the_same_resource()
    {
        _folder.Write("Sound/Effect/Coin.txt", "coin");

        Assert.Equal("coin", ResourceStore.Load<TextAsset>("Sound/Effect//Coin")?.Text);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task Loads_asynchronously_and_loaders_by_extension_can_be_replaced()
    {
        _folder.Write("Pictures/Logo.png", Png(4, 4));
        ResourceStore.RegisterLoader(".png", typeof(Texture), f => new DecodedTexture(f.Name));
        try
        {
            // Started on the main thread, the load finishes there: the frames must keep running.
            var loading = ResourceStore.LoadAsync<Texture>("Pictures/Logo");
            // The loop is bounded, so a load that never completes fails the assertion below
            // instead of hanging. The sleep gives background work time between frames.
            for (int i = 0; i < 1000 && !loading.IsCompleted; i++)
            {
                Engine.Step(0.01f);
                Thread.Sleep(1);
            }

            Assert.True(loading.IsCompleted);
            Assert.IsType<DecodedTexture>(await loading);
            // A path that matches nothing completes at once, without any frame being stepped.
            var missing = ResourceStore.LoadAsync<Texture>("Pictures/Missing");
            Assert.True(missing.IsCompleted);
            Assert.Null(await missing);
        }
        finally
        {
            // Loaders are registered on the static store, so a loader that reads the real size is
            // put back; otherwise later tests could receive a DecodedTexture, which is 4 by 4
            // whatever the file says.
            ResourceStore.RegisterLoader(".png", typeof(Texture), f => new Texture(f.Name, Texture.ReadPngSize(f.Bytes).Width, Texture.ReadPngSize(f.Bytes).Height, f.Bytes, f.Extension));
        }
    }

    private sealed class DecodedTexture(string name) : Texture(name, 4, 4);

    /// <summary>
    /// Builds only the signature and header chunk: 8 + 4 + 4 + 13 + 4 = 33 bytes, with no pixel
    /// data and a zero checksum. Width and height are big-endian at offsets 16 and 20, so writing
    /// just their last bytes, 19 and 23, limits sizes to 255.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        bytes[19] = (byte)width;
        bytes[23] = (byte)height;
        return bytes;
    }

    private static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        // Two bytes per 16-bit mono sample: 0.5 s gives 4000 samples and 8000 bytes.
        int data = (int)(rate * seconds) * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        return ms.ToArray();
    }
}
