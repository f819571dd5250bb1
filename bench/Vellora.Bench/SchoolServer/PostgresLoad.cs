using System.Diagnostics;
using Npgsql;
using Stars = Vellora.Protocol.StarGrid;
using static Vellora.Bench.SchoolServer.SchoolServerLoad;

namespace Vellora.Bench.SchoolServer;

/// <summary>
/// <c>school-load --postgres</c>: the school server on a temporary PostgreSQL server (default
/// durability: every commit flushed), loopback only. Throughput: "game/over" and
/// "game/prog/detail/save" from every client for the given time, first through one server
/// instance, then through two on the same database with the clients split between them; prints
/// requests/s, p50/p99 and the ratio, against the goal of two instances giving at least 1.6 times
/// one with p99 under 20 ms. Faults: clients write stage results, session reports and star
/// documents through two instances; one is killed with SIGKILL mid-burst and its clients carry on
/// through the other with the same sessions; afterwards every acknowledged write must be in the
/// database, and no star count any client read may ever have gone down.
/// <c>--cores N</c> (default 2) runs each instance on N processors of its own, as on a machine of
/// that size, and the database and the clients on the rest, so that a second instance adds what a
/// second machine would; <c>--cores 0</c> lets everything share every processor.
/// </summary>
internal static class PostgresLoad
{
    private static string?[] s_instanceCpus = [null, null];
    private static string? s_restCpus;

