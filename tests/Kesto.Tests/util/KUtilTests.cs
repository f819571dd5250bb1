/*
 * Pins down the behaviour of the static KUtil helpers by calling them with small inputs whose
 * results can be worked out by hand. KUtilTests takes the helpers that work on what they are
 * given: text parsing, arrays, reflection, deep copying, folders, geometry and desktop calls.
 * KUtilProcessWideTests takes those that lean on state of the whole process, namely the random
 * generator, the unique index, the mail host and the log. That class sits in the framework
 * collection, whose tests xUnit does not run in parallel with one another, so a new test that
 * touches such state belongs there.
 */
using System.Numerics;
using Kesto.Tests.core;
using Orla;

namespace Kesto.Tests.util;

public sealed class KUtilTests
{
    /// <summary>
    /// A letter counts from 'a' = 1, and later units weigh more: "ab" is 1 + 2 * 31 = 63, whereas
    /// the opposite order would give 1 * 31 + 2 = 33.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("b", 2)]
    [InlineData("ab", 63)]
    public void StringHash_weights_each_code_unit_by_powers_of_31(string text, int expected)
    {
        Assert.Equal(expected, KUtil.StringHash(text));
    }

    /// <summary>
    /// Too few pieces give false and leave the vector as it was. With three or more the call
    /// succeeds: a piece that is no number reads as 0 ("1 x 3" gives 1, 0, 3) and a fourth piece is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("1 2", ' ', 9f, 9f, 9f, false)]
    [InlineData("1 x 3", ' ', 1f, 0f, 3f, true)]
    [InlineData("1.5 -2 3 4", ' ', 1.5f, -2f, 3f, true)]
    [InlineData("4,5,6", ',', 4f, 5f, 6f, true)]
    public void TryParse_reads_three_pieces_or_leaves_the_vector(string text, char separator, float x, float y, float z, bool ok)
    {
        // Starts from a value no successful case expects, so a vector left alone can be told from
        // one that was written.
        var vector = new Vector3(9f);
        Assert.Equal(ok, KUtil.TryParse(text, ref vector, separator));
        Assert.Equal(new Vector3(x, y, z), vector);
    }

    /// <summary>
    /// The count is one-based: 2 picks "12" out of "a 12 b". A count of 0 or past the last piece,
    /// and a piece that is no number, still return true with the number 0, so true does not prove
    /// that a number was read.
    /// </summary>
    [Theory]
    [InlineData("a 12 b", 2, true, 12)]
    [InlineData("a b", 1, true, 0)]
    [InlineData("7", 0, true, 0)]
    [InlineData("7", 2, true, 0)]
    // The empty text is one empty piece; only a missing text has none.
    [InlineData("", 1, true, 0)]
    [InlineData(null, 1, false, 0)]
    public void Sscanf_reads_the_piece_before_the_count(string? text, int count, bool ok, int expected)
    {
        Assert.Equal(ok, KUtil.Sscanf(text, count, out int number));
        Assert.Equal(expected, number);
        Assert.Equal(ok, KUtil.Sscanf(text, count, out float real));
        Assert.Equal(expected, real);
        KUtil.Sscanf(text, count, out long big);
        Assert.Equal(expected, big);
    }

    [Fact]
    public void Sscanf_parses_floats_and_64_bit_integers()
    {
        Assert.True(KUtil.Sscanf("a 1.5", 2, out float real));
        Assert.Equal(1.5f, real);
        // 9000000000 is above int.MaxValue (2147483647), so the long overload cannot get there by
        // parsing an int.
        KUtil.Sscanf("x 9000000000", 2, out long big);
        Assert.Equal(9000000000L, big);
    }

    [Fact]
    public void Memset_fills_past_the_first_block_and_GetMax_skips_an_index()
    {
        // The count is in elements, not bytes: 2500 bytes would fill only 625 ints. The last 500
        // elements must keep the 0 they were created with, which catches a fill that overruns its
        // count.
        var array = new int[3000];
        KUtil.Memset(array, 4, 2500);
        Assert.All(array.Take(2500), value => Assert.Equal(4, value));
        Assert.All(array.Skip(2500), value => Assert.Equal(0, value));

        var scores = new[] { 3, 9, 5 };
        // Leaving out index 1 removes the 9, so the maximum is the 5 at index 2.
        Assert.Equal(5, KUtil.GetMax(scores, 1, out var index));
        Assert.Equal(2, index);
        Assert.Equal(0, KUtil.GetMax(new[] { -1, 0 }, -1, out index));
        Assert.Equal(0, index);
    }

