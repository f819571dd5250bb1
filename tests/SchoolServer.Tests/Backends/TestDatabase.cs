namespace SchoolServer.Tests.Backends;

/// <summary>One fresh database of a <see cref="StoreBackend"/>: how to point the server and the admin tool at it, and how to look into it.</summary>
public sealed class TestDatabase(string[] adminArguments, Action<SchoolServerOptions> configure,
    Func<string, (string Name, object Value)[], bool, object?> query, Action remove) : IDisposable
{
    /// <summary>The admin tool's options naming the database ("--db PATH" or "--postgres CONNECTION").</summary>
    public string[] AdminArguments { get; } = adminArguments;

    /// <summary>A copy of the options with this database in them.</summary>
    public SchoolServerOptions Configure(SchoolServerOptions? options)
    {
        var settings = (options ?? new SchoolServerOptions()).Clone();
        configure(settings);
        return settings;
    }

    /// <summary>Runs a query on a connection of its own and returns the first column of the first row (null when none).</summary>
    public object? Query(string sql, params (string Name, object Value)[] parameters) => query(sql, parameters, false);

    /// <summary>Changes the database behind the server's back, as a damaged or foreign writer would.</summary>
    public void Execute(string sql, params (string Name, object Value)[] parameters) => query(sql, parameters, true);

    /// <summary>Rows in a table.</summary>
    public long Count(string table) => Convert.ToInt64(Query($"SELECT COUNT(*) FROM {table}"));

    /// <summary>Removes the database (SQLite: its folder; PostgreSQL databases go with the server).</summary>
    public void Dispose() => remove();
}
