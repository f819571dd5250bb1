/*
 * Supplies the object graphs for the serialization tests and the two routes by which they become
 * bytes. Graphs.Reference runs the platform's BinaryFormatter with ReferenceSurrogate, while
 * Graphs.Ours builds a KBinaryFormatter, registers the allowed types first and adds the two colour
 * surrogates. Write and Read go through Ours unless the caller passes a formatter of its own. The
 * surrogates on both routes must write the same entry names in the same order, because the results
 * are compared byte for byte. MixedGraph and Manager build fixed contents, so repeated calls give
 * equal graphs.
 */
using System.Numerics;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

#pragma warning disable SYSLIB0011, SYSLIB0050, SYSLIB0051 // the platform's formatter is the reference here

namespace Kesto.Tests.data.Fixtures
{
    public enum eQuizType { E_To_K, K_To_E, Max }

    public enum eTemplateType { Rock, Log, Fence }

    /// <summary>Shaped like the game's quiz record: the same field kinds in the same order.</summary>
    [Serializable]
    [KIgnoreRows(0)]
    public class QuizRecord : KDataInfo
    {
        [KColumnIndex(0)] public int _quizIndex;
        [KColumnIndex(1)] public int Stage;
        [KColumnIndex(2)] public eQuizType QuizType = eQuizType.E_To_K;
        [KColumnIndex(3)] public int Level;
        [KColumnIndex(4)] public string? Question;
        [KColumnIndex(5)] public string? Answer;
        [KColumnIndex(6)] public string[]? Answers;
        [KColumnIndex(7)] public float FontSize = 2;
        /// <summary>
        /// These private fields have no column index, so a sheet does not fill them, but a
        /// formatter that walks instance fields writes them too.
        /// </summary>
        private bool _dataValidation;
        private bool _checkInit;
        private int _score;
        private int _maxKoreanStringLength = 6;
        private int _maxEnglishStringLength = 8;

        /// <summary>
        /// A public instance field without a NonSerialized mark, so the count itself goes into the
        /// stream: raising it between reading and writing would change the bytes.
        /// </summary>
        public int OnDeserializedCalls;

        public override void OnDeserialized() => OnDeserializedCalls++;

        /// <summary>
        /// Lets a test compare the private state in one step; a fresh record gives (false, false,
        /// 0, 6, 8).
        /// </summary>
        public (bool, bool, int, int, int) Hidden => (_dataValidation, _checkInit, _score, _maxKoreanStringLength, _maxEnglishStringLength);

        /// <summary>
        /// Moves three private fields off their defaults, so that losing them in a round trip would
        /// show: Hidden becomes (true, true, 100, 6, 8).
        /// </summary>
        public void MarkChecked()
        {
            _checkInit = true;
            _dataValidation = true;
            _score = 100;
        }
    }

    /// <summary>Shaped like the game's manager: one private table from stage number to records.</summary>
    [Serializable]
    public class QuizManager : KDataInfoManager
    {
        private Dictionary<int, List<QuizRecord>> _quizDatas = new();

        public Dictionary<int, List<QuizRecord>> QuizDatas => _quizDatas;

        /// <summary>
        /// Empties the private table explicitly after the base step. The dictionary object itself
        /// stays, so a manager sharing it through CloneDataInfos is emptied as well.
        /// </summary>
        public override void Clear()
        {
            base.Clear();
            _quizDatas.Clear();
        }

        /// <summary>
        /// Appends to what is already loaded, so importing twice without Clear doubles the records.
        /// The sheet is read lazily and the loop drives it to the end; a workbook without a Grade3
        /// sheet throws KeyNotFoundException here.
        /// </summary>
        public override void ImportExcelDatas(KExcelWorkBook workBook)
        {
            foreach (var record in LoadExcelSheet<QuizRecord>(workBook, "Grade3"))
                Add(record);
        }

        /// <summary>
        /// Passes the load event on to the stored records, so one call raises OnDeserializedCalls
        /// by one in a record that is stored once.
        /// </summary>
        public override void OnLoad()
        {
            foreach (var list in _quizDatas.Values)
                foreach (var record in list)
                    record.OnDeserialized();
        }

