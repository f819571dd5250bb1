using BenchmarkDotNet.Attributes;
using Orla;

namespace Vellora.Bench.Orla;

/// <summary>Cost and allocation of one steady-state frame of the 500-component scene (target: 0 bytes per frame).</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        BenchScene.Build();
        BenchScene.Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Description = "Engine.Step, 500 components / 200 colliders")]
    public void Frame() => Engine.Step(BenchScene.FrameSeconds);
}
