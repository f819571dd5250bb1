using BenchmarkDotNet.Attributes;
using Kesto;

namespace Vellora.Bench.framework;

/// <summary>One scheduler pass over 1,000 running events (repeats that fire now and then). Goal: 0 bytes per pass.</summary>
[MemoryDiagnoser]
public class SchedulerPassBenchmarks
{
    private KScheduler _scheduler = null!;
    private int _fired;

    [GlobalSetup]
    public void Setup()
    {
        _scheduler = new KScheduler(static () => 1f / 60f);
        for (var i = 0; i < 1000; i++)
            _scheduler.Repeat(0.5f + i % 7 * 0.25f, OnFire);
        _scheduler.AddUpdatable(OnFire);
    }

    [Benchmark]
    public void Pass_1000_running_events() => _scheduler.Update();

    private void OnFire() => _fired++;
}
