/*
 * Compares KEventHandler with plain delegates by subscribing the same four receivers to both in
 * Setup, so that each benchmark pair runs identical handler bodies and differs only in the
 * dispatch. One pair uses an event registered without a target, the other an event tied to
 * _target. The registrations are reached through static calls, so the handler is reset before
 * Setup registers and again in Cleanup.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kesto;

namespace Vellora.Bench.framework;

/// <summary>
/// One dispatch to four handlers through the event bus against invoking the same four handlers
/// through a plain multicast delegate. Goal: at most 1.5× the delegate and 0 bytes per dispatch.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EventBusDispatchBenchmarks
{
    private readonly Receiver[] _receivers = { new(), new(), new(), new() };
    private readonly object _target = new();
    private Action<float>? _oneArgument;
    private Action<string, int>? _twoArguments;

    [GlobalSetup]
    public void Setup()
    {
        KEventHandler.ResetForTests();
        foreach (var receiver in _receivers)
        {
            // Name, argument types and, below, the target instance must match the ExecuteEvent
            // calls, or the benchmark wouldn't reach these handlers.
            KEventHandler.RegisterEvent<float>("OnChangeTimeScale", receiver.OnFloat);
            KEventHandler.RegisterEvent<string, int>(_target, "OnScore", receiver.OnScore);
            _oneArgument += receiver.OnFloat;
            _twoArguments += receiver.OnScore;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => KEventHandler.ResetForTests();

    [Benchmark(Baseline = true), BenchmarkCategory("1 argument, global")]
    public void Delegate_1() => _oneArgument!(1.5f);

    [Benchmark, BenchmarkCategory("1 argument, global")]
    public void ExecuteEvent_1() => KEventHandler.ExecuteEvent("OnChangeTimeScale", 1.5f);

    [Benchmark(Baseline = true), BenchmarkCategory("2 arguments, target")]
    public void Delegate_2() => _twoArguments!("gold", 10);

    [Benchmark, BenchmarkCategory("2 arguments, target")]
    public void ExecuteEvent_2() => KEventHandler.ExecuteEvent(_target, "OnScore", "gold", 10);

    private sealed class Receiver
    {
        /// <summary>
        /// Gives each handler a small visible effect; OnScore("gold", 10) adds 14.
        /// </summary>
        public float Total;

        public void OnFloat(float value) => Total += value;

        public void OnScore(string kind, int amount) => Total += amount + kind.Length;
    }
}