    /// <summary>
    /// The parse test uses First as its fallback and Second as the sought name, so a successful
    /// parse and a fallback give different values.
    /// </summary>
    private enum eKind
    {
        First,
        Second,
    }

    /// <summary>
    /// Has one field for each shape the copy tests need: arrays inside a list, lists inside a
    /// dictionary, a string, a reference to its own type that can form a cycle, and a plain value.
    /// </summary>
    private sealed class Holder
    {
        public List<int[]> Rows = new();
        public Dictionary<string, List<int>> Named = new();
        public string? Label;
        public Holder? Child;
        public int Count;
    }

    [Fact]
    public void Type_helpers()
    {
        Assert.Equal(eKind.Second, KUtil.ParseEnum("Second", eKind.First));
        // Names are matched by case: "second" is not found and the fallback comes back. The
        // overload without a fallback answers null for an unknown name.
        Assert.Equal(eKind.First, KUtil.ParseEnum("second", eKind.First));
        Assert.Null(KUtil.ParseEnum(typeof(eKind), "Third"));
        Assert.Equal(typeof(int), KUtil.GetCollectionType(typeof(int[])));
        Assert.Equal(typeof(string), KUtil.GetCollectionType(typeof(List<string>)));
        // A dictionary's element type is the pair it enumerates, not its key or value type.
        Assert.Equal(typeof(KeyValuePair<int, string>), KUtil.GetCollectionType(typeof(Dictionary<int, string>)));
        Assert.Equal(typeof(KScheduler), KUtil.GetType("Kesto.KScheduler"));
        Assert.Equal(typeof(KScheduler), KUtil.GetGlobalType("Kesto.KScheduler"));
        // This lookup takes the bare class name, while the two above are given the namespace as
        // well.
        Assert.Equal(typeof(LerpHelper), KUtil.FindTypeByName("LerpHelper"));
        // Without exact, a base type also matches a type derived from it, so object accepts
        // string; exact: true demands the same type.
        Assert.True(KUtil.IsSameType(typeof(object), typeof(string)));
        Assert.False(KUtil.IsSameType<object, string>(exact: true));
        Assert.True(KUtil.IsSubclassOf<Exception>(new ArgumentException()));
    }

    [Fact]
    public void CloneProcedure_copies_deeply_and_DataCopy_fills_an_existing_object()
    {
        var source = new Holder { Label = "a", Count = 3, Child = new Holder { Label = "child" } };
        source.Rows.Add(new[] { 1, 2 });
        source.Named["x"] = new List<int> { 5 };

        var copy = (Holder)KUtil.CloneProcedure(source)!;
        // The changes come after the copy and hit nested objects: an array in a list, a list in a
        // dictionary, a child. A shallow copy would share them and show 99, the extra 6 and
        // "changed".
        source.Rows[0][0] = 99;
        source.Named["x"].Add(6);
        source.Child.Label = "changed";

        Assert.Equal(new[] { 1, 2 }, copy.Rows[0]);
        Assert.Equal(new[] { 5 }, copy.Named["x"]);
        Assert.Equal("child", copy.Child!.Label);
        Assert.Equal(3, copy.Count);

        var target = new Holder { Label = "kept?" };
        // The target comes first and the source second. The label set beforehand is overwritten,
        // and the lists are copied rather than shared.
        KUtil.DataCopy(target, copy);
        Assert.Equal("a", target.Label);
        Assert.NotSame(copy.Rows, target.Rows);
    }

    [Fact]
    public void CloneProcedure_copies_a_cycle_as_a_cycle_and_keeps_shared_parts_shared()
    {
        var source = new Holder { Label = "parent", Child = new Holder { Label = "child" } };
        // Parent and child now point at each other and share one Rows list. A copy that did not
        // remember the objects it had already met would recurse without end here, or give the
        // child a list of its own.
        source.Child.Child = source;
        source.Child.Rows = source.Rows;

        var copy = (Holder)KUtil.CloneProcedure(source)!;

        Assert.NotSame(source, copy);
        Assert.Same(copy, copy.Child!.Child);
        Assert.Same(copy.Rows, copy.Child.Rows);
        Assert.NotSame(source.Rows, copy.Rows);
    }

