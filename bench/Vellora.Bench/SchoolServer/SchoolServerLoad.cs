/*
 * Run creates one temporary folder and runs the throughput phase, then the crash rounds, each on a
 * newly seeded database file with its own server process. Both phases prepare alike: Seed fills
 * the file through the admin tool, ServerProcess starts the server on it, and SignInAll turns the
 * seeded logins into Pupil records whose uuid and userNo go into the later requests. Seed and
 * SignInAll build logins and passwords by the same pattern, so the two must change together.
 * Throughput then measures with Drive, while Crash runs its own send loop because it needs sent
 * and acknowledged counts per pupil to compare with the stored rows.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using SchoolServer.Admin;

namespace Vellora.Bench.SchoolServer;

/// <summary>
/// Load and crash test of the school server, over loopback only, bounded in time:
/// <c>school-load [--clients 64] [--seconds 30] [--sync full|normal] [--rounds 3] [--no-throughput] [--no-crash] [--postgres]</c>;
/// <c>school-load --knee</c> finds where SQLite and one and two PostgreSQL instances saturate (see <see cref="SchoolLoadKnee"/>).
/// With <c>--postgres</c> the same on a temporary PostgreSQL server with one and then two server
/// instances (see <see cref="PostgresLoad"/>).
/// Throughput: every client signs in as its own pupil and sends "game/over" (then
/// "game/prog/detail/save") back to back for the given time; prints requests/s and latency
/// percentiles against the goal of 3,000 requests/s with p99 under 20 ms. Crash: clients write
/// stage results and session reports; the server process is killed hard in the middle; every
/// request answered with code 1 must then be in the file.
/// </summary>
internal static class SchoolServerLoad
{
    public static int Run(string[] args)
    {
        // The first match decides, so --knee wins when --postgres is given as well.
        if (args.Contains("--knee")) return SchoolLoadKnee.Run(args);
        if (args.Contains("--postgres")) return PostgresLoad.Run(args);
        // A number out of range is clamped, so --clients 1000 gives 256 and 0 gives 1. Text that
        // IntOption can't parse, such as -5, gives the default 64 instead.
        int clients = Math.Clamp(IntOption(args, "--clients", 64), 1, 256);
        int seconds = Math.Clamp(IntOption(args, "--seconds", 30), 1, 120);
        int rounds = Math.Clamp(IntOption(args, "--rounds", 3), 1, 10);
        // Only the exact word "normal" turns flushing off; a missing or different value keeps it
        // on.
        bool flush = !(Option(args, "--sync") is "normal");
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Console.WriteLine($"school server load: {clients} clients, synchronous={(flush ? "FULL" : "NORMAL")}, {Environment.ProcessorCount} cores");
        bool ok = true;
        try
        {
            // A missed throughput goal doesn't stop the crash rounds: &= still runs the right-hand
            // side and only makes the exit code 1.
            if (!args.Contains("--no-throughput")) ok &= Throughput(folder, clients, seconds, flush).GetAwaiter().GetResult();
            if (!args.Contains("--no-crash"))
                for (int round = 1; round <= rounds; round++)
                    ok &= Crash(folder, clients, flush, round).GetAwaiter().GetResult();
        }
        finally
        {
            // Pooled connections can keep the database files open, so they are released before the
            // folder is deleted. An IOException during the cleanup is ignored and leaves the exit
            // code as it was.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return ok ? 0 : 1;
    }

    private static async Task<bool> Throughput(string folder, int clients, int seconds, bool flush)
    {
        string db = Path.Combine(folder, "throughput.db");
        Seed(db, clients, folder);
        using var server = await ServerProcess.StartAsync(db, flush);
        using var http = NewClient(clients);
        var pupils = await SignInAll(http, server.ApiRoot, clients);

        bool met = true;
        foreach (string path in new[] { "game/over", "game/prog/detail/save" })
        {
            // The second argument is the pupil's request counter. Only the star upload uses it, to
            // vary the document; "game/over" repeats the same fields.
            Func<Pupil, int, IEnumerable<KeyValuePair<string, string>>> form = path == "game/over"
                ? (p, _) => [new("userNo", p.UserNo), new("gameNo", "4"), new("uuid", p.Uuid)]
                : (p, i) => [new("gameId", "4"), new("starData", StarDocument(i)), new("uuid", p.Uuid)];
            await Drive(http, [server.ApiRoot], path, pupils, form, TimeSpan.FromSeconds(2)); // warm-up
            var result = await Drive(http, [server.ApiRoot], path, pupils, form, TimeSpan.FromSeconds(seconds));
            // Count includes failed requests, so the rate alone could be reached by fast errors;
            // Failed == 0 rules that out.
            bool goal = result.PerSecond >= 3000 && result.P99 < 20 && result.Failed == 0;
            met &= goal;
            Console.WriteLine(
                $"{path,-22} {result.Count,8} requests in {result.Elapsed.TotalSeconds:F1} s = {result.PerSecond,7:F0} req/s  " +
                $"p50 {result.P50:F2} ms  p99 {result.P99:F2} ms  max {result.Max:F1} ms  failed {result.Failed}  " +
                (goal ? "goal met" : "GOAL MISSED"));
        }
        return met;
    }

    /// <summary>
    /// The round passes when, for each pupil, acknowledged &lt;= stored &lt;= sent. With 101 sent
    /// and 100 acknowledged, 100 or 101 rows are fine, 99 means a lost write and 102 a row nobody
    /// sent. This relies on the fresh database and on each accepted request adding one row.
    /// </summary>
    private static async Task<bool> Crash(string folder, int clients, bool flush, int round)
    {
        string db = Path.Combine(folder, $"crash{round}.db");
        Seed(db, clients, folder);
        var server = await ServerProcess.StartAsync(db, flush);
        long acked = 0;
        // Each task touches only its own slot, so these counters need no locking; the shared total
        // acked does.
        var perPupil = new (long Sent, long Acked)[clients];
        List<Pupil> pupils;
        using (var http = NewClient(clients))
        {
            pupils = await SignInAll(http, server.ApiRoot, clients);
            // Upper bound for the send loops. The kill comes much earlier, 1,000 to 2,499 ms after
            // sign-in, while the clients are still writing.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var killAfter = TimeSpan.FromMilliseconds(1000 + Random.Shared.Next(1500));
            var killer = Task.Run(async () =>
            {
                await Task.Delay(killAfter);
                server.KillHard();
            });
            await Task.WhenAll(pupils.Select((p, i) => Task.Run(async () =>
            {
                // Even pupils record stage results, odd ones session reports.
                string path = i % 2 == 0 ? "game/prog/save" : "game/over";
                while (!stop.IsCancellationRequested)
                {
                    var fields = new List<KeyValuePair<string, string>> { new("userNo", p.UserNo), new("gameNo", "4"), new("uuid", p.Uuid) };
                    if (i % 2 == 0) fields.AddRange([new("grade", "3"), new("stageNum", "1"), new("level", "2")]);
                    // Counted before sending, because the server may store a row and die before
                    // its reply arrives. Counted afterwards, such a row would look like one never
                    // sent. As the loop ends at the first failure, Sent is at most one above
                    // Acked.
                    perPupil[i].Sent++;
                    try
                    {
                        using var reply = await http.PostAsync(new Uri(server.ApiRoot, path), new FormUrlEncodedContent(fields), stop.Token);
                        if (Code(await reply.Content.ReadAsStringAsync(stop.Token)) != 1) break;
                        perPupil[i].Acked++;
                        Interlocked.Increment(ref acked);
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                    {
                        break; // the server is gone
                    }
                }
            })));
            // The clients may all have stopped before the delay is over, so the kill itself is
            // awaited too; a failure in it surfaces here.
            await killer;
        }
        // Waits for the process to end, so that the file is examined only after the server has let
        // go of it.
        server.Dispose();

        // Open the file as it was left: SQLite replays the write-ahead log.
        int lost = 0, extra = 0;
        long stored = 0;
        using (var connection = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            connection.Open();
            for (int i = 0; i < clients; i++)
            {
                using var command = connection.CreateCommand();
                // The even and odd split must match the paths chosen in the send loop, or the
                // counts come from the wrong table.
                command.CommandText = i % 2 == 0
                    ? "SELECT COUNT(*) FROM stage_results r JOIN users u ON u.id = r.user_id WHERE u.user_no = $no"
                    : "SELECT COUNT(*) FROM session_reports r JOIN users u ON u.id = r.user_id WHERE u.user_no = $no";
                command.Parameters.AddWithValue("$no", pupils[i].UserNo);
                long count = (long)command.ExecuteScalar()!;
                stored += count;
                if (count < perPupil[i].Acked) lost++;
                if (count > perPupil[i].Sent) extra++;
            }
        }
        // A round without a single acknowledged write would prove nothing, so it counts as failed.
        bool ok = lost == 0 && extra == 0 && acked > 0;
        Console.WriteLine($"crash round {round}: killed after {acked} acknowledged writes; {stored} rows in the file; " +
                          $"pupils with lost writes {lost}, with unsent rows {extra}: {(ok ? "every acknowledged write kept" : "FAILED")}");
        return ok;
    }

    internal sealed record Pupil(string Uuid, string UserNo);

    internal sealed record Result(long Count, long Failed, TimeSpan Elapsed, double P50, double P99, double Max)
    {
        public double PerSecond => Count / Elapsed.TotalSeconds;
    }

    /// <summary>Every pupil sends the request back to back for the duration, pupil c to server c modulo the servers.</summary>
    internal static async Task<Result> Drive(HttpClient http, IReadOnlyList<Uri> apis, string path, List<Pupil> pupils,
        Func<Pupil, int, IEnumerable<KeyValuePair<string, string>>> form, TimeSpan duration)
    {
        // One list per pupil, filled only by that pupil's task and merged after all have finished,
        // so recording a latency takes no lock.
        var latencies = new List<double>[pupils.Count];
        long failed = 0;
        var clock = Stopwatch.StartNew();
        var deadline = duration;
        await Task.WhenAll(pupils.Select((p, c) => Task.Run(async () =>
        {
            var uri = new Uri(apis[c % apis.Count], path);
            var mine = latencies[c] = new List<double>(1 << 16);
            // The deadline is checked only between requests; one already under way is finished and
            // counted.
            for (int i = 0; clock.Elapsed < deadline; i++)
            {
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await http.PostAsync(uri, new FormUrlEncodedContent(form(p, i)));
                    if (Code(await reply.Content.ReadAsStringAsync()) != 1) Interlocked.Increment(ref failed);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failed);
                }
                // Failed requests are timed as well, so they are part of Count and of the
                // percentiles.
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })));
        // Read after the last reply, so the rate is divided by the real time, including requests
        // that ran past the deadline.
        var elapsed = clock.Elapsed;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Takes the element at the truncated index of the sorted list: for 150 latencies, 0.99
        // gives 148.5 and so index 148. The Min keeps q = 1 inside the array.
        double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Result(all.Length, failed, elapsed, At(0.50), At(0.99), all.Length == 0 ? 0 : all[^1]);
    }

    private static void Seed(string db, int pupils, string folder) => Seed(["--db", db], pupils, folder);

    /// <summary>A school with the pupils p0, p1 … (password pw-N-bench), through the admin tool on the database the options name.</summary>
    internal static void Seed(string[] database, int pupils, string folder)
    {
        // The school comes first because the imported rows refer to it by the name Bench.
        Check(AdminTool.Run(["add-school", .. database, "--name", "Bench"], TextWriter.Null, Console.Error));
        var csv = new StringBuilder("login,password,name,school,grade,class,number\n");
        // Classes hold 99 pupils: i = 98 is class 1, number 99, and i = 99 is class 2, number 1.
        for (int i = 0; i < pupils; i++)
            csv.Append(CultureInfo.InvariantCulture, $"p{i},pw-{i}-bench,Pupil {i},Bench,3,{1 + i / 99},{1 + i % 99}\n");
        string file = Path.Combine(folder, "pupils.csv");
        File.WriteAllText(file, csv.ToString());
        Check(AdminTool.Run(["import-users", .. database, file], TextWriter.Null, Console.Error));
        SqliteConnection.ClearAllPools();

        static void Check(int code)
        {
            if (code != 0) throw new InvalidOperationException("seeding the database failed");
        }
    }

    /// <summary>
    /// Slot i holds the pupil with login p{i}, whatever order the parallel sign-ins finish in. A
    /// reply without the expected fields throws and ends the run.
    /// </summary>
    internal static async Task<List<Pupil>> SignInAll(HttpClient http, Uri api, int count)
    {
        var pupils = new Pupil[count];
        await Parallel.ForAsync(0, count, async (i, token) =>
        {
            using var login = await http.PostAsync(new Uri(api, "game/login"),
                new FormUrlEncodedContent([new("gameNo", "4"), new("loginId", $"p{i}"), new("loginPw", $"pw-{i}-bench")]), token);
            using var loginJson = JsonDocument.Parse(await login.Content.ReadAsStringAsync(token));
            string uuid = loginJson.RootElement.GetProperty("data").GetProperty("uuid").GetString()!;
            using var info = await http.PostAsync(new Uri(api, "game/userInfo"),
                new FormUrlEncodedContent([new("gameNo", "4"), new("uuid", uuid)]), token);
            using var infoJson = JsonDocument.Parse(await info.Content.ReadAsStringAsync(token));
            pupils[i] = new Pupil(uuid, infoJson.RootElement.GetProperty("data").GetProperty("userNo").GetString()!);
        });
        return [.. pupils];
    }

    // A grade's worth of stages, changing with every upload so that each merge has work to do.
    internal static string StarDocument(int i)
    {
        // For i = 0 the first stage is [1,2,1,0,0,3], for i = 1 it is [2,3,1,1,1,0]. Values stay
        // within 0 to 3, and the documents repeat after 12 uploads.
        var text = new StringBuilder("{\"grade3\":{");
        for (int s = 1; s <= 6; s++)
            text.Append(s == 1 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"\"stage{s}\":[{(i + s) % 4},{(i + 2 * s) % 4},{(i / 3 + s) % 4},{i % 2},{(s * i) % 4},{(i + 3 * s) % 4}]");
        return text.Append("}}").ToString();
    }

    /// <summary>
    /// With fewer connections than clients, requests would queue inside HttpClient and the wait
    /// would be measured as server latency.
    /// </summary>
    internal static HttpClient NewClient(int clients) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = clients,
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
    }) { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// A reply without "code" yields 0, which callers treat as not accepted because they compare
    /// with 1. Text that isn't JSON throws.
    /// </summary>
    internal static int Code(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.TryGetProperty("code", out var code) ? code.GetInt32() : 0;
    }

    internal static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign, a space or a thousands separator leads to
    /// the fallback.
    /// </summary>
    internal static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : fallback;
}
