using Npgsql;
using NpgsqlTypes;

namespace SchoolServer.Storage;

/// <summary>
/// The store in a PostgreSQL database that any number of server processes may share. Each game
/// request is one statement, so it commits or fails whole and needs no lock held across round
/// trips: the session check, the touch and the write run together, and a star upload is merged
/// into the stored document by the database itself under the row's lock. Login attempts on one
/// login ID are counted under a lock on that ID. Every statement takes its values as parameters.
/// </summary>
internal sealed partial class PostgresSchoolStore : ISchoolStore
{
    private readonly NpgsqlDataSource _source;
    private readonly SchoolServerOptions _options;
    private readonly TimeProvider _clock;
    private long _nextSessionSweep, _nextAttemptSweep;

    /// <summary>Connects to the database named by <see cref="SchoolServerOptions.Postgres"/> and migrates it.</summary>
    public PostgresSchoolStore(SchoolServerOptions options, TimeProvider? clock = null)
    {
        _options = options;
        _clock = clock ?? TimeProvider.System;
        Location = PostgresDatabase.Describe(options.Postgres);
        _source = PostgresDatabase.CreateDataSource(options.Postgres);
        try
        {
            PostgresDatabase.Migrate(_source);
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    /// <inheritdoc/>
    public string Location { get; }

    /// <summary>The pooled connections, for the copy from a SQLite file.</summary>
    internal NpgsqlDataSource Source => _source;

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private long SessionCutoff(long now) => now - (long)_options.SessionIdleTimeout.TotalMilliseconds;

    private static NpgsqlParameter Value(string name, NpgsqlDbType type, object? value) =>
        new(name, type) { Value = value ?? DBNull.Value };

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static int Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        params (string, object?)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        params (string, object?)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Closes the pooled connections.</summary>
    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
