/*
 * Pins down the results of extension methods on strings, XML elements, vectors, matrices and
 * collections, often at their edges: missing, unparsable, tied or null input. Each test builds its
 * own data and shares no state with the others. Several expected values separate two similar
 * outcomes, such as an attribute that is absent and one that cannot be parsed.
 */
using System.Numerics;
using System.Xml;

namespace Kesto.Tests.util;

public sealed class ExtensionsTests
{
    /// <summary>
    /// Comma and space each end a piece, so "a, b" splits into "a", "" and "b". An index past the
    /// last piece gives an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("a, b", 0, "a")]
    [InlineData("a, b", 1, "")]
    [InlineData("a, b", 2, "b")]
    [InlineData("a, b", 3, "")]
    [InlineData("x/y\tz", 2, "z")]
    public void GetToken_keeps_empty_pieces(string text, int n, string expected)
    {
        Assert.Equal(expected, text.GetToken(n));
    }

    [Fact]
    public void Text_numbers_parse_or_give_zero()
    {
        Assert.Equal(12, "12".ToInt());
        Assert.Equal(0, "x".ToInt());
        // 70000 is above short.MaxValue (32767); the result is 0, not the wrapped value 4464.
        Assert.Equal((short)0, "70000".ToShort());
        Assert.Equal(9000000000L, "9000000000".ToLong());
        Assert.True(((string?)null).IsEmpty());
    }

    [Fact]
    public void Xml_attributes_fall_back_as_documented()
    {
        var document = new XmlDocument();
        document.LoadXml("<root n=\"x\" f=\"1.5\" b=\"true\" v=\"1 2\" w=\"1 2 3\"><item>  text </item><item>second</item></root>");
        var root = document.DocumentElement!;

        // An attribute that is present but unparsable gives 0; the fallback 7 is kept for a
        // missing one.
        Assert.Equal(0, root.GetAttrInt("n", 7));
        Assert.Equal(7, root.GetAttrInt("missing", 7));
        Assert.False(root.GetAttrInt("n", out int parsed));
        Assert.Equal(0, parsed);
        Assert.Equal(1.5f, root.GetAttrFloat("f", 0f));
        Assert.True(root.GetAttrBool("b", false));
        // Two numbers do not make a Vector3, so the fallback comes back whole, not a mixed (1, 2,
        // 9).
        Assert.Equal(new Vector3(9, 9, 9), root.GetAttrVector3("v", new Vector3(9)));
        Assert.Equal(new Vector3(1, 2, 3), root.GetAttrVector3("w"));
        Assert.False(root.GetAttrVector3("v", out Vector3 _));
        Assert.Equal("", root.GetAttr("missing"));
        Assert.Equal("text", root.GetChild("item")!.GetNodeValue());
        Assert.Equal(2, root.GetChilds("item")!.Count);
        Assert.Equal("none", root.GetNodeValue("nothing", "none"));
    }

    [Fact]
    public void Vector_helpers()
    {
        // Pow gives the cross product here: X × Y = Z.
        Assert.Equal(Vector3.UnitZ, Vector3.UnitX.Pow(Vector3.UnitY));
        var turned = Vector3.UnitZ.RotateY(90f);
        Assert.Equal(1f, turned.X, 5);
        Assert.Equal(0f, turned.Z, 5);
        // The direction is level and halfway between X and Z, so y is π/4 and x is 0. These angles
        // are in radians, while RotateY above takes degrees.
        new Vector3(1, 0, 1).GetRotationAngle(out var x, out var y);
        Assert.Equal(MathF.PI / 4f, y, 5);
        Assert.Equal(0f, x, 3);
    }

    [Fact]
    public void Matrix_builders_set_the_listed_elements()
    {
        // Starts with all elements zero, so the non-zero ones checked below were written by
        // Rotation. The axis has length 2 and has to be normalised: used as it is, it would give
        // M33 = 4 at this angle.
        var m = new Matrix4x4();
        m.Rotation(new Vector3(0, 0, 2), MathF.PI / 2f);
        Assert.Equal(0f, m.M11, 5);
        Assert.Equal(-1f, m.M12, 5);
        Assert.Equal(1f, m.M21, 5);
        Assert.Equal(1f, m.M33, 5);
        Assert.Equal(1f, m.M44);

        m.Translation(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), m.GetLoc());

        var z = Matrix4x4.Identity;
        // ZRotation must leave M44 alone, whereas Rotation above sets it to 1; the odd value 5
        // makes the difference visible.
        z.M44 = 5f;
        z.ZRotation(MathF.PI);
        Assert.Equal(-1f, z.M11, 5);
        Assert.Equal(5f, z.M44);
    }

    [Fact]
    public void Collection_helpers()
    {
        var items = new[] { ("a", 1), ("b", 2), ("c", 2), ("d", 1) };
        // With negated keys, a and d tie for the maximum at -1, and b and c for the minimum at -2.
        // MaxBy keeps the last of equal items, MinBy the first.
        Assert.Equal("d", LinqExtensions.MaxBy(items, i => -i.Item2).Item1);
        Assert.Equal("b", LinqExtensions.MinBy(items, i => -i.Item2).Item1);
        Assert.Equal("c", LinqExtensions.MaxBy(items, i => i.Item2).Item1);
        Assert.Null(LinqExtensions.MaxBy(Array.Empty<string>(), s => s.Length));
        Assert.Equal(2, items.FindIndex(i => i.Item1 == "c"));
        Assert.Equal(-1, items.FindIndex(i => i.Item1 == "z"));
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => ((int[])null!).FindIndex(i => true)).ParamName);
        Assert.Equal("predicate", Assert.Throws<ArgumentNullException>(() => items.FindIndex(null!)).ParamName);

        var words = new[] { "Apple", "pear", "PLUM" };
        Assert.Equal(new[] { "pear" }, words.Except(new[] { "apple", "plum" }, (a, b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase)));

        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        dictionary.RemoveAll(v => v % 2 == 1);
        DictionaryExtensions.TryRemove(dictionary, "zz");
        Assert.Equal(new[] { "b" }, dictionary.Keys);
        DictionaryExtensions.TryRemove(dictionary, "b");
        Assert.Empty(dictionary);
        Assert.Equal(5, DictionaryExtensions.GetValue(dictionary, "none", 5));

        var list = new List<int> { 1, 2, 3 };
        list.Resize(5, 0);
        Assert.Equal(new[] { 1, 2, 3, 0, 0 }, list);
        list.Resize(2, 0);
        Assert.Equal(new[] { 1, 2 }, list);
        Assert.False(list.AddUnique(2));
        Assert.True(list.AddUnique(4));

        var multi = new MultiKeyDictionary<string, int, string>();
        Assert.False(multi.ContainsKey("a", 1));
        // Writing under "a" needs no earlier add, because the indexer supplies the inner
        // dictionary.
        multi["a"][1] = "one";
        Assert.True(multi.ContainsKey("a", 1));
        Assert.True(multi.ContainsKey("a"));

        Assert.True(((int[]?)null).IsNullOrEmpty());
        // The int is a bit mask and the argument a bit number. C# uses only the low five bits of
        // an int's shift count, so 1 << 33 equals 1 << 1 and 33 matches, while bit 2 is not set.
        Assert.True((1 << 1).Contains(33));
        Assert.False((1 << 1).Contains(2));
    }
}
