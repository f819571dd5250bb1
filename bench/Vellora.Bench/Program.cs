using BenchmarkDotNet.Running;
using Vellora.Bench.Orla;
using Vellora.Bench.SchoolServer;

namespace Vellora.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "frame-alloc": a quick count of bytes allocated per steady-state frame, without the full harness.
        if (args.Length > 0 && args[0] == "frame-alloc")
        {
            FrameAllocation.Report();
            return 0;
        }

        // "school-load" is a load and crash test of the school server, not a BenchmarkDotNet run.
        if (args.Length > 0 && args[0] == "school-load")
            return SchoolServerLoad.Run(args[1..]);

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
