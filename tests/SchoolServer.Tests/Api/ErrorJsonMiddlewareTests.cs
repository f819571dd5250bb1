/*
 * Drives the error middleware directly, with a next step that throws and a logger that records,
 * and checks the reply status and the log entries. Failures supplies the exceptions together with
 * whether the log should carry the exception object, which is what makes a logger print a stack
 * trace.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SchoolServer.Api;

namespace SchoolServer.Tests.Api;

/// <summary>What an unhandled failure of a request leaves in the log.</summary>
public sealed class ErrorJsonMiddlewareTests
{
    /// <summary>
    /// Keeps the formatted text and the exception apart, so a test can tell a message that mentions
    /// a failure from an entry that carries its stack trace.
    /// </summary>
    private sealed class Recorder : ILogger<ErrorJsonMiddleware>
    {
        public List<(LogLevel Level, string Message, Exception? Exception)> Entries { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Entries.Add((logLevel, formatter(state, exception), exception));
    }

    /// <summary>
    /// The third row wraps a SQLite error in another exception type, so the middleware has to look
    /// at the inner exception as well as the outer one.
    /// </summary>
    public static TheoryData<Exception, bool> Failures => new()
    {
        // the failure, whether it is logged with its stack trace
        { new SqliteException("SQLite Error 13: 'database or disk is full'.", 13), false },
        { new IOException("No space left on device"), false },
        { new InvalidOperationException("wrapped", new SqliteException("SQLite Error 10: 'disk I/O error'.", 10)), false },
        { new InvalidOperationException("a fault of the server's own"), true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failure_of_the_disk_or_database_is_one_line_per_request_and_any_other_keeps_its_stack_trace(Exception failure, bool withStack)
    {
        var log = new Recorder();
        var middleware = new ErrorJsonMiddleware(_ => throw failure, log);

        // Three requests with the same failure must give three entries, so repeats are neither
        // merged nor dropped. InvokeAsync has to return normally with status 500 each time; an
        // escaping exception would fail the test here.
        for (var i = 0; i < 3; i++)
        {
            var context = new DefaultHttpContext();
            context.Request.Path = "/api/game/prog/save";
            context.Response.Body = new MemoryStream();
            await middleware.InvokeAsync(context);
            Assert.Equal(StatusCodes.Status500InternalServerError, context.Response.StatusCode);
        }

        Assert.Equal(3, log.Entries.Count);
        foreach (var (level, message, exception) in log.Entries)
        {
            Assert.Equal(LogLevel.Error, level);
            Assert.StartsWith("request to /api/game/prog/save failed", message);
            Assert.Equal(withStack, exception is not null);
            Assert.DoesNotContain('\n', message);
            if (!withStack)
                Assert.Contains(failure.InnerException?.Message ?? failure.Message, message + failure.Message);
        }
    }
}
