using Microsoft.Data.Sqlite;

namespace SchoolServer.Storage;

/// <summary>
/// The store of one school in one SQLite file. Game requests write through the single
/// <see cref="WriteQueue"/> and read on pooled connections of their own; the admin tool, a separate
/// process, writes directly (the file's busy timeout orders it against the running server).
/// Every statement takes its values as parameters.
/// </summary>
internal sealed partial class SqliteSchoolStore : ISchoolStore
{
    private readonly string _connectionString;
    private readonly bool _flushEveryCommit;
    private readonly SchoolServerOptions _options;
    private readonly TimeProvider _clock;
    private readonly Lazy<WriteQueue> _writer;

    /// <summary>Opens (creating and migrating) the database named by the options.</summary>
    public SqliteSchoolStore(SchoolServerOptions options, TimeProvider? clock = null)
    {
        _options = options;
        _clock = clock ?? TimeProvider.System;
        _flushEveryCommit = options.FlushEveryCommit;
        _connectionString = SqliteDatabase.ConnectionString(options.DatabasePath);
        SqliteDatabase.Migrate(_connectionString);
        // Made on first use (the admin tool never writes through it), by exactly one thread.
        _writer = new Lazy<WriteQueue>(() => new WriteQueue(_connectionString, _flushEveryCommit), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath => new SqliteConnectionStringBuilder(_connectionString).DataSource;

    /// <inheritdoc/>
    public string Location => DatabasePath;

    private WriteQueue Writer => _writer.Value;

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private SqliteConnection OpenConnection() => SqliteDatabase.Open(_connectionString, _flushEveryCommit);

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    // Statements of the writer's units, prepared once; used only on the writer thread.
    private readonly Dictionary<string, SqliteCommand> _writerStatements = new(StringComparer.Ordinal);

    /// <summary>A reusable prepared statement on the writer connection with the given values bound. Not to be disposed.</summary>
    private SqliteCommand Prepared(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        if (!_writerStatements.TryGetValue(sql, out var command) || command.Connection != connection)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
            _writerStatements[sql] = command;
        }
        for (int i = 0; i < parameters.Length; i++) command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
        return command;
    }

    private int ExecutePrepared(SqliteConnection connection, string sql, params (string, object?)[] parameters) =>
        Prepared(connection, sql, parameters).ExecuteNonQuery();

    private static int Execute(SqliteConnection connection, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Commits queued writes and releases the file.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_writer.IsValueCreated) await _writer.Value.DisposeAsync().ConfigureAwait(false);
        // Release pooled handles so the file can be moved or deleted once the server stops.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
