using System.Diagnostics;
using Orla;

namespace Vellora.Bench.Orla;

/// <summary>
/// Measures bytes allocated and time per steady-state frame on the main thread. Frames are timed in
/// batches, batches are grouped in windows of a quarter of a second, and a window's time is the median
/// of its batches. The warm-up lasts until the runtime has finished optimising the hot code: until the
/// last windows agree. The reported time is the lowest window of the measurement, since whatever else
/// runs on the machine can only add to it; the range of all windows is printed beside it.
/// </summary>
public static class FrameAllocation
{
    private const int BatchFrames = 100;
    private const int SteadyWindows = 3;
    private const double SteadyTolerance = 0.03;
    private const int MeasuredWindows = 8;

    // Longer than the runtime waits before it starts recompiling hot code with full optimisation.
    private static readonly TimeSpan s_window = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan s_minimumWarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_warmUpCap = TimeSpan.FromSeconds(20);

    public static void Report()
    {
        BenchScene.Build();
        BenchScene.Warm();
        var batchTimes = new List<double>(4096);
        var windows = new List<double>(1024);
        var clock = new Stopwatch();
        var watch = new Stopwatch();

        // Warm-up: the runtime first runs quickly compiled code, then recompiles what is hot (on a
        // background thread, and once more with what it has learnt from the running code), so a fixed
        // number of frames may end before it has.
        clock.Start();
        bool steady = false;
        while (!steady && clock.Elapsed < s_warmUpCap)
        {
            windows.Add(TimeWindow(clock, watch, batchTimes, out _));
            steady = clock.Elapsed >= s_minimumWarmUp && windows.Count >= SteadyWindows
                && Agree(windows, windows.Count - SteadyWindows, SteadyWindows);
        }

        var warmUp = clock.Elapsed;
        int warmUpWindows = windows.Count;
        long measuredFrames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredWindows; i++)
        {
            windows.Add(TimeWindow(clock, watch, batchTimes, out int frames));
            measuredFrames += frames;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var measured = windows.GetRange(warmUpWindows, MeasuredWindows);
        measured.Sort();
        int pulses = 0;
        foreach (var mover in SceneObject.FindAll<BenchScene.Mover>())
        {
            pulses += mover.Pulses;
        }

        Console.WriteLine($"routine pulses: {pulses}, colliders: {Physics.ColliderCount}");
        Console.WriteLine($"warm-up: {warmUpWindows} windows in {warmUp.TotalSeconds:0.0} s, " +
                          (steady ? "timing steady" : "timing still moving at the cap"));
        Console.WriteLine($"{measuredFrames} frames: {(double)bytes / measuredFrames:0.##} bytes/frame, {measured[0]:0.0} us/frame " +
                          $"(lowest of {MeasuredWindows} windows; all {measured[0]:0.0}–{measured[^1]:0.0})");
        Engine.Reset();
    }

    // The median time per frame of the batches that fit in one window.
    private static double TimeWindow(Stopwatch clock, Stopwatch watch, List<double> batchTimes, out int frames)
    {
        batchTimes.Clear();
        var start = clock.Elapsed;
        while (clock.Elapsed - start < s_window)
        {
            watch.Restart();
            for (int i = 0; i < BatchFrames; i++)
            {
                Engine.Step(BenchScene.FrameSeconds);
            }

            watch.Stop();
            batchTimes.Add(watch.Elapsed.TotalMilliseconds * 1000 / BatchFrames);
        }

        frames = batchTimes.Count * BatchFrames;
        batchTimes.Sort();
        return batchTimes[batchTimes.Count / 2];
    }

    private static bool Agree(List<double> windows, int from, int count)
    {
        double low = double.MaxValue, high = 0;
        for (int i = from; i < from + count; i++)
        {
            low = Math.Min(low, windows[i]);
            high = Math.Max(high, windows[i]);
        }

        return high - low <= SteadyTolerance * low;
    }
}