    [Fact]
    public void DirectoryCopy_copies_subfolders_and_names_a_missing_source()
    {
        var root = Directory.CreateTempSubdirectory("kutil-").FullName;
        try
        {
            var source = Path.Combine(root, "src");
            Directory.CreateDirectory(Path.Combine(source, "sub"));
            File.WriteAllText(Path.Combine(source, "a.txt"), "a");
            File.WriteAllText(Path.Combine(source, "sub", "b.txt"), "b");

            // The "dst" folder does not exist yet, so the copy has to create it along with "sub".
            KUtil.DirectoryCopy(source, Path.Combine(root, "dst"), copySubDirectories: true);
            Assert.Equal("b", File.ReadAllText(Path.Combine(root, "dst", "sub", "b.txt")));

            // A destination inside the source is not copied into itself (that recursed without end).
            KUtil.DirectoryCopy(source, Path.Combine(source, "backup"), copySubDirectories: true);
            Assert.Equal("b", File.ReadAllText(Path.Combine(source, "backup", "sub", "b.txt")));
            Assert.False(Directory.Exists(Path.Combine(source, "backup", "backup")));

            var missing = Path.Combine(root, "missing");
            var error = Assert.Throws<DirectoryNotFoundException>(() => KUtil.DirectoryCopy(missing, root, false));
            Assert.Equal("Source directory does not exist or could not be found: " + missing, error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The step is speed * dt and is cut at the target: 9 + 4 would be 13 but stops at 10. Speed
    /// stays positive when moving down, so 10 toward 0 at 2 for 0.5 gives 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 4f, 1f, 4f)]
    [InlineData(9f, 10f, 4f, 1f, 10f)]
    [InlineData(10f, 0f, 2f, 0.5f, 9f)]
    public void IncrementValueTowardTarget_never_passes_the_target(float value, float target, float speed, float dt, float expected)
    {
        Assert.Equal(expected, KUtil.IncrementValueTowardTarget(value, target, speed, dt));
    }

    [Fact]
    public void Geometry_helpers()
    {
        // Height is left out: only the 3 along x and the 4 along z count, giving 5. Likewise the 5
        // in y vanishes from MakeDirectionXZ below.
        Assert.Equal(5f, KUtil.DistanceXZ(new Vector3(0, 7, 0), new Vector3(3, -2, 4)));
        // Points this close give a zero vector instead of a direction made from rounding noise.
        Assert.Equal(Vector3.Zero, KUtil.MakeDirection(Vector3.One, Vector3.One + new Vector3(0.000001f)));
        Assert.Equal(Vector3.UnitX, KUtil.MakeDirectionXZ(Vector3.Zero, new Vector3(2, 5, 0)));
        Assert.Equal(2f, KUtil.DistanceToLine((Vector3.Zero, Vector3.UnitX), new Vector3(5, 2, 0)), 5);
        // RestrictAngle brings -90 up to its positive equal, 270, and RestrictInnerAngle brings
        // 270 back to -90.
        Assert.Equal(270f, KUtil.RestrictAngle(-90f));
        Assert.Equal(-90f, KUtil.RestrictInnerAngle(270f));
        Assert.Equal(90f, KUtil.Angle(Vector3.UnitX, Vector3.UnitZ), 4);
        Assert.Equal(90f, KUtil.Angle360(Vector3.UnitZ, Vector3.UnitX), 4);
        // The first sphere moves 1 per unit of time toward a resting one 10 away. They touch when
        // the centres are 1 + 1 = 2 apart, after 8. Moving the other way they never meet.
        Assert.True(KUtil.SphereCollisionDetect(Vector3.Zero, new Vector3(1, 0, 0), 1f, new Vector3(10, 0, 0), 1f, out var time));
        Assert.Equal(8f, time, 4);
        Assert.False(KUtil.SphereCollisionDetect(Vector3.Zero, new Vector3(-1, 0, 0), 1f, new Vector3(10, 0, 0), 1f, out _));
    }

    [Fact]
    public void Desktop_helpers_answer_politely_where_the_system_lacks_them()
    {
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(IntPtr.Zero, KUtil.FindWindow(null, "nothing"));
            Assert.False(KUtil.GetWindowRect(IntPtr.Zero, out _));
            Assert.Equal("fallback", KUtil.ReadIniString("s", "k", "/nonexistent.ini", "fallback"));
            Assert.False(KUtil.WriteIniString("s", "k", "v", "/nonexistent.ini"));
            Assert.Equal(IntPtr.Zero, KUtil.WindowHandleByProcessID(Environment.ProcessId));
            Assert.Null(KUtil.ExecuteProcess("/bin", "true", ""));
        }

        // This check runs on Windows too; the random suffix makes a process of that name
        // practically impossible.
        Assert.False(KUtil.IsRunningProcess("no-such-process-" + Guid.NewGuid().ToString("N")));
    }
}

[Collection(FrameworkCollection.Name)]
public sealed class KUtilProcessWideTests
{
    // The shuffles draw from the engine's process-wide generator, which is not safe to share between threads.
    [Fact]
    public void List_shuffle_keeps_the_elements_and_swaps_a_pair_about_half_the_time()
    {
        var single = new List<int> { 7 };
        KUtil.Shuffle(single);
        Assert.Equal(new[] { 7 }, single);

        var swapped = 0;
        // A fair shuffle swaps about 1000 of the 2000 pairs, with a standard deviation near 22, so
        // the range of 800 to 1200 does not fail by chance but does catch a shuffle that always or
        // never swaps.
        for (var i = 0; i < 2000; i++)
        {
            var pair = new List<int> { 1, 2 };
            KUtil.Shuffle(pair);
            if (pair[0] == 2)
                swapped++;
        }

        Assert.InRange(swapped, 800, 1200);

        var many = Enumerable.Range(0, 50).ToList();
        KUtil.Shuffle(many);
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
    }

    // Answer lanes and the quiz order are list shuffles: a seeded run must shuffle the same way every time.
    [Fact]
    public void List_shuffle_draws_from_the_engine_generator_so_a_seed_repeats_it()
    {
        // Seeds right before the shuffle, so nothing else draws from the shared generator in
        // between. With 30 elements, two seeds giving the same order by chance is out of practical
        // reach.
        List<int> ShuffledAfterSeed(int seed)
        {
            OrlaRandom.Seed(seed);
            var list = Enumerable.Range(0, 30).ToList();
            KUtil.Shuffle(list);
            return list;
        }

        Assert.Equal(ShuffledAfterSeed(4), ShuffledAfterSeed(4));
        Assert.NotEqual(ShuffledAfterSeed(4), ShuffledAfterSeed(5));
    }

    [Fact]
    public void Array_shuffle_keeps_the_elements()
    {
        var array = Enumerable.Range(0, 20).ToArray();
        KUtil.Shuffle(array);
        KUtil.Shuffle(array, 5);
        Assert.Equal(Enumerable.Range(0, 20), array.Order());
        KUtil.Shuffle(Array.Empty<int>());
    }

    [Fact]
    public void Unique_ids_count_up_from_the_set_index()
    {
        KUtil.SetUniqueIndex(5);
        // The index is raised before use, 5 to 6. The next call raises it to 7 and adds its
        // argument, 100, which gives 107.
        Assert.Equal(6, KUtil.CreateUniqueId());
        Assert.Equal(107, KUtil.CreateUniqueId(100));
        var a = KUtil.CreateUniqueId32();
        Assert.Equal(a + 1, KUtil.CreateUniqueId32());
        // The index outlives this test, so it is left high instead of at the low values used
        // above.
        KUtil.SetUniqueIndex(1_000_000);
    }

    [Fact]
    public void Mail_without_a_configured_host_fails_with_a_warning()
    {
        // The capture must be open before the call, or the warning would be missed.
        using var log = new LogCapture();
        Assert.Equal(string.Empty, KUtil.SmtpHost);
        Assert.False(KUtil.SendEMail("a@example.org", "b@example.org", "s", "b"));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning && line.Text.Contains("SMTP"));
    }

    [Fact]
    public void An_empty_type_name_logs_and_gives_none()
    {
        using var log = new LogCapture();
        Assert.Null(KUtil.GetType(""));
        // Compares level and full text, so rewording the message in KUtil breaks this test.
        Assert.Contains((LogLevel.Error, "[ERROR] type_name is null."), log.Lines);
    }
}
