using Orla;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// The school-server connection as the desktop sets it up: the settings shipped beside the executable, then the
/// <c>--server</c> address over them; with no address the built-in school server (<see cref="EmbeddedSchoolServer"/>)
/// with its database in the user's data folder. Then, once the engine runs (<see cref="Attach"/>), the session
/// identifier of <c>--uuid</c> or the link, and the in-game window's result seam. Disposing stops the built-in
/// server; do it after <c>Engine.Quit</c>, whose quit hook sends the last session report.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    private readonly Task<EmbeddedSchoolServer?> _starting;
    private readonly bool _addressConfigured;

    private ServerConnection(Task<EmbeddedSchoolServer?> starting, bool addressConfigured)
    {
        _starting = starting;
        _addressConfigured = addressConfigured;
    }

    /// <summary>
    /// The school server started inside the game, or null when an address is configured, it could not start, or it
    /// is still starting (<see cref="Attach"/> waits for it).
    /// </summary>
    public EmbeddedSchoolServer? Embedded => _starting.IsCompletedSuccessfully ? _starting.Result : null;

    /// <summary>
    /// Loads the settings, applies <c>--server</c> and starts the built-in server when no address is configured.
    /// Call before <c>Engine.Start</c>. Null with a message when the configured address is one the game must not
    /// send to (plain HTTP off this machine, or not an address).
    /// </summary>
    public static ServerConnection? Open(DesktopOptions options, out string? problem) =>
        // The engine is not started yet, so the data folder is named here rather than through the engine.
        Open(options, NetworkSettings.LoadShipped(), Path.Combine(EmbeddedSchoolServer.DefaultDataFolder, VlSettingsFile.FileName), out problem);

    /// <summary>
    /// <see cref="Open(DesktopOptions, out string?)"/> over the shipped <paramref name="settings"/> (changed in place)
    /// and the game's settings file at <paramref name="chosenPath"/>. An address refused by the rules is refused
    /// wherever it was written (the message names where), before anything starts.
    /// </summary>
    public static ServerConnection? Open(DesktopOptions options, NetworkSettings settings, string chosenPath, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        // A teacher's address from the settings popup (kept in the user's data folder) wins over the shipped file.
        var source = NetworkSettings.ShippedFileName;
        var chosen = VlSettingsFile.Load(chosenPath, out var refusedAddress);
        if (!string.IsNullOrEmpty(chosen.SchoolServerAddress))
        {
            settings.ServerUrl = chosen.SchoolServerAddress;
            source = chosenPath;
        }

        // An address the rules refuse is refused wherever it was written, not replaced by the built-in server.
        if (refusedAddress != null && options.ServerUrl == null)
        {
            problem = "the school server address in " + chosenPath + " cannot be used: "
                + (ServerAddress.IsAllowedBase(refusedAddress, out var why) ? "\"" + refusedAddress + "\" is not a server address" : why);
            return null;
        }

        if (options.ServerUrl != null)
        {
            settings.ServerUrl = options.ServerUrl;
            source = "--server";
        }

        if (settings.ServerUrl != null && !ServerAddress.IsAllowedBase(settings.ServerUrl, out var refused))
        {
            problem = "the school server address of " + source + " cannot be used: " + refused;
            return null;
        }

        problem = null;
        // Off this thread, and without waiting: the server starts while the window opens (the first frame comes
        // sooner), and its start-up must not resume on a context that runs only between frames.
        var starting = Task.Run(() => EmbeddedSchoolServer.StartIfNeededAsync(settings));
        return new ServerConnection(starting, settings.ServerUrl != null);
    }

    /// <summary>
    /// After <c>Engine.Start</c>: creates the connection's managers (kept across scenes), hands the identifier of
    /// <c>--uuid</c> or the link to <see cref="DeepLinkManager.DeepLinkHandle"/> and installs the result seam.
    /// </summary>
    public void Attach(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The built-in server points the connection at itself when it has started; wait for that first.
        if (_starting.GetAwaiter().GetResult() == null && !_addressConfigured)
            Log.Warning("No school server runs: sign-in, results and stars are not available.");
        _ = NetworkManager.Instance;
        _ = StarDataManager.Instance;
        var links = SceneObject.Create(nameof(DeepLinkManager));
        SceneObject.KeepAcrossScenes(links);
        links.AddComponent<DeepLinkManager>().DeepLinkHandle(options.Uuid);
        SessionResultReporter.Install();
    }

    /// <summary>
    /// Stops the built-in server, if one runs; each wait (for a start still under way, then for the stop) is bounded
    /// by <see cref="EmbeddedSchoolServer.StopWait"/>, so quitting never hangs on it.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!_starting.Wait(EmbeddedSchoolServer.StopWait))
            {
                Log.Warning("The built-in school server is still starting; the game quits without it.");
                return;
            }

            _starting.Result?.Dispose();
        }
        catch (AggregateException e)
        {
            Log.Warning("The built-in school server did not start: " + e.GetBaseException().Message);
        }
    }
}
