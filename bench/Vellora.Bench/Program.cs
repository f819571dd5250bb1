using BenchmarkDotNet.Running;
using Vellora.Bench.Orla;

namespace Vellora.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "frame-alloc": a quick count of bytes allocated per steady-state frame, without the full harness.
        if (args.Length > 0 && args[0] == "frame-alloc")
        {
            FrameAllocation.Report();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