    public static int Run(string[] args)
    {
        int clients = Math.Clamp(IntOption(args, "--clients", 64), 2, 256);
        int seconds = Math.Clamp(IntOption(args, "--seconds", 20), 1, 120);
        int rounds = Math.Clamp(IntOption(args, "--rounds", 3), 1, 10);
        // Pinning needs Linux's taskset; elsewhere everything shares the processors.
        int cores = OperatingSystem.IsLinux() ? Math.Clamp(IntOption(args, "--cores", 2), 0, Environment.ProcessorCount / 3) : 0;
        if (cores > 0 && OperatingSystem.IsLinux())
        {
            s_instanceCpus = [$"0-{cores - 1}", $"{cores}-{2 * cores - 1}"];
            s_restCpus = $"{2 * cores}-{Environment.ProcessorCount - 1}";
            long mask = 0;
            for (int cpu = 2 * cores; cpu < Environment.ProcessorCount && cpu < 64; cpu++) mask |= 1L << cpu;
            Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
        }
        Console.WriteLine($"school server load on PostgreSQL: {clients} clients, {Environment.ProcessorCount} cores, " +
                          (cores > 0 ? $"each instance on {cores} of its own (processors {string.Join(" and ", s_instanceCpus)}), database and clients on {s_restCpus}"
                                     : "clients, instances and database sharing them all"));
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        bool ok = true;
        try
        {
            using var postgres = PostgresProcess.Start(s_restCpus);
            if (!args.Contains("--no-throughput")) ok &= Throughput(postgres, folder, clients, seconds).GetAwaiter().GetResult();
            if (!args.Contains("--no-crash"))
                for (int round = 1; round <= rounds; round++)
                    ok &= Failover(postgres, folder, clients, round).GetAwaiter().GetResult();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return ok ? 0 : 1;
    }

    private static async Task<bool> Throughput(PostgresProcess postgres, string folder, int clients, int seconds)
    {
        string database = postgres.CreateDatabase();
        Seed(["--postgres", database], clients, folder);
        using var first = await ServerProcess.StartPostgresAsync(database, s_instanceCpus[0]);
        using var http = NewClient(clients);
        var pupils = await SignInAll(http, first.ApiRoot, clients);

        var paths = new[] { "game/over", "game/prog/detail/save" };
        Func<Pupil, int, IEnumerable<KeyValuePair<string, string>>> Form(string path) => path == "game/over"
            ? (p, _) => [new("userNo", p.UserNo), new("gameNo", "4"), new("uuid", p.Uuid)]
            : (p, i) => [new("gameId", "4"), new("starData", StarDocument(i)), new("uuid", p.Uuid)];

        var one = new Dictionary<string, Result>();
        foreach (string path in paths)
        {
            await Drive(http, [first.ApiRoot], path, pupils, Form(path), TimeSpan.FromSeconds(2)); // warm-up
            one[path] = await Drive(http, [first.ApiRoot], path, pupils, Form(path), TimeSpan.FromSeconds(seconds));
            Print("1 instance ", path, one[path], null);
        }

        // The same sessions through two instances: they live in the database, not in a server.
        using var second = await ServerProcess.StartPostgresAsync(database, s_instanceCpus[1]);
        bool met = true;
        foreach (string path in paths)
        {
            await Drive(http, [first.ApiRoot, second.ApiRoot], path, pupils, Form(path), TimeSpan.FromSeconds(2));
            var two = await Drive(http, [first.ApiRoot, second.ApiRoot], path, pupils, Form(path), TimeSpan.FromSeconds(seconds));
            double ratio = two.PerSecond / one[path].PerSecond;
            bool goal = ratio >= 1.6 && two.P99 < 20 && two.Failed == 0;
            met &= goal;
            Print("2 instances", path, two, $"x{ratio:F2} of one  {(goal ? "goal met" : "GOAL MISSED")}");
        }
        return met;
    }

    private static void Print(string setup, string path, Result result, string? verdict) =>
        Console.WriteLine($"{setup} {path,-22} {result.Count,8} requests in {result.Elapsed.TotalSeconds:F1} s = {result.PerSecond,7:F0} req/s  " +
                          $"p50 {result.P50:F2} ms  p99 {result.P99:F2} ms  max {result.Max:F1} ms  failed {result.Failed}  {verdict}");

    /// <summary>What one client sent and had acknowledged, per kind of write.</summary>
    private sealed class Ledger
    {
        public long SavesSent, SavesAcked, ReportsSent, ReportsAcked, Reads, Regressions;
        public readonly Stars StarsSent = new(), StarsAcked = new();
        public Stars LastRead = new();
    }

    private static async Task<bool> Failover(PostgresProcess postgres, string folder, int clients, int round)
    {
        string database = postgres.CreateDatabase();
        Seed(["--postgres", database], clients, folder);
        var doomed = await ServerProcess.StartPostgresAsync(database, s_instanceCpus[0]);
        using var survivor = await ServerProcess.StartPostgresAsync(database, s_instanceCpus[1]);
        var ledgers = Enumerable.Range(0, clients).Select(_ => new Ledger()).ToArray();
        long acked = 0, failedOver = 0;
        var killAfter = TimeSpan.FromMilliseconds(1000 + Random.Shared.Next(1500));
        List<Pupil> pupils;
        using (var http = NewClient(clients))
        {
            pupils = await SignInAll(http, survivor.ApiRoot, clients);
            var clock = Stopwatch.StartNew();
            var killer = Task.Run(async () =>
            {
                await Task.Delay(killAfter);
                doomed.KillHard();
            });
            await Task.WhenAll(pupils.Select((p, c) => Task.Run(async () =>
            {
                var ledger = ledgers[c];
                var random = new Random(c * 7919 + round);
                // Half the clients start on the instance that will be killed.
                var api = c % 2 == 0 ? doomed.ApiRoot : survivor.ApiRoot;
                for (int i = 0; clock.Elapsed < TimeSpan.FromSeconds(6); i++)
                {
                    int kind = i % 4; // save, report, stars, read back
                    Stars? upload = kind == 2 ? RandomStars(random) : null;
                    List<KeyValuePair<string, string>> fields = kind switch
                    {
                        0 => [new("userNo", p.UserNo), new("gameNo", "4"), new("grade", "3"), new("stageNum", "1"), new("level", "2"), new("uuid", p.Uuid)],
                        1 => [new("userNo", p.UserNo), new("gameNo", "4"), new("uuid", p.Uuid)],
                        2 => [new("gameId", "4"), new("starData", upload!.ToJson()), new("uuid", p.Uuid)],
                        _ => [new("uuid", p.Uuid), new("gameId", "4")],
                    };
                    string path = kind switch { 0 => "game/prog/save", 1 => "game/over", 2 => "game/prog/detail/save", _ => "game/get/prog/detail" };
                    // Retried like the game does, on the other instance once this one is gone.
                    for (int attempt = 0; ; attempt++)
                    {
                        if (kind == 0) ledger.SavesSent++;
                        if (kind == 1) ledger.ReportsSent++;
                        if (kind == 2) ledger.StarsSent.MergeFrom(upload!);
                        try
                        {
                            using var reply = await http.PostAsync(new Uri(api, path), new FormUrlEncodedContent(fields));
                            string body = await reply.Content.ReadAsStringAsync();
                            if (!reply.IsSuccessStatusCode || Code(body) != 1) throw new HttpRequestException($"{path}: {(int)reply.StatusCode} {body}");
                            if (kind == 0) ledger.SavesAcked++;
                            if (kind == 1) ledger.ReportsAcked++;
                            if (kind == 2) ledger.StarsAcked.MergeFrom(upload!);
                            if (kind == 3) CheckRead(ledger, body);
                            Interlocked.Increment(ref acked);
                            break;
                        }
                        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException && attempt < 60)
                        {
                            if (api != survivor.ApiRoot) Interlocked.Increment(ref failedOver);
                            api = survivor.ApiRoot;
                        }
                    }
                }
            })));
            await killer;
        }
        doomed.Dispose();

        // The database as the killed instance left it, against every client's ledger.
        int lost = 0, extra = 0, starsLost = 0, starsInvented = 0;
        long regressions = ledgers.Sum(l => l.Regressions), reads = ledgers.Sum(l => l.Reads);
        await using (var connection = new NpgsqlConnection(database))
        {
            await connection.OpenAsync();
            for (int c = 0; c < clients; c++)
            {
                await using var command = new NpgsqlCommand("""
                    SELECT (SELECT COUNT(*) FROM stage_results r WHERE r.user_id = u.id),
                           (SELECT COUNT(*) FROM session_reports r WHERE r.user_id = u.id),
                           (SELECT content FROM star_documents d WHERE d.user_id = u.id)
                    FROM users u WHERE u.user_no = @no
                    """, connection);
                command.Parameters.AddWithValue("no", pupils[c].UserNo);
                await using var reader = await command.ExecuteReaderAsync();
                await reader.ReadAsync();
                var ledger = ledgers[c];
                long saves = reader.GetInt64(0), reports = reader.GetInt64(1);
                if (saves < ledger.SavesAcked || reports < ledger.ReportsAcked) lost++;
                if (saves > ledger.SavesSent || reports > ledger.ReportsSent) extra++;
                Stars.TryParse(reader.IsDBNull(2) ? "{}" : reader.GetString(2), out var stored, out _);
                if (!Covers(stored, ledger.StarsAcked)) starsLost++;
                if (!Covers(ledger.StarsSent, stored)) starsInvented++;
            }
        }
        bool ok = lost == 0 && extra == 0 && starsLost == 0 && starsInvented == 0 && regressions == 0 && acked > 0 && failedOver > 0;
        Console.WriteLine($"failover round {round}: one of two instances killed after {killAfter.TotalSeconds:F1} s; {acked} acknowledged requests, " +
                          $"{failedOver} retried on the other; pupils with lost writes {lost}, with unsent rows {extra}, " +
                          $"with lost stars {starsLost}, with stars never sent {starsInvented}; star counts that went down in {reads} reads: " +
                          $"{regressions}: {(ok ? "every acknowledged write kept, no count went down" : "FAILED")}");
        return ok;
    }