        /// <summary>
        /// Takes over the other manager's dictionary by reference, not by copy: later changes
        /// through either manager show in both. A null source fails the type pattern too and gives
        /// the same ArgumentException.
        /// </summary>
        public override void CloneDataInfos(KDataInfoManager src)
        {
            if (src is not QuizManager other)
                throw new ArgumentException("Another kind of manager.", nameof(src));
            _quizDatas = other._quizDatas;
        }

        /// <summary>
        /// The first record of a stage creates its list; later ones are appended, so order of
        /// adding is kept and duplicates stay.
        /// </summary>
        public void Add(QuizRecord record)
        {
            if (!_quizDatas.TryGetValue(record.Stage, out var list))
                _quizDatas[record.Stage] = list = new List<QuizRecord>();
            list.Add(record);
        }
    }

    /// <summary>A manager with public tables, for the base clearing rule.</summary>
    [Serializable]
    public class PublicTablesManager : KDataInfoManager
    {
        /// <summary>
        /// The tables start with entries so that clearing them is visible. They differ in what a
        /// clearing rule could look at: dictionary, list, array, static and private.
        /// </summary>
        public Dictionary<string, int> Names = new() { ["a"] = 1 };
        public List<int> Numbers = new() { 1, 2 };
        public int[] NotATable = { 1 };
        /// <summary>
        /// Static, so it belongs to the type: a change made through one instance is seen by the
        /// others, and the platform's formatter does not write it.
        /// </summary>
        public static List<int> s_Shared = new() { 3 };
        private List<int> _private = new() { 4 };

        /// <summary>
        /// Gives a test sight of the private list, whose count is 1 until something empties it.
        /// </summary>
        public int PrivateCount => _private.Count;
    }

    /// <summary>
    /// The stream carries field names as well as values, so renaming a field here changes the
    /// bytes.
    /// </summary>
    [Serializable]
    public class PickData
    {
        public float[]? SpawnPosition;
        public int BonusScore;
        public float RespawnTime;
    }

    [Serializable]
    public class TrapData
    {
        public eTemplateType TemplateType;
        public float[]? SpawnLocatoin;
    }

    /// <summary>Stands in for the engine's float colour.</summary>
    public struct TestColor
    {
        /// <summary>
        /// The struct is not marked Serializable, so the platform's formatter can write it only
        /// through a surrogate.
        /// </summary>
        public float R, G, B, A;
    }

    /// <summary>Stands in for the engine's byte colour.</summary>
    public struct TestColor32
    {
        public byte R, G, B, A;
    }

    /// <summary>
    /// Brings surrogate-handled structs to the formatter in three ways: as typed fields, as
    /// elements of an array and boxed in an object field, where the runtime type must be written
    /// with the value.
    /// </summary>
    [Serializable]
    public class Transformish
    {
        public Vector2 Size;
        public Vector3 Position;
        public Quaternion Rotation;
        public TestColor Tint;
        public TestColor32 Mark;
        public Vector3[]? Path;
        public object? Boxed;
    }

    /// <summary>
    /// Next and Other can point at the same node or back to an earlier one, so a writer has to emit
    /// a reference on the second visit; plain recursion would never end on a cycle.
    /// </summary>
    [Serializable]
    public class Node
    {
        public string? Name;
        public Node? Next;
        public Node? Other;
        public object? Payload;
    }

    /// <summary>
    /// Gives the writer its widest spread of member kinds. In an object array the elements carry
    /// their own types, whereas in a typed array the element type is stated once, so both forms are
    /// needed.
    /// </summary>
    [Serializable]
    public class Mixed
    {
        public object?[]? Things;
        public decimal Money;
        public DateTime When;
        public TimeSpan Span;
        public char Letter;
        public byte[]? Raw;
        public int[][]? Jagged;
        public List<string?>? Texts;
        public Dictionary<string, int>? Names;
        public Dictionary<int, string>? Empty;
        public long Big;
        public double Ratio;
        public sbyte Small;
        public ushort U16;
        public uint U32;
        public ulong U64;
        public short S16;
        public bool Flag;
        public char[]? Letters;
        public DateTime[]? Dates;
        public TimeSpan[]? Spans;
        public decimal[]? Amounts;
        public DateTime[][]? DateRows;
        public object? BoxedDates;
    }

