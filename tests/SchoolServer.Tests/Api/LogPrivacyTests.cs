/*
 * Starts a real server with a log provider that gathers each message in a queue, then searches the
 * queue. One test sends good, failed and broken requests and checks that no password or session id
 * was logged. The other sends star documents with hostile member names and compares the one
 * refusal line with its expected escaped and shortened form. The server's threads write to the
 * queue while the test reads it, so it must be a concurrent one.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace SchoolServer.Tests.Api;

/// <summary>The server's log never holds a password or a session id.</summary>
public sealed class LogPrivacyTests
{
    [Fact]
    public async Task Passwords_and_session_ids_stay_out_of_the_log()
    {
        var lines = new ConcurrentQueue<string>();
        // The random folder name gives each run its own database, so parallel runs do not meet.
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The block form stops the server before the folder is deleted below; an open database
        // file could block the deletion. The Trace level lets the most detailed messages through
        // to the search.
        await using (var server = await SchoolServerHost.StartAsync(Path.Combine(folder, "log.db"), null,
                         logging => logging.AddProvider(new CollectingProvider(lines)).SetMinimumLevel(LogLevel.Trace)))
        {
            // The slash after "api" matters: without it, a relative path would replace "api"
            // instead of being added to it.
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            var options = new SchoolServerOptions();
            async Task<string> Post(string path, params (string, string)[] fields)
            {
                using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(x => new KeyValuePair<string, string>(x.Item1, x.Item2))));
                return await reply.Content.ReadAsStringAsync();
            }
            string login = await Post("game/login", ("gameNo", "4"), ("loginId", options.GuestLoginId), ("loginPw", options.GuestPassword));
            string uuid = System.Text.Json.JsonDocument.Parse(login).RootElement.GetProperty("data").GetProperty("uuid").GetString()!;
            // A mistyped password is often nearly the right one, so failed attempts have to stay
            // out of the log too.
            await Post("game/login", ("gameNo", "4"), ("loginId", options.GuestLoginId), ("loginPw", "typo-Secret-9"));
            await Post("game/userInfo", ("gameNo", "4"), ("uuid", uuid));
            // This userNo does not match the session and the next post's starData is not JSON, so
            // the log of refused requests carrying a real uuid is covered as well.
            await Post("game/over", ("userNo", "x"), ("gameNo", "4"), ("uuid", uuid));
            await Post("game/prog/detail/save", ("gameId", "4"), ("starData", "broken"), ("uuid", uuid));

            // Without this check, a collector that received nothing would let the next assertion
            // pass on an empty queue.
            Assert.NotEmpty(lines);
            Assert.DoesNotContain(lines, line => line.Contains(uuid) || line.Contains(options.GuestPassword) || line.Contains("typo-Secret-9"));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each pair holds a raw member name and its logged form. A backslash is doubled, so a typed \n
    /// cannot be mistaken for an escaped line break. The last pair shows the cut at 200 characters:
    /// the 19 of "unexpected member '" plus 181 x's are kept, and of the 60,020 in all, 59,820 are
    /// left out, closing quote included.
    /// </summary>
    public static TheoryData<string, string> RefusedMemberNames => new()
    {
        { "a\nforged: user 1 signed in", @"unexpected member 'a\nforged: user 1 signed in'" },
        { "\u001b[31mred\r\t\u0000", @"unexpected member '\u001B[31mred\r\t\u0000'" },
        { @"back\slash", @"unexpected member 'back\\slash'" },
        { "line\u2028break", @"unexpected member 'line\u2028break'" },
        { new string('x', 60_000), "unexpected member '" + new string('x', 181) + "…(59820 more)" },
    };

    [Theory]
    [MemberData(nameof(RefusedMemberNames))]
    public async Task A_refused_star_member_name_is_logged_on_one_short_line_with_control_characters_escaped(string name, string logged)
    {
        var lines = new ConcurrentQueue<string>();
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await using (var server = await SchoolServerHost.StartAsync(Path.Combine(folder, "log.db"), null,
                         logging => logging.AddProvider(new CollectingProvider(lines)).SetMinimumLevel(LogLevel.Trace)))
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            // Serialize escapes the name into valid JSON, so the parser gets exactly the raw name
            // and refuses it as an unexpected member, not as broken JSON.
            string starData = "{" + System.Text.Json.JsonSerializer.Serialize(name) + ":{}}";
            using var reply = await http.PostAsync("game/prog/detail/save", new FormUrlEncodedContent(
                [new("gameId", "4"), new("starData", starData), new("uuid", "x")]));
            // The uuid "x" was never issued, yet the answer is -3 and not -1: the star document is
            // checked before the session.
            Assert.Contains("\"code\":-3", await reply.Content.ReadAsStringAsync());
            // Single fails on no match or several, and the equality covers the whole entry, so
            // nothing may follow the shortened message.
            Assert.Equal("star document refused: " + logged, Assert.Single(lines, line => line.StartsWith("star document refused")));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Loggers of all categories share the test's one queue, so framework messages are searched
    /// along with the server's own.
    /// </summary>
    private sealed class CollectingProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Collector(lines);
        public void Dispose() { }
    }

    private sealed class Collector(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Leaves filtering to the minimum level set on the logging builder.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Adds the exception's text, because a secret could also reach a log through an exception
        /// message. A null exception adds nothing.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + exception);
    }
}
