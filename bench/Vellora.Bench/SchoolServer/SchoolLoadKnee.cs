using System.Diagnostics;
using System.Globalization;
using static Vellora.Bench.SchoolServer.SchoolServerLoad;

namespace Vellora.Bench.SchoolServer;

/// <summary>
/// <c>school-load --knee [--seconds 6]</c>: where each setup saturates — SQLite (one instance), PostgreSQL with one
/// instance and with two on the same database — with "game/over" from 64, 128, 256 and 512 clients back to back,
/// stopping a setup once its p99 passes 20 ms or its throughput stops rising (less than 5 % more). Each instance runs
/// on 2 processors of its own (Linux), the database and the load generator on the rest. For every step it prints
/// requests/s, p50/p99 and what each part used of its processors (from /proc: the instances, PostgreSQL's processes,
/// this load generator), and at each knee the part nearest its limit, or the database's commits when no part's
/// processors are near their limit while the latency grows. Loopback only.
/// </summary>
internal static class SchoolLoadKnee
{
    private static readonly int[] Levels = [64, 128, 256, 512];
    private const double P99Limit = 20;
    private const int InstanceCores = 2;

    private sealed record Step(int Clients, Result Result, double InstanceCpu, double DatabaseCpu, double GeneratorCpu);

    public static int Run(string[] args)
    {
        int seconds = Math.Clamp(IntOption(args, "--seconds", 6), 2, 60);
        string?[] instanceCpus = [null, null];
        string? restCpus = null;
        int restCores = Environment.ProcessorCount;
        if (OperatingSystem.IsLinux() && Environment.ProcessorCount >= 3 * InstanceCores)
        {
            instanceCpus = [$"0-{InstanceCores - 1}", $"{InstanceCores}-{2 * InstanceCores - 1}"];
            restCpus = $"{2 * InstanceCores}-{Environment.ProcessorCount - 1}";
            restCores = Environment.ProcessorCount - 2 * InstanceCores;
            long mask = 0;
            for (int cpu = 2 * InstanceCores; cpu < Environment.ProcessorCount && cpu < 64; cpu++) mask |= 1L << cpu;
            Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
        }

        Console.WriteLine($"school-load knee: game/over, {string.Join("/", Levels)} clients, {seconds} s a step, {Environment.ProcessorCount} processors" +
                          (restCpus is null ? ", all shared" : $", each instance on {InstanceCores} of its own, database and load generator on {restCores}"));
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-knee-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            int most = Levels[^1];
            string db = Path.Combine(folder, "knee.db");
            Seed(["--db", db], most, folder);
            Step sqlite;
            using (var server = ServerProcess.StartAsync(db, flushEveryCommit: true, instanceCpus[0]).GetAwaiter().GetResult())
                sqlite = Knee("SQLite, 1 instance", [server], null, seconds, InstanceCores, restCores);

            using var postgres = PostgresProcess.Start(restCpus);
            string database = postgres.CreateDatabase();
            Seed(["--postgres", database], most, folder);
            using var first = ServerProcess.StartPostgresAsync(database, instanceCpus[0]).GetAwaiter().GetResult();
            var one = Knee("PostgreSQL, 1 instance", [first], postgres, seconds, InstanceCores, restCores);
            using var second = ServerProcess.StartPostgresAsync(database, instanceCpus[1]).GetAwaiter().GetResult();
            var two = Knee("PostgreSQL, 2 instances", [first, second], postgres, seconds, 2 * InstanceCores, restCores);

            double ratio = two.Result.PerSecond / one.Result.PerSecond;
            bool goal = ratio >= 1.6 && two.Result.P99 <= P99Limit;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"knees: SQLite {sqlite.Result.PerSecond:F0} req/s at {sqlite.Clients} clients; PostgreSQL one instance {one.Result.PerSecond:F0} at {one.Clients}, " +
                $"two {two.Result.PerSecond:F0} at {two.Clients}: x{ratio:F2} of one, p99 {two.Result.P99:F1} ms ({(goal ? "goal met" : "goal missed")})"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    // Raises the clients until the p99 passes the limit or the throughput stops rising; the knee is the best step
    // within the limit (the first step when none is).
    private static Step Knee(string setup, ServerProcess[] servers, PostgresProcess? postgres, int seconds, int instanceCores, int restCores)
    {
        using var http = NewClient(Levels[^1]);
        var all = SignInAll(http, servers[0].ApiRoot, Levels[^1]).GetAwaiter().GetResult();
        var apis = servers.Select(s => s.ApiRoot).ToList();
        var steps = new List<Step>();
        Func<Pupil, int, IEnumerable<KeyValuePair<string, string>>> form = (p, _) => [new("userNo", p.UserNo), new("gameNo", "4"), new("uuid", p.Uuid)];
        foreach (int clients in Levels)
        {
            var pupils = all.Take(clients).ToList();
            Drive(http, apis, "game/over", pupils, form, TimeSpan.FromSeconds(1)).GetAwaiter().GetResult();
            var before = Cpu(servers, postgres);
            var clock = Stopwatch.StartNew();
            var result = Drive(http, apis, "game/over", pupils, form, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
            double wall = clock.Elapsed.TotalSeconds;
            var after = Cpu(servers, postgres);
            var step = new Step(clients, result, (after.Instances - before.Instances) / wall, (after.Database - before.Database) / wall,
                (after.Generator - before.Generator) / wall);
            steps.Add(step);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{setup,-24} {clients,4} clients: {result.PerSecond,7:F0} req/s  p50 {result.P50,6:F2} ms  p99 {result.P99,7:F2} ms  failed {result.Failed}  " +
                $"processors used: instances {step.InstanceCpu:F2}/{instanceCores}, database {step.DatabaseCpu:F2}, load generator {step.GeneratorCpu:F2} (of {restCores} shared)"));
            bool past = result.P99 > P99Limit;
            bool flat = steps.Count > 1 && result.PerSecond < 1.05 * steps[^2].Result.PerSecond;
            if (past || flat)
                break;
        }

        var within = steps.Where(s => s.Result.P99 <= P99Limit).ToList();
        var knee = within.Count > 0 ? within.MaxBy(s => s.Result.PerSecond)! : steps[0];
        // The step after the knee shows what stopped the growth.
        var last = steps[^1];
        var shares = new List<(string Part, double Share)>
        {
            ("the instances' processors", last.InstanceCpu / instanceCores),
            ("the load generator's processors", last.GeneratorCpu / restCores),
        };
        if (postgres is not null)
            shares.Add(("PostgreSQL's processors", last.DatabaseCpu / restCores));
        var nearest = shares.MaxBy(s => s.Share);
        string limit = nearest.Share >= 0.8
            ? $"{nearest.Part} ({nearest.Share:P0} used)"
            : $"the database's commits (no part above {nearest.Share:P0} of its processors while the latency grew)";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{setup,-24} knee at {knee.Clients} clients: {knee.Result.PerSecond:F0} req/s, p99 {knee.Result.P99:F2} ms; limited by {limit}"));
        return knee;
    }

    // Processor seconds so far: of the server instances, of PostgreSQL's main process and its children, of this process.
    private static (double Instances, double Database, double Generator) Cpu(ServerProcess[] servers, PostgresProcess? postgres)
    {
        double instances = servers.Sum(s => ProcessSeconds(s.Id));
        double database = 0;
        if (postgres?.ServerId is int main && OperatingSystem.IsLinux())
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid))
                    continue;
                var stat = Stat(pid);
                if (stat is not null && (pid == main || stat.Value.Parent == main))
                    database += stat.Value.Seconds;
            }
        }

        return (instances, database, Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds);
    }

    private static double ProcessSeconds(int pid) => Stat(pid)?.Seconds ?? 0;

    // utime + stime (fields 14 and 15 of /proc/PID/stat, in clock ticks of 1/100 s) and the parent (field 4).
    private static (double Seconds, int Parent)? Stat(int pid)
    {
        try
        {
            string text = File.ReadAllText($"/proc/{pid}/stat");
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return ((long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0,
                int.Parse(fields[1], CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