    /// <summary>
    /// Marked Serializable but left out of the list in Graphs.Register, so Register does not pass
    /// it to KSerialization.AllowType.
    /// </summary>
    [Serializable]
    public class Unlisted
    {
        public int Value;
    }

    public class NotSerializable
    {
        public int Value;
    }

    /// <summary>
    /// The outer class carries the attribute and the inner one does not. Inner is filled by
    /// default, so the platform's formatter accepts the root and throws SerializationException when
    /// it reaches the field.
    /// </summary>
    [Serializable]
    public class HoldsNotSerializable
    {
        public NotSerializable? Inner = new();
    }

    /// <summary>Surrogates for the reference formatter, writing exactly what ours write.</summary>
    public sealed class ReferenceSurrogate : ISerializationSurrogate
    {
        /// <summary>
        /// Null keeps the real type name; the same holds for the library name below.
        /// </summary>
        private readonly string? _typeName;
        private readonly string? _library;

        public ReferenceSurrogate(string? typeName = null, string? library = null)
        {
            _typeName = typeName;
            _library = library;
        }

        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            // These two overrides change only the names recorded in the stream, not the values. A
            // reader then has to know the new names to find the type.
            if (_typeName is not null) info.FullTypeName = _typeName;
            if (_library is not null) info.AssemblyName = _library;
            // Entry order is part of the output, so it must match what our surrogates add. The
            // TestColor32 channels go in as bytes, not floats. A value of another type matches no
            // case and adds no entries.
            switch (obj)
            {
                case Vector2 v: info.AddValue("x", v.X); info.AddValue("y", v.Y); break;
                case Vector3 v: info.AddValue("x", v.X); info.AddValue("y", v.Y); info.AddValue("z", v.Z); break;
                case Quaternion q: info.AddValue("x", q.X); info.AddValue("y", q.Y); info.AddValue("z", q.Z); info.AddValue("w", q.W); break;
                case TestColor c: info.AddValue("r", c.R); info.AddValue("g", c.G); info.AddValue("b", c.B); info.AddValue("a", c.A); break;
                case TestColor32 c: info.AddValue("r", c.R); info.AddValue("g", c.G); info.AddValue("b", c.B); info.AddValue("a", c.A); break;
            }
        }

