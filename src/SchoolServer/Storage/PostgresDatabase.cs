using Npgsql;

namespace SchoolServer.Storage;

/// <summary>
/// Connects to the server's PostgreSQL database and brings its schema up to date. The connection
/// string is the operator's, used as given: TLS, certificates, timeouts and pool sizes follow its
/// settings ("SSL Mode=VerifyFull;Root Certificate=ca.pem" and so on). Its password never leaves
/// this class in a text: <see cref="Describe"/> and <see cref="Scrub"/> are what messages use.
/// </summary>
internal static class PostgresDatabase
{
    // Held by whoever migrates, so that servers starting together apply each step once.
    private const long MigrationLock = 0x5C4_001;

    /// <summary>
    /// A pooled data source for the connection string. Where the string leaves them unset, the
    /// connections name themselves "schoolserver" to the database (so its activity views show
    /// them) and prepare the statements they run often. Throws <see cref="ArgumentException"/>
    /// on a string that cannot be read.
    /// </summary>
    public static NpgsqlDataSource CreateDataSource(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "schoolserver";
        if (!HasKey(connectionString, "Max Auto Prepare", "MaxAutoPrepare")) builder.MaxAutoPrepare = 32;
        // Never give the password back through a connection's ConnectionString once it is open.
        builder.PersistSecurityInfo = false;
        return NpgsqlDataSource.Create(builder);
    }

    /// <summary>
    /// The database as messages name it: "PostgreSQL host:port/database as user", without the
    /// password; "PostgreSQL (unreadable connection string)" when the string cannot be read.
    /// </summary>
    public static string Describe(string connectionString)
    {
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(connectionString);
            string user = string.IsNullOrEmpty(builder.Username) ? "" : $" as {builder.Username}";
            return $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}{user}";
        }
        catch (ArgumentException)
        {
            return "PostgreSQL (unreadable connection string)";
        }
    }

    /// <summary>
    /// A message with the connection string's password, and the whole connection string, replaced
    /// by "***", for errors that may quote what they were given.
    /// </summary>
    public static string Scrub(string message, string connectionString)
    {
        if (connectionString.Length > 0) message = message.Replace(connectionString, "***", StringComparison.Ordinal);
        string? password = null;
        try
        {
            password = new NpgsqlConnectionStringBuilder(connectionString).Password;
        }
        catch (ArgumentException)
        {
            // An unreadable string may still hold the password: hide whatever follows "password=".
            int at = connectionString.IndexOf("password=", StringComparison.OrdinalIgnoreCase);
            if (at >= 0) password = connectionString[(at + "password=".Length)..].Split(';')[0];
        }
        return string.IsNullOrEmpty(password) ? message : message.Replace(password, "***", StringComparison.Ordinal);
    }

    /// <summary>
    /// Applies every migration the database lacks, each in its own transaction under a lock that
    /// servers starting together share. Refuses a database written by a newer version of the server.
    /// </summary>
    public static void Migrate(NpgsqlDataSource source)
    {
        using var connection = source.OpenConnection();
        while (true)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ("lock", MigrationLock));
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            using (var read = new NpgsqlCommand("SELECT version FROM schema_version", connection, transaction))
            {
                object? value = read.ExecuteScalar();
                if (value is null) Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES (0)");
                int version = value is null ? 0 : Convert.ToInt32(value);
                if (version > SchemaMigrations.All.Count)
                    throw new InvalidOperationException(
                        $"the database has schema version {version}, newer than this server knows ({SchemaMigrations.All.Count})");
                if (version == SchemaMigrations.All.Count)
                {
                    transaction.Commit();
                    return;
                }
                Execute(connection, transaction, SchemaMigrations.All[version].Postgres);
                Execute(connection, transaction, "UPDATE schema_version SET version = @version", ("version", version + 1));
            }
            transaction.Commit();
        }
    }

    /// <summary>Runs one statement (or, without values, a script) inside the transaction.</summary>
    public static int Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command.ExecuteNonQuery();
    }

    private static bool HasKey(string connectionString, params string[] names)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return names.Any(given.ContainsKey);
    }
}
