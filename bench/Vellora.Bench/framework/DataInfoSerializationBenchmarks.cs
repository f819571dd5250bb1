using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kesto;
using Kesto.Vellora;

#pragma warning disable SYSLIB0011 // the platform's formatter is the reference measured against

namespace Vellora.Bench.framework;

/// <summary>
/// Reading and writing the shipped quiz data-info file with the game's own classes: our writer and
/// our allow-list reader against the platform's binary formatter, on the same graph and the same
/// bytes, side by side in one run. Goals: our whole read at most 0.8× the platform's time and no
/// more bytes allocated than it; our write no slower than the platform's.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DataInfoSerializationBenchmarks
{
    private VlDataInfoManager _manager = null!;
    private byte[] _bytes = null!;
    private KBinaryFormatter _ours = null!;
    private BinaryFormatter _platform = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The generated benchmark host does not carry the project's switch, so it is set here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        VlDataInfoManager.RegisterSerializedTypes();
        _bytes = File.ReadAllBytes(ShippedFile.QuizDataInfo());
        _ours = KSerialization.MakeBinaryFormatter();
        _platform = new BinaryFormatter();
        using var stream = new MemoryStream(_bytes, writable: false);
        _manager = (VlDataInfoManager)_ours.Deserialize(stream)!;
    }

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

    [Benchmark, BenchmarkCategory("read")]
    public object? OursRead()
    {
        using var stream = new MemoryStream(_bytes, writable: false);
        return _ours.Deserialize(stream);
    }
}
