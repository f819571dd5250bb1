using System.Diagnostics;
using Orla;

namespace Vellora.Bench.Orla;

/// <summary>Measures bytes allocated and time per steady-state frame on the main thread.</summary>
public static class FrameAllocation
{
    public static void Report(int frames = 2000)
    {
        BenchScene.Build();
        BenchScene.Warm();
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(BenchScene.FrameSeconds);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int pulses = 0;
        foreach (var mover in SceneObject.FindAll<BenchScene.Mover>())
        {
            pulses += mover.Pulses;
        }

        Console.WriteLine($"routine pulses: {pulses}, colliders: {Physics.ColliderCount}");
        Console.WriteLine($"{frames} frames: {(double)bytes / frames:0.##} bytes/frame, {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame");
        Engine.Reset();
    }
}
