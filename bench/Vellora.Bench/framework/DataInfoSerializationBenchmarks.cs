using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kesto;

#pragma warning disable SYSLIB0011 // the platform's formatter is the reference measured against

namespace Vellora.Bench.framework;

public enum eBenchQuizType { E_To_K, K_To_E, Max }

[Serializable]
public class BenchQuizRecord : KDataInfo
{
    public int _quizIndex;
    public int Stage;
    public eBenchQuizType QuizType;
    public int Level;
    public string? Question;
    public string? Answer;
    public string[]? Answers;
    public float FontSize = 2;
    private bool _dataValidation;
    private bool _checkInit;
    private int _score;
    private int _maxKoreanStringLength = 6;
    private int _maxEnglishStringLength = 8;

    public void MarkChecked(bool valid)
    {
        _checkInit = true;
        _dataValidation = valid;
        _score = 100;
    }

    public bool Checked => _checkInit && _dataValidation && _score >= 0 && _maxKoreanStringLength + _maxEnglishStringLength > 0;
}

[Serializable]
public class BenchQuizManager : KDataInfoManager
{
    private readonly Dictionary<int, List<BenchQuizRecord>> _quizDatas = new();

    public void Add(BenchQuizRecord record)
    {
        if (!_quizDatas.TryGetValue(record.Stage, out var list))
            _quizDatas[record.Stage] = list = new List<BenchQuizRecord>();
        list.Add(record);
    }
}

/// <summary>
/// Reading and writing a data-info file of 300 quiz records: our writer and our allow-list reader
/// against the platform's binary formatter on the same graph and the same bytes.
/// Goal: ours no slower (ratio at most 1).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DataInfoSerializationBenchmarks
{
    private BenchQuizManager _manager = null!;
    private byte[] _bytes = null!;
    private KBinaryFormatter _ours = null!;
    private BinaryFormatter _platform = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The generated benchmark host does not carry the project's switch, so it is set here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        KSerialization.AllowType(typeof(BenchQuizManager));
        KSerialization.AllowType(typeof(BenchQuizRecord));
        string[] english = { "apple", "pear", "grape", "peach", "melon", "lemon" };
        string[] korean = { "사과", "배", "포도", "복숭아", "멜론", "레몬" };
        _manager = new BenchQuizManager();
        for (var i = 0; i < 300; i++)
        {
            var k = i % english.Length;
            _manager.Add(new BenchQuizRecord
            {
                _quizIndex = i, Stage = 3 + i % 4, Level = 1 + i % 6, QuizType = (eBenchQuizType)(i % 2),
                Question = i % 2 == 0 ? english[k] : korean[k], Answer = i % 2 == 0 ? korean[k] : english[k],
                Answers = i % 2 == 0
                    ? new[] { korean[k], korean[(k + 1) % 6], korean[(k + 2) % 6] }
                    : new[] { english[(k + 3) % 6], english[k], english[(k + 4) % 6] },
                FontSize = 2,
            });
        }
        _ours = KSerialization.MakeBinaryFormatter();
        var n = 0;
        foreach (var record in EnumerateRecords())
            record.MarkChecked(n++ % 3 != 0);
        _platform = new BinaryFormatter();
        using var stream = new MemoryStream();
        _ours.Serialize(stream, _manager);
        _bytes = stream.ToArray();
    }

    private IEnumerable<BenchQuizRecord> EnumerateRecords() =>
        ((Dictionary<int, List<BenchQuizRecord>>)typeof(BenchQuizManager)
            .GetField("_quizDatas", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(_manager)!).Values.SelectMany(l => l);

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public long PlatformWrite()
    {
        using var stream = new MemoryStream(_bytes.Length);
        _platform.Serialize(stream, _manager);
        return stream.Length;
    }

    [Benchmark, BenchmarkCategory("write")]
    public long OursWrite()
    {
        using var stream = new MemoryStream(_bytes.Length);
        _ours.Serialize(stream, _manager);
        return stream.Length;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public object PlatformRead()
    {
        using var stream = new MemoryStream(_bytes, writable: false);
        return _platform.Deserialize(stream);
    }

    /// <summary>The record decoding alone, the part of our read that the platform's decoder does.</summary>
    [Benchmark, BenchmarkCategory("read")]
    public object DecodeOnly()
    {
        using var stream = new MemoryStream(_bytes, writable: false);
        return System.Formats.Nrbf.NrbfDecoder.Decode(stream);
    }

    [Benchmark, BenchmarkCategory("read")]
    public object? OursRead()
    {
        using var stream = new MemoryStream(_bytes, writable: false);
        return _ours.Deserialize(stream);
    }
}
