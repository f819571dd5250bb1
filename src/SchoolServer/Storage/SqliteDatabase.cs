using Microsoft.Data.Sqlite;

namespace SchoolServer.Storage;

/// <summary>
/// Opens connections to the server's SQLite file and brings its schema up to date.
/// The file runs in WAL mode so that readers never wait for the writer.
/// </summary>
internal static class SqliteDatabase
{
    /// <summary>Connection string for the file; pooled, foreign keys on.</summary>
    public static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = Path.GetFullPath(path),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        ForeignKeys = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>Opens a connection with the pragmas every connection of this server uses.</summary>
    public static SqliteConnection Open(string connectionString, bool flushEveryCommit)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // busy_timeout lets a teacher's admin command and the server share the file without SQLITE_BUSY errors.
        Execute(connection, $"PRAGMA busy_timeout = 5000; PRAGMA synchronous = {(flushEveryCommit ? "FULL" : "NORMAL")};");
        return connection;
    }

    /// <summary>
    /// Creates the file if needed, switches it to WAL and applies every migration it lacks, each in
    /// its own transaction. Refuses a file written by a newer version of the server.
    /// </summary>
    public static void Migrate(string connectionString)
    {
        var directory = Path.GetDirectoryName(new SqliteConnectionStringBuilder(connectionString).DataSource);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);

        using var connection = Open(connectionString, flushEveryCommit: true);
        Execute(connection, "PRAGMA journal_mode = WAL;");
        while (true)
        {
            // Each step under the write lock, with the version read inside it: a teacher's admin
            // command and the server starting together never apply the same step twice.
            using var transaction = connection.BeginTransaction(deferred: false);
            long version = Scalar(connection, transaction, "PRAGMA user_version;");
            if (version > SchemaMigrations.All.Count)
            {
                transaction.Rollback();
                // Do not leave a pooled handle on a file this server refuses.
                SqliteConnection.ClearPool(connection);
                throw new InvalidOperationException(
                    $"the database has schema version {version}, newer than this server knows ({SchemaMigrations.All.Count})");
            }
            if (version == SchemaMigrations.All.Count)
            {
                transaction.Commit();
                return;
            }
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // user_version cannot take a parameter; the value is our own counter.
                command.CommandText = SchemaMigrations.All[(int)version].Sqlite + $"\nPRAGMA user_version = {version + 1};";
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    /// <summary>Runs statements that take no parameters.</summary>
    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }
}
