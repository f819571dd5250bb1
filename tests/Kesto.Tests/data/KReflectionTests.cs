/*
 * Checks KReflection against small private types whose members are declared so that name order,
 * visibility and unsupported types show up in the result. The stream tests build the expected
 * bytes by hand through Bytes, compare them with what KReflection writes and then read them back
 * into a new object. The lookup tests go by name and pin what an unknown name yields: null, an
 * empty string or the default passed in. The sample types carry the expected values, so a change
 * to a member or its initial value also changes what the tests must assert.
 */
using System.Reflection;

namespace Kesto.Tests.data;

public class KReflectionTests
{
    /// <summary>
    /// Declared as b, A, c while the expected stream is A, b, c, so a writer that kept declaration
    /// order would fail.
    /// </summary>
    private sealed class Streamed
    {
        public int b;
        public string A = "";
        public float c;
    }

    /// <summary>
    /// The name a sorts before list, so the supported field is already in the stream when the list
    /// makes the write fail.
    /// </summary>
    private sealed class WithList
    {
        public int a;
        public List<int> list = new() { 5 };
    }

    /// <summary>
    /// ReadOnly can be written but not assigned, and Skipped has a type without a write operation,
    /// so the two cover different ways a property can drop out.
    /// </summary>
    private sealed class Props
    {
        public int B { get; set; }
        public string A { get; set; } = "";
        public int ReadOnly => 42;
        public List<int> Skipped { get; set; } = new();
    }

    /// <summary>
    /// The two Over methods make a lookup by name alone ambiguous; Twice and Hidden are private, so
    /// finding them needs a non-public search.
    /// </summary>
    private class Methods
    {
        private int Twice(int value) => value * 2;
        public void Pair(int first, string second) { }
        public void Over() { }
        public void Over(int x) { }
        private static string Hidden() => "h";
    }

    private sealed class Holder
    {
        private int _number = 3;
        public string Text { get; set; } = "t";
        public int Number => _number;
    }

