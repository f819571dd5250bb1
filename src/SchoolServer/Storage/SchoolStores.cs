using Microsoft.Data.Sqlite;
using Npgsql;

namespace SchoolServer.Storage;

/// <summary>Opens the store the settings choose: PostgreSQL when a connection string is set, else the SQLite file.</summary>
internal static class SchoolStores
{
    /// <summary>True when the settings name a PostgreSQL database.</summary>
    public static bool UsesPostgres(SchoolServerOptions options) => !string.IsNullOrWhiteSpace(options.Postgres);

    /// <summary>Opens (creating and migrating) the database; the guest account is not touched.</summary>
    public static ISchoolStore Open(SchoolServerOptions options, TimeProvider clock) =>
        UsesPostgres(options) ? new PostgresSchoolStore(options, clock) : new SqliteSchoolStore(options, clock);

    /// <summary>Where the settings point, as messages name it (never with a password).</summary>
    public static string Describe(SchoolServerOptions options) =>
        UsesPostgres(options) ? PostgresDatabase.Describe(options.Postgres) : options.DatabasePath;

    /// <summary>True for the failures of opening or using a database that are told in one line rather than a stack trace.</summary>
    public static bool IsDatabaseFailure(Exception e) =>
        e is AdminException or InvalidOperationException or SqliteException or NpgsqlException or IOException
            or UnauthorizedAccessException or ArgumentException or TimeoutException;

    /// <summary>The failure's message, with the connection string's password (if any) hidden.</summary>
    public static string Message(Exception e, SchoolServerOptions options)
    {
        string message = e is PostgresException { Detail: { Length: > 0 } detail } pg ? $"{pg.MessageText} ({detail})" : e.Message;
        if (e is NpgsqlException { InnerException: { } inner } && e is not PostgresException) message += $": {inner.Message}";
        return UsesPostgres(options) ? PostgresDatabase.Scrub(message, options.Postgres) : message;
    }
}
