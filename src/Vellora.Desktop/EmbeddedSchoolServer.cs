using System.Data.Common;
using Orla;
using SchoolServer;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// The school server started inside the game when no server address is configured, so that sign-in, results,
/// stars and the daily closed period work on one machine with no set-up. It listens on 127.0.0.1 on a free port
/// and keeps its database in the user's data folder (<see cref="DefaultDatabasePath"/>), where a teacher manages
/// pupils with the server's <c>admin</c> commands. It stops when disposed (at the end of the process).
/// </summary>
public sealed class EmbeddedSchoolServer : IAsyncDisposable, IDisposable
{
    /// <summary>File name of the database in the data folder.</summary>
    public const string DatabaseFileName = "school.db";

    private EmbeddedSchoolServer(RunningSchoolServer server) => Server = server;

    /// <summary>The user's data folder of the game: the local application data folder + "Vellora".</summary>
    public static string DefaultDataFolder => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create) is { Length: > 0 } local
            ? local
            : Path.GetTempPath(),
        "Vellora");

    /// <summary>Where the built-in server keeps its database unless told otherwise.</summary>
    public static string DefaultDatabasePath => Path.Combine(DefaultDataFolder, DatabaseFileName);

    /// <summary>The running server.</summary>
    public RunningSchoolServer Server { get; }

    /// <summary>The server's base address, as <see cref="NetworkManager.serverUrl"/> takes it.</summary>
    public string ServerUrl => Server.ServerUrl;

    /// <summary>Full path of the database in use.</summary>
    public string DatabasePath => Server.DatabasePath;

    /// <summary>
    /// Hands <paramref name="settings"/> to <see cref="NetworkManager.Configure"/>. With a server address configured
    /// nothing is started and the result is null. Otherwise starts the school server on 127.0.0.1 with the
    /// database at <paramref name="databasePath"/> (default <see cref="DefaultDatabasePath"/>; created with the guest
    /// account of the settings when missing), points <see cref="NetworkManager.serverUrl"/> at it and returns it.
    /// A server that cannot start (the file cannot be opened, say) is logged and gives null. Call it before
    /// <c>Engine.Start</c> or off the engine's main thread: the server's start-up may resume on the calling
    /// thread's context, which on the main thread runs posted work only between frames.
    /// </summary>
    public static async Task<EmbeddedSchoolServer?> StartIfNeededAsync(NetworkSettings settings, string? databasePath = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        NetworkManager.Configure(settings);
        if (!string.IsNullOrWhiteSpace(settings.ServerUrl))
            return null;

        string path = Path.GetFullPath(databasePath ?? DefaultDatabasePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new SchoolServerOptions
            {
                // The game's guest login must match the account the server creates.
                GuestLoginId = settings.GuestLoginId,
                GuestPassword = settings.GuestPassword,
            };
            var running = await SchoolServerHost.StartAsync(path, options, null, cancellationToken).ConfigureAwait(false);
            NetworkManager.serverUrl = running.ServerUrl;
            Log.Info("The built-in school server runs at " + running.ServerUrl + " with the database " + running.DatabasePath + ".");
            return new EmbeddedSchoolServer(running);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException or InvalidOperationException or ArgumentException)
        {
            Log.Error("The built-in school server cannot start with the database " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Stops the server and closes its database. Safe to call twice.</summary>
    public ValueTask DisposeAsync() => Server.DisposeAsync();

    /// <summary>How long <see cref="Dispose"/> waits for the server to stop before the process goes on without it.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Stops the server and closes its database, waiting at most <see cref="StopWait"/>; true when it stopped in
    /// time. Callable on the engine's main thread: the stop runs on a worker, so work it would post to the main
    /// thread's context (run only between frames) cannot hold it up forever. Safe to call twice.
    /// </summary>
    public bool Stop(TimeSpan wait)
    {
        var stopping = Task.Run(() => Server.DisposeAsync().AsTask());
        try
        {
            if (stopping.Wait(wait))
                return true;
        }
        catch (AggregateException e)
        {
            Log.Warning("The built-in school server did not stop cleanly: " + e.GetBaseException().Message);
            return false;
        }

        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "The built-in school server did not stop within {0:0.#} s; the game quits without waiting for it.", wait.TotalSeconds));
        return false;
    }

    /// <summary>Stops the server as <see cref="Stop"/> does, waiting at most <see cref="StopWait"/>.</summary>
    public void Dispose() => Stop(StopWait);
}
