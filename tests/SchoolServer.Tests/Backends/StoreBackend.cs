/*
 * Hides the difference between SQLite and PostgreSQL from the tests. CreateAsync makes a database
 * and wraps it in a TestDatabase built from admin tool arguments, a change to the server options,
 * a query function and a clean-up action. Those functions capture the path or connection string,
 * so later work goes through the TestDatabase without coming back to the backend.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace SchoolServer.Tests.Backends;

/// <summary>A database kind the tests run on: makes fresh, empty databases of that kind.</summary>
public abstract class StoreBackend
{
    /// <summary>SQLite files in temporary folders.</summary>
    public static StoreBackend Sqlite { get; } = new SqliteBackend();

    /// <summary>Databases on the collection's PostgreSQL server.</summary>
    public static StoreBackend Postgres(PostgresServer server) => new PostgresBackend(server);

    /// <summary>A fresh database of this kind.</summary>
    public abstract Task<TestDatabase> CreateAsync();

    private sealed class SqliteBackend : StoreBackend
    {
        public override Task<TestDatabase> CreateAsync()
        {
            // A folder per database keeps parallel tests apart and lets clean-up remove the side
            // files, such as the write-ahead log, along with it.
            string folder = Path.Combine(Path.GetTempPath(), "schoolserver-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "school.db");
            return Task.FromResult(new TestDatabase(
                ["--db", path],
                options => { options.DatabasePath = path; options.Postgres = ""; },
                (sql, parameters, write) =>
                {
                    // Neither mode creates a missing file, so a query against a wrong path fails
                    // instead of quietly seeing an empty database.
                    using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                        { DataSource = path, Mode = write ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = sql;
                    foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
                    return command.ExecuteScalar();
                },
                () =>
                {
                    // Pooled connections keep the file open, which can block the delete on
                    // Windows. A folder that still cannot be deleted is left behind without
                    // failing the test.
                    SqliteConnection.ClearAllPools();
                    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
                }));
        }
    }

    private sealed class PostgresBackend(PostgresServer server) : StoreBackend
    {
        public override async Task<TestDatabase> CreateAsync()
        {
            // The first call on a server also starts it. The database goes when that server does,
            // hence the empty clean-up action below.
            string connectionString = await server.CreateDatabaseAsync();
            return new TestDatabase(
                ["--postgres", connectionString],
                options => options.Postgres = connectionString,
                (sql, parameters, _) =>
                {
                    // Without pooling, disposing really closes the connection, so these look-ups
                    // leave none idle on the shared server.
                    using var connection = new NpgsqlConnection(connectionString + ";Pooling=false");
                    connection.Open();
                    // The tests write parameters as SQLite does ($name); PostgreSQL reads them as @name.
                    using var command = new NpgsqlCommand(System.Text.RegularExpressions.Regex.Replace(sql, @"\$(\w+)", "@$1"), connection);
                    foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name.TrimStart('$'), value);
                    var result = command.ExecuteScalar();
                    return result is DBNull ? null : result;
                },
                () => { });
        }
    }
}
