/*
 * Pins down how the text of a table cell turns into a typed value. Conversions lists type, text
 * and expected result, and the theory sends each row through Convert, which calls AutoConvert on a
 * new Probe. The remaining tests call the static parsing helpers of KDataInfo directly and show
 * where their generic and by-type forms differ, and a last one covers Clone. The tests share no
 * mutable state.
 */
using System.Numerics;

namespace Kesto.Tests.data;

public class KDataInfoTests
{
    /// <summary>
    /// The values are powers of two, so they can be combined as a mask: One and Four give 5, which
    /// has no name of its own.
    /// </summary>
    public enum eSample { Zero = 0, One = 1, Two = 2, Four = 4 }

    /// <summary>
    /// Adds nothing to its base; it only provides an instance on which to call AutoConvert.
    /// </summary>
    [Serializable]
    private sealed class Probe : KDataInfo
    {
    }

    private static object? Convert(Type type, string text) => new Probe().AutoConvert(type, text);

    /// <summary>
    /// Arrays keep a slot for a piece that cannot be used and fill it with the default, while lists
    /// drop it: "One,bogus" gives two array items, "One,x,Two" two list items. Empty text gives an
    /// empty array or dictionary but a null list. Enum names must match in case, and digits are not
    /// accepted. Unreadable numbers become zero, and unsupported types give null.
    /// </summary>
    public static IEnumerable<object?[]> Conversions() => new[]
    {
        // The comma and the blank are both separators, so «1, 2» has an empty middle piece.
        new object?[] { typeof(int[]), "1, 2", new[] { 1, 0, 2 } },
        new object?[] { typeof(List<int>), "1, 2", new List<int> { 1, 2 } },
        new object?[] { typeof(string[]), "1, 2", new[] { "1", "", "2" } },
        new object?[] { typeof(string[]), "ice cream", new[] { "ice", "cream" } },
        new object?[] { typeof(List<string>), "a##b", new List<string> { "a", "b" } },
        new object?[] { typeof(float[]), "1.5#x", new[] { 1.5f, 0f } },
        new object?[] { typeof(long[]), "9000000000", new[] { 9000000000L } },
        new object?[] { typeof(bool[]), "true,no", new[] { true, false } },
        new object?[] { typeof(int[]), "", Array.Empty<int>() },
        new object?[] { typeof(List<int>), "", null },
        new object?[] { typeof(Dictionary<int, string>), "", new Dictionary<int, string>() },
        new object?[] { typeof(Dictionary<int, string>), "1,a#2,b#3", new Dictionary<int, string> { [1] = "a", [2] = "b" } },
        new object?[] { typeof(eSample), "Two", eSample.Two },
        new object?[] { typeof(eSample), "2", null },
        new object?[] { typeof(eSample), "two", null },
        new object?[] { typeof(eSample[]), "One,bogus", new[] { eSample.One, eSample.Zero } },
        new object?[] { typeof(List<eSample>), "One,x,Two", new List<eSample> { eSample.One, eSample.Two } },
        new object?[] { typeof(Vector3), "\"1,2,3\"", new Vector3(1, 2, 3) },
        new object?[] { typeof(Vector3), "1,2", Vector3.Zero },
        new object?[] { typeof(bool), " TRUE ", true },
        new object?[] { typeof(bool), "yes", false },
        new object?[] { typeof(int), " -12 ", -12 },
        new object?[] { typeof(int), "12.5", 0 },
        new object?[] { typeof(long), "abc", 0L },
        new object?[] { typeof(float), "1e3", 1000f },
        new object?[] { typeof(double), "-0.25", -0.25d },
        new object?[] { typeof(string), "한국어", "한국어" },
        new object?[] { typeof(List<Vector3>), "1", null },
        new object?[] { typeof(object[]), "1", null },
        new object?[] { typeof(Guid), "1", null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void AutoConvert_follows_the_cell_rules(Type type, string text, object? expected)
    {
        // Assert.Equal compares arrays, lists and dictionaries by content, so the freshly built
        // expected values match.
        Assert.Equal(expected, Convert(type, text));
    }

    [Fact]
    public void Malformed_vector_pieces_and_repeated_dictionary_keys_throw()
    {
        // Too few pieces give a zero vector, as in the table above, but a piece that is not a
        // number throws.
        Assert.Throws<FormatException>(() => Convert(typeof(Vector3), "1,x,3"));
        // The hash sign separates the pairs and the comma splits key from value, so this text has
        // key 1 twice.
        Assert.Throws<ArgumentException>(() => Convert(typeof(Dictionary<int, string>), "1,a#1,b"));
        // The generic form overwrites instead.
        Assert.Equal("b", KDataInfo.ParseDictionary<int, string>("1,a#1,b")[1]);
    }

    [Fact]
    public void Enum_helpers_by_type_and_generic()
    {
        // For an unknown name the generic form returns the default value, which cannot be told
        // from a real Zero; the form that takes a type returns null.
        Assert.Equal(eSample.Zero, KDataInfo.ParseEnum<eSample>("Nope"));
        Assert.Null(KDataInfo.ParseEnum(typeof(eSample), "Nope"));
        // Unknown names add nothing to a mask: 1 | 4 gives 5 and "x" is ignored.
        Assert.Equal(eSample.One | eSample.Four, KDataInfo.ParseEnumMask<eSample>("One#Four#x"));
        Assert.Equal(eSample.Four | eSample.Two, KDataInfo.ParseEnumMask(typeof(eSample), "Two Four"));
        Assert.Equal(new[] { eSample.Two, eSample.Zero }, KDataInfo.ParseEnumArray<eSample>("Two|q", new[] { '|' }));
    }

    [Fact]
    public void SplitSeparator_keeps_empty_pieces_and_gives_none_for_no_text()
    {
        Assert.Empty(KDataInfo.SplitSeparator(null));
        Assert.Empty(KDataInfo.SplitSeparator(""));
        // The hash sign and the blank are adjacent, which gives the empty second piece, and the
        // final comma gives the empty last one.
        Assert.Equal(new[] { "a", "", "b", "" }, KDataInfo.SplitSeparator("a# b,"));
        // Separators passed in replace the default set, so the hash sign stays in the text.
        Assert.Equal(new[] { "a#b", "c" }, KDataInfo.SplitSeparator("a#b;c", new[] { ';' }));
    }

    [Fact]
    public void Clone_is_a_shallow_copy()
    {
        var list = new List<int>();
        var original = new Holder { Guid = 5, Items = list };
        var copy = (Holder)original.Clone();
        Assert.NotSame(original, copy);
        Assert.Equal(5, copy.Guid);
        // Both objects hold the same list, so adding an item through one shows in the other.
        Assert.Same(list, copy.Items);
    }

    [Serializable]
    private sealed class Holder : KNetData
    {
        public List<int>? Items;
    }
}