    /// <summary>A fetched document must hold every acknowledged upload and never less than the fetch before.</summary>
    private static void CheckRead(Ledger ledger, string body)
    {
        using var json = System.Text.Json.JsonDocument.Parse(body);
        Stars.TryParse(json.RootElement.GetProperty("data").GetProperty("progDetailContent").GetString()!, out var read, out _);
        ledger.Reads++;
        if (!Covers(read, ledger.LastRead) || !Covers(read, ledger.StarsAcked)) ledger.Regressions++;
        ledger.LastRead = read;
    }

    /// <summary>True when every cell of <paramref name="document"/> is at least that of <paramref name="other"/>.</summary>
    private static bool Covers(Stars document, Stars other)
    {
        for (int g = 0; g < Stars.Grades; g++)
        for (int s = 0; s < Stars.Stages; s++)
        for (int l = 0; l < Stars.Levels; l++)
            if (document[g, s, l] < other[g, s, l]) return false;
        return true;
    }

    private static Stars RandomStars(Random random)
    {
        int stage = 1 + random.Next(Stars.Stages);
        string cells = string.Join(',', Enumerable.Range(0, Stars.Levels).Select(_ => random.Next(Stars.MaxStars + 1)));
        Stars.TryParse($"{{\"grade3\":{{\"stage{stage}\":[{cells}]}}}}", out var document, out _);
        return document;
    }
}