    /// <summary>
    /// Disposing the writer flushes it before the bytes are copied, and leaveOpen leaves closing
    /// the stream to the outer using.
    /// </summary>
    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            write(writer);
        return stream.ToArray();
    }

    [Fact]
    public void Fields_stream_in_name_order_and_read_back()
    {
        var source = new Streamed { b = 7, A = "가", c = 1.5f };
        var bytes = Bytes(w => KReflection.WriteAllFields(w, source));
        Assert.Equal(Bytes(w => { w.Write("가"); w.Write(7); w.Write(1.5f); }), bytes);

        var target = new Streamed();
        KReflection.ReadAllFields(new BinaryReader(new MemoryStream(bytes)), target);
        Assert.Equal((7, "가", 1.5f), (target.b, target.A, target.c));
    }

    [Fact]
    public void An_unsupported_field_fails_the_write_after_the_earlier_ones_and_is_skipped_on_read()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var error = Assert.Throws<InvalidOperationException>(() => KReflection.WriteAllFields(writer, new WithList { a = 9 }));
        Assert.Equal("Failed to find write method for type " + typeof(List<int>).FullName, error.Message);
        // The four bytes of a = 9 must be out of the writer before the stream is inspected; they
        // show that a failed write does not roll back earlier fields.
        writer.Flush();
        Assert.Equal(BitConverter.GetBytes(9), stream.ToArray());

        // The stream holds just the four bytes of a, so the read has to pass over list without
        // consuming anything, and the list keeps its initial { 5 }.
        var target = new WithList();
        KReflection.ReadAllFields(new BinaryReader(new MemoryStream(stream.ToArray())), target);
        Assert.Equal(9, target.a);
        Assert.Equal(new[] { 5 }, target.list);
        Assert.Throws<ArgumentNullException>("target", () => KReflection.ReadAllFields(new BinaryReader(new MemoryStream()), null!));
    }

    [Fact]
    public void Properties_skip_unsupported_types_and_consume_values_without_setters()
    {
        var bytes = Bytes(w => KReflection.WriteAllProperties(w, new Props { A = "x", B = 2 }));
        // Unlike a field, a property of an unsupported type does not fail the write: Skipped
        // leaves no bytes, while ReadOnly still contributes 42.
        Assert.Equal(Bytes(w => { w.Write("x"); w.Write(2); w.Write(42); }), bytes);

        var target = new Props();
        var reader = new BinaryReader(new MemoryStream(bytes));
        KReflection.ReadAllProperties(reader, target);
        Assert.Equal(("x", 2), (target.A, target.B));
        // The position at the end proves that the 42 was read although ReadOnly has no setter;
        // left unread, it would shift every value that followed.
        Assert.Equal(bytes.Length, reader.BaseStream.Position);
    }

    [Fact]
    public void Shell_sort_orders_by_name()
    {
        // The upper-case Z tells the comparisons apart: an ordinal sort would put it first, the
        // invariant culture puts it last, after y.
        var names = new[] { "m", "b", "Z", "a", "k", "c", "y", "d", "x", "e", "w", "f", "v", "g" };
        var fields = names.Select(n => (MemberInfo)new FakeMember(n)).ToList();
        KReflection.SortMembersList(fields);
        Assert.Equal(names.OrderBy(n => n, StringComparer.InvariantCulture), fields.Select(f => f.Name));
    }

    /// <summary>
    /// A MemberInfo with a free choice of name; the other overrides exist because the base class
    /// declares them abstract, and return fixed values.
    /// </summary>
    private sealed class FakeMember : MemberInfo
    {
        public FakeMember(string name) => Name = name;
        public override string Name { get; }
        public override MemberTypes MemberType => MemberTypes.Field;
        public override Type? DeclaringType => null;
        public override Type? ReflectedType => null;
        public override object[] GetCustomAttributes(bool inherit) => Array.Empty<object>();
        public override object[] GetCustomAttributes(Type attributeType, bool inherit) => Array.Empty<object>();
        public override bool IsDefined(Type attributeType, bool inherit) => false;
    }

    [Fact]
    public void Tables_hold_the_reader_and_writer_operations()
    {
        foreach (var type in new[] { typeof(bool), typeof(byte), typeof(char), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double), typeof(decimal), typeof(string) })
        {
            Assert.True(KReflection.HasReadMethod(type), type.Name);
            Assert.True(KReflection.HasWriteMethod(type), type.Name);
        }
        // Byte arrays are one-sided: BinaryWriter can write one without further data, but reading
        // one back would need a length.
        Assert.False(KReflection.HasReadMethod(typeof(byte[])));
        Assert.True(KReflection.HasWriteMethod(typeof(byte[])));
        // A type without an operation is reported by the return value, null or false, not by an
        // exception, even on an empty stream.
        Assert.Null(KReflection.Read(new BinaryReader(new MemoryStream()), typeof(Guid)));
        Assert.False(KReflection.Write(new BinaryWriter(new MemoryStream()), typeof(Guid), Guid.Empty));
    }

    [Fact]
    public void Methods_by_name_with_a_cache_that_keeps_misses_out()
    {
        var target = new Methods();
        Assert.Equal(8, KReflection.InvokeMethod(target, "Twice", 4));
        Assert.True(KReflection.IsMethodCached(typeof(Methods), "Twice"));
        // Looked up twice so that a miss recorded by the first call would show, either in the
        // second result or in the cache check below.
        Assert.Null(KReflection.FindMethod(typeof(Methods), "Nope"));
        Assert.Null(KReflection.FindMethod(typeof(Methods), "Nope"));
        Assert.False(KReflection.IsMethodCached(typeof(Methods), "Nope"));
        Assert.Null(KReflection.InvokeMethod(target, "Nope"));
        Assert.Throws<AmbiguousMatchException>(() => KReflection.FindMethod(typeof(Methods), "Over"));
        Assert.True(KReflection.HasStaticMethod(typeof(Methods), "Hidden"));

        var pair = KReflection.FindMethod(typeof(Methods), "Pair");
        Assert.Equal(new[] { typeof(int), typeof(string) }, KReflection.GetMethodParameterTypes(pair));
        Assert.Equal("second", KReflection.GetParamName(pair, 1));
        // An index past the two parameters gives the empty string, as does a null method.
        Assert.Equal("", KReflection.GetParamName(pair, 5));
        Assert.Equal("", KReflection.GetParamName(null, 0));
        Assert.Null(KReflection.GetMethodParameterTypes(typeof(Methods), "Nope"));
    }

    [Fact]
    public void Values_by_name_fall_back_to_the_default()
    {
        var holder = new Holder();
        Assert.Equal(3, KReflection.GetFieldValue(holder, "_number", -1));
        // The default is returned for an unknown name and also, below, for a null target.
        Assert.Equal(-1, KReflection.GetFieldValue(holder, "missing", -1));
        Assert.Equal("d", KReflection.GetFieldValue2(null, "_number", "d"));
        KReflection.SetFieldValue(holder, "_number", 5);
        // Setting an unknown field is silently ignored; the 5 asserted next comes from the call
        // before.
        KReflection.SetFieldValue(holder, "missing", 5);
        Assert.Equal(5, holder.Number);
        KReflection.SetPropertyValue(holder, "Text", "u");
        Assert.Equal("u", KReflection.GetPropertyValue(holder, "Text", ""));
        Assert.Equal("none", KReflection.GetPropertyValue2(holder, "Missing", "none"));
    }

    [Fact]
    public void Current_method_is_the_callers_caller()
    {
        Assert.Equal(nameof(Current_method_is_the_callers_caller), Outer());
    }

    /// <summary>
    /// Inlining would remove this frame from the call stack, and a lookup that counts frames would
    /// then name a method one level too far out.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string Outer() => KReflection.GetCurrentMethodName();
}
