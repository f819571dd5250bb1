/*
 * Pins the text format and typed getters of SimpleDictionary and the bit rules of KBitMask. The
 * file tests write real files under unique temporary names and delete them afterwards. One of them
 * also redirects the process-wide Application.PersistentDataPath, so it has to restore it, and the
 * shared xUnit collection keeps the class from running in parallel with others in that collection.
 */
using Orla;

namespace Kesto.Tests.data;

[Collection(Kesto.Tests.core.FrameworkCollection.Name)]
public class SimpleDictionaryAndBitMaskTests
{
    [Fact]
    public void Load_keeps_lines_with_a_key_and_the_later_value_of_a_key()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kesto-{Guid.NewGuid():N}.txt");
        // Two keys survive: "=2" has an empty key, "b" has no equals sign, "c=x=y" splits at the
        // first one, and the later a=3 wins.
        File.WriteAllLines(path, new[] { "a=1", "=2", "b", "c=x=y", "a=3" });
        try
        {
            var store = new SimpleDictionary();
            store.Set("old", "gone");
            store.Load(path);
            Assert.Equal(2, store.Count);
            Assert.Equal(("3", "x=y", ""), (store.Get("a"), store.Get("c"), store.Get("old")));
        }
        finally
        {
            File.Delete(path);
        }

        var missing = new SimpleDictionary();
        missing.Set("k", "v");
        missing.Load(path);
        // Loading a missing file does not throw but still empties the store.
        Assert.Equal(0, missing.Count);
    }

    [Fact]
    public void Save_writes_under_the_data_folder_and_load_takes_the_full_path()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kesto-{Guid.NewGuid():N}");
        var previous = Application.PersistentDataPath;
        // The folder does not exist yet, so Save has to create it.
        Application.PersistentDataPath = folder;
        try
        {
            var store = new SimpleDictionary();
            store.Set("이름", "값");
            store.Set("n", "1");
            store.Set("n", "2");
            store.Remove("absent");
            store.Save("settings.txt");
            Assert.Equal("이름=값\nn=2\n", File.ReadAllText(Path.Combine(folder, "settings.txt")).Replace("\r\n", "\n"));

            var back = new SimpleDictionary();
            // A bare name finds nothing because Load, unlike Save, does not prepend the data
            // folder.
            back.Load("settings.txt");
            Assert.Equal(0, back.Count);
            back.Load(folder + "/settings.txt");
            Assert.Equal(2, back.GetInt("n"));
            back.Remove("n");
            Assert.Equal(1, back.Count);
        }
        finally
        {
            Application.PersistentDataPath = previous;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Positions 0, 2, 4 are read whatever stands between them: "12" gives 1 and then 0, since its
    /// 2 sits in a separator place, and a character that is no digit gives 0.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("12", new[] { 1, 0 })]
    [InlineData("", new[] { 0 })]
    [InlineData("x;9", new[] { 0, 9 })]
    public void GetIntArray_reads_single_digits_at_every_second_position(string text, int[] expected)
    {
        var store = new SimpleDictionary();
        store.Set("k", text);
        Assert.Equal(expected, store.GetIntArray("k"));
    }

    [Fact]
    public void Typed_getters()
    {
        var store = new SimpleDictionary();
        store.Set("list", "4,,6");
        store.Set("floats", "1.5;2");
        store.Set("bad", "1,x");
        store.Set("flag", "true");
        Assert.Equal(new[] { 4, 0, 6 }, store.GetIntArray("list", ","));
        Assert.Equal(new[] { 1.5f, 2f }, store.GetFloatArray("floats", ';'));
        Assert.Throws<FormatException>(() => store.GetIntArray("bad", ","));
        // An absent key throws here, while the single-value getters below fall back to 0 or false.
        Assert.Throws<FormatException>(() => store.GetFloatArray("absent", ','));
        Assert.Equal((0, 0f, false, true), (store.GetInt("absent"), store.GetFloat("bad"), store.GetBool("list"), store.GetBool("flag")));
    }

    /// <summary>
    /// High lies beyond 32 bits, so it is lost if a mask passes through an int.
    /// </summary>
    [Flags]
    private enum eFlags : long { None = 0, A = 1, B = 4, High = 1L << 40 }

    [Fact]
    public void Bit_masks()
    {
        // A zero mask never counts as set, and a mask needs all its bits: 5 is 101 in binary,
        // which contains 4 but not 6 (110).
        Assert.False(KBitMask.IsMaskSet(5, 0));
        Assert.True(KBitMask.IsMaskSet(5, 4));
        Assert.False(KBitMask.IsMaskSet(5, 6));

        // 1 with 6 set is 7, and without 2 it is 5.
        var word = 1;
        KBitMask.SetMask(ref word, 6);
        KBitMask.UnsetMask(ref word, 2);
        Assert.Equal(5, word);

        long wide = 0;
        KBitMask.Set(ref wide, eFlags.High);
        KBitMask.Set(ref wide, eFlags.A);
        Assert.True(KBitMask.IsSet(wide, eFlags.High));
        KBitMask.Unset(ref wide, eFlags.High);
        Assert.True(KBitMask.Compare(wide, eFlags.A));
        Assert.False(KBitMask.IsSet(wide, eFlags.None));
    }
}
