using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace SchoolServer.Storage;

/// <summary>
/// The server's only writer. Requests hand it a unit of work; one loop runs the units waiting at
/// that moment in a single transaction (group commit), each inside its own savepoint, and answers
/// every caller only after that transaction has been committed. With synchronous=FULL this costs
/// one disk flush per batch rather than one per request, and a caller never hears "done" for
/// data that is not yet in the file.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;
    private const int SQLITE_CORRUPT = 11, SQLITE_FULL = 13, SQLITE_IOERR = 10;

    private readonly Channel<IWork> _channel = Channel.CreateUnbounded<IWork>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _connection;
    private readonly Thread _thread;
    private readonly SqliteCommand _begin, _savepoint, _release, _rollbackUnit, _commit;

    public WriteQueue(string connectionString, bool flushEveryCommit)
    {
        _connection = SqliteDatabase.Open(connectionString, flushEveryCommit);
        _begin = Statement("BEGIN IMMEDIATE;");
        _savepoint = Statement("SAVEPOINT unit;");
        _release = Statement("RELEASE unit;");
        _rollbackUnit = Statement("ROLLBACK TO unit; RELEASE unit;");
        _commit = Statement("COMMIT;");
        // A dedicated thread: the loop blocks on SQLite and must not hold a thread-pool thread.
        _thread = new Thread(Run) { IsBackground = true, Name = "school-db-writer" };
        _thread.Start();
    }

    /// <summary>Queues work; the task completes with its result once the work is committed, or faults.</summary>
    public Task<T> RunAsync<T>(Func<SqliteConnection, T> work)
    {
        var item = new Work<T>(work);
        if (!_channel.Writer.TryWrite(item))
            return Task.FromException<T>(new ObjectDisposedException(nameof(WriteQueue)));
        return item.Completion.Task;
    }

    private void Run()
    {
        var batch = new List<IWork>(MaxBatch);
        var reader = _channel.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
            RunBatch(batch);
        }
        _connection.Dispose();
    }

    private void RunBatch(List<IWork> batch)
    {
        var done = new List<IWork>(batch.Count);
        try
        {
            _begin.ExecuteNonQuery();
            foreach (var work in batch)
            {
                _savepoint.ExecuteNonQuery();
                try
                {
                    work.Execute(_connection);
                    _release.ExecuteNonQuery();
                    done.Add(work);
                }
                catch (Exception e) when (e is not SqliteException { SqliteErrorCode: SQLITE_IOERR or SQLITE_FULL or SQLITE_CORRUPT })
                {
                    // Only this unit's changes are undone; the rest of the batch still commits.
                    _rollbackUnit.ExecuteNonQuery();
                    work.Fail(e);
                }
            }
            _commit.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            // The file refused the batch (disk full, I/O error): nothing of it is kept, every caller hears so.
            try { SqliteDatabase.Execute(_connection, "ROLLBACK;"); } catch (SqliteException) { }
            foreach (var work in batch) work.Fail(e);
            return;
        }
        foreach (var work in done) work.Succeed();
    }

    // Kept and reused: a statement prepared once costs nothing to run again.
    private SqliteCommand Statement(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        await Task.Run(_thread.Join).ConfigureAwait(false);
    }

    private interface IWork
    {
        void Execute(SqliteConnection connection);
        void Succeed();
        void Fail(Exception error);
    }

    private sealed class Work<T>(Func<SqliteConnection, T> work) : IWork
    {
        private T? _result;

        // Continuations run on the thread pool, never on the writer thread.
        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Execute(SqliteConnection connection) => _result = work(connection);
        public void Succeed() => Completion.TrySetResult(_result!);
        public void Fail(Exception error) => Completion.TrySetException(error);
    }
}