        /// <summary>
        /// The reference side uses this surrogate for writing alone; ReferenceRead sets no
        /// selector, so this is not reached from there.
        /// </summary>
        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
            throw new NotSupportedException();
    }

    public sealed class TestColorSurrogate : KSerializationSurrogate
    {
        public TestColorSurrogate() : base(typeof(TestColor)) { }

        public override void GetObjectData(object value, SerializationInfo info)
        {
            // Unboxing needs the exact type, which holds as long as the base constructor is given
            // typeof(TestColor).
            var c = (TestColor)value;
            info.AddValue("r", c.R); info.AddValue("g", c.G); info.AddValue("b", c.B); info.AddValue("a", c.A);
        }

        /// <summary>
        /// Builds a new value from the entries by name, so the names must equal those written in
        /// GetObjectData; a missing one throws SerializationException.
        /// </summary>
        public override object SetObjectData(SerializationInfo info) =>
            new TestColor { R = info.GetSingle("r"), G = info.GetSingle("g"), B = info.GetSingle("b"), A = info.GetSingle("a") };
    }

    public sealed class TestColor32Surrogate : KSerializationSurrogate
    {
        public TestColor32Surrogate() : base(typeof(TestColor32)) { }

        public override void GetObjectData(object value, SerializationInfo info)
        {
            var c = (TestColor32)value;
            info.AddValue("r", c.R); info.AddValue("g", c.G); info.AddValue("b", c.B); info.AddValue("a", c.A);
        }

        /// <summary>
        /// Reads the channels back as bytes, matching the byte overload chosen when writing, so 10,
        /// 20, 30, 40 return unchanged.
        /// </summary>
        public override object SetObjectData(SerializationInfo info) =>
            new TestColor32 { R = info.GetByte("r"), G = info.GetByte("g"), B = info.GetByte("b"), A = info.GetByte("a") };
    }

    internal static class Graphs
    {
        /// <summary>
        /// Is 0 until the first Register call and 1 from then on, for the whole process.
        /// </summary>
        private static int s_registered;

        public static void Register()
        {
            // Exchange sets the flag and returns its old value in one atomic step, so just one
            // caller sees 0 and runs the loop, even when tests start on different threads.
            if (Interlocked.Exchange(ref s_registered, 1) != 0)
                return;
            foreach (var type in new[]
            {
                typeof(QuizRecord), typeof(QuizManager), typeof(PublicTablesManager), typeof(PickData), typeof(TrapData),
                typeof(Transformish), typeof(Node), typeof(Mixed), typeof(TestColor), typeof(TestColor32),
            })
                KSerialization.AllowType(type);
        }

        /// <summary>The platform's formatter with default settings and the reference surrogates.</summary>
        public static byte[] Reference(object graph, string? surrogateTypePrefix = null, string? surrogateLibrary = null)
        {
            var selector = new SurrogateSelector();
            // A selector finds a surrogate by type and context together. All is also the default
            // context of BinaryFormatter, so these registrations match.
            var context = new StreamingContext(StreamingContextStates.All);
            foreach (var type in new[] { typeof(Vector2), typeof(Vector3), typeof(Quaternion), typeof(TestColor), typeof(TestColor32) })
            {
                // With the prefix "Engine." the type Vector3 is recorded as "Engine.Vector3";
                // without a prefix the surrogate gets null and keeps the real name.
                var name = surrogateTypePrefix is null ? null : surrogateTypePrefix + type.Name;
                selector.AddSurrogate(type, context, new ReferenceSurrogate(name, surrogateLibrary));
            }
            var formatter = new BinaryFormatter { SurrogateSelector = selector };
            using var stream = new MemoryStream();
            formatter.Serialize(stream, graph);
            return stream.ToArray();
        }

        /// <summary>The platform's formatter reading bytes (for checking what ours write).</summary>
        public static object ReferenceRead(byte[] bytes)
        {
            // No surrogate selector is set, so this suits graphs made only of serializable types,
            // such as the quiz manager.
            var formatter = new BinaryFormatter();
            using var stream = new MemoryStream(bytes);
            return formatter.Deserialize(stream);
        }

        public static KBinaryFormatter Ours(string? surrogateTypePrefix = null, string? surrogateLibrary = null)
        {
            // Types must be allowed before the formatter meets them, and Register is cheap to
            // repeat.
            Register();
            var formatter = KSerialization.MakeBinaryFormatter();
            formatter.AddSurrogate(new TestColorSurrogate());
            formatter.AddSurrogate(new TestColor32Surrogate());
            // Must run after both AddSurrogate calls, so that the colour surrogates are renamed
            // together with those MakeBinaryFormatter supplied. The naming rule is the one
            // Reference uses, prefix plus short type name; otherwise the two outputs could not
            // match.
            foreach (var surrogate in formatter.Surrogates)
            {
                if (surrogateTypePrefix is not null) surrogate.TypeName = surrogateTypePrefix + surrogate.TargetType.Name;
                if (surrogateLibrary is not null) surrogate.LibraryName = surrogateLibrary;
            }
            return formatter;
        }

        /// <summary>
        /// Without a formatter a fresh one with default names is made. Bytes written under changed
        /// surrogate names should be read with a formatter set up the same way.
        /// </summary>
        public static byte[] Write(object graph, KBinaryFormatter? formatter = null)
        {
            using var stream = new MemoryStream();
            (formatter ?? Ours()).Serialize(stream, graph);
            return stream.ToArray();
        }

        public static object? Read(byte[] bytes, KBinaryFormatter? formatter = null)
        {
            using var stream = new MemoryStream(bytes);
            return (formatter ?? Ours()).Deserialize(stream);
        }

        /// <summary>Every primitive, arrays of each kind, runs of nulls, shared texts, a cycle and collections.</summary>
        public static Mixed MixedGraph()
        {
            // Built at run time as one instance and used in Things twice and in Texts once, so the
            // later uses must become references to the first.
            var shared = new string('s', 3);
            var node = new Node { Name = "고리" };
            // The shortest possible cycle, a node that is its own successor.
            node.Next = node;
            var things = new object?[300];
            things[0] = 7;
            things[1] = "텍스트";
            things[2] = shared;
            things[3] = shared;
            things[4] = node;
            things[5] = 2.5f;
            things[6] = eQuizType.K_To_E;
            // 3 nulls, then a run of more than 255.
            things[10] = true;
            // Indexes 11 to 298 stay null, a run of 288. A one-byte count ends at 255, so the
            // format's wider null-run record is needed here, while indexes 7 to 9 fit the short
            // one.
            things[299] = new Vector3(1, 2, 3);
            // Numbers sit at the ends of their ranges where possible. The dates cover the Utc,
            // Local and unspecified kinds, 1.000m has trailing zeros that a decimal keeps, Empty
            // is a dictionary without entries and not null, and BoxedDates holds a TimeSpan array
            // behind an object field.
            return new Mixed
            {
                Things = things,
                Money = 12.345m,
                When = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc),
                Span = TimeSpan.FromSeconds(90),
                Letter = '가',
                Raw = new byte[] { 1, 2, 3 },
                Jagged = new[] { new[] { 1, 2 }, null!, new[] { 3 } },
                Texts = new List<string?> { shared, null, "b" },
                Names = new Dictionary<string, int> { ["one"] = 1, ["둘"] = 2 },
                Empty = new Dictionary<int, string>(),
                Big = long.MinValue,
                Ratio = Math.PI,
                Small = -5,
                U16 = 65535,
                U32 = uint.MaxValue,
                U64 = ulong.MaxValue,
                S16 = short.MinValue,
                Flag = true,
                Letters = "한글abc".ToCharArray(),
                Dates = new[] { new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local), DateTime.MinValue, DateTime.MaxValue },
                Spans = new[] { TimeSpan.FromMilliseconds(1.5), TimeSpan.MinValue },
                Amounts = new[] { 0.1m, -79228162514264337593543950335m, 1.000m },
                DateRows = new[] { new[] { new DateTime(2000, 1, 1) }, null! },
                BoxedDates = new[] { TimeSpan.Zero },
            };
        }

        /// <summary>
        /// Derives the remaining fields from the index so that neighbours differ: index 7 gives
        /// level 2, K_To_E and font size 3. For indexes from 0 up, levels run from 1 to 6 and sizes
        /// from 2 to 4.
        /// </summary>
        public static QuizRecord Quiz(int index, int stage, string question, string answer, params string[] answers) => new()
        {
            _quizIndex = index, Stage = stage, Level = index % 6 + 1, Question = question, Answer = answer,
            Answers = answers, QuizType = index % 2 == 0 ? eQuizType.E_To_K : eQuizType.K_To_E, FontSize = 2 + index % 3,
        };

        /// <summary>A small manager like the shipped data-info: three stages, Korean and English texts.</summary>
        public static QuizManager Manager(int records = 7)
        {
            var manager = new QuizManager();
            string[] english = { "apple", "pear", "grape", "peach", "melon" };
            string[] korean = { "사과", "배", "포도", "복숭아", "멜론" };
            // Stages cycle through 3, 4 and 5: with seven records, stage 3 gets 0, 3 and 6, stage
            // 4 gets 1 and 4, stage 5 gets 2 and 5. Fewer than three records leave stages out, and
            // zero gives an empty manager.
            for (var i = 0; i < records; i++)
            {
                var k = i % english.Length;
                // Even records ask in English with the right answer first; odd ones ask in Korean
                // with it second. Record 1 has k = 1, so it asks "배", expects "pear" and offers
                // peach, pear, grape. The remainders keep the choices inside the five words.
                var record = i % 2 == 0
                    ? Quiz(i, 3 + i % 3, english[k], korean[k], korean[k], korean[(k + 1) % 5], korean[(k + 2) % 5])
                    : Quiz(i, 3 + i % 3, korean[k], english[k], english[(k + 2) % 5], english[k], english[(k + 1) % 5]);
                // The same remainder picks the stage, so the marked records are exactly those of
                // stage 3.
                if (i % 3 == 0)
                    record.MarkChecked();
                manager.Add(record);
            }
            return manager;
        }
    }
}
