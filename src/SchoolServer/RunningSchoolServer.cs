using SchoolServer.Storage;

namespace SchoolServer;

/// <summary>A school server started by <see cref="SchoolServerHost.StartAsync"/>; dispose it to stop it.</summary>
public sealed class RunningSchoolServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ISchoolStore _store;
    private int _disposed;

    internal RunningSchoolServer(WebApplication app, ISchoolStore store, Uri baseAddress)
    {
        _app = app;
        _store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the server listens, for example http://127.0.0.1:41234/; the game API is below "api/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The base address as scheme, host and port without a trailing slash, the form the game's server setting takes.</summary>
    public string ServerUrl => BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>Full path of the SQLite database file in use; empty when the server runs on PostgreSQL.</summary>
    public string DatabasePath => _store is SqliteSchoolStore sqlite ? sqlite.DatabasePath : "";

    /// <summary>Where the data lives: the SQLite file's path, or the PostgreSQL host, port, database and user (never the password).</summary>
    public string StorageLocation => _store.Location;

    /// <summary>Stops listening, lets requests in flight finish, commits queued writes and closes the database. Safe to call twice.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await _store.DisposeAsync().ConfigureAwait(false);
    }
}
