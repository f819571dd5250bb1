using System.Diagnostics;
using Orla;
using Orla.Raylib.Platform;

namespace Vellora.Bench.Raylib;

/// <summary>
/// Frame times of <see cref="GameSizeScene"/> in a real 1280 × 720 window with vertical sync off
/// (run under xvfb-run on machines without a display): median and 95th percentile of whole frames
/// (input, engine step, drawing, present), and the bytes the drawing allocates per frame.
/// </summary>
public static class WindowFrameTimes
{
    public static int Run(int frames = 600, bool multisample = true)
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Window = new WindowOptions { VSync = false, Multisample = multisample, Resizable = false },
        });
        if (!host.Start(out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        Engine.Start(new EngineOptions { ApplicationName = "Vellora.Bench" });
        GameSizeScene.Build();
        var times = new double[frames];
        long drawBytes = 0;
        var watch = new Stopwatch();
        const int warmup = 60;
        for (var i = -warmup; i < frames; i++)
        {
            watch.Restart();
            host.PollInput();
            Engine.Step(1f / 60f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Draw();
            var after = GC.GetAllocatedBytesForCurrentThread();
            watch.Stop();
            if (i >= 0)
            {
                times[i] = watch.Elapsed.TotalMilliseconds;
                drawBytes += after - before;
            }
        }

        Array.Sort(times);
        var renderer = host.Renderer!;
        Console.WriteLine($"window 1280x720, vsync off, msaa {(multisample ? "4x" : "off")}, {frames} frames after {warmup} warm-up");
        Console.WriteLine($"meshes drawn {renderer.MeshesDrawn}, culled {renderer.MeshesCulled}, mesh draw calls {renderer.MeshDrawCalls}");
        Console.WriteLine($"frame time median {times[frames / 2]:0.00} ms, p95 {times[(int)(frames * 0.95)]:0.00} ms, max {times[^1]:0.00} ms");
        Console.WriteLine($"drawing allocates {(double)drawBytes / frames:0.#} bytes/frame");
        Engine.Reset();
        return 0;
    }
}
