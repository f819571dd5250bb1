using BenchmarkDotNet.Running;
using Vellora.Bench.SchoolServer;

namespace Vellora.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "school-load" is a load and crash test of the school server, not a BenchmarkDotNet run.
        if (args.Length > 0 && args[0] == "school-load") return SchoolServerLoad.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
