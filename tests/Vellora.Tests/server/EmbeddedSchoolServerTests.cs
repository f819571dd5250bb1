/*
 * Exercises the two outcomes of EmbeddedSchoolServer.StartIfNeededAsync. Without a ServerUrl it
 * starts a server on loopback, creates the database file and returns a handle; with one it returns
 * null and just sets the address. Both tests run the start through ServerTestEngine.Run, off the
 * engine's context, and then read the static NetworkManager.serverUrl it leaves behind.
 */
using Kesto.Vellora;
using Kesto.Vellora.Desktop;

namespace Vellora.Tests.server;

/// <summary>The school server built into the desktop game, started only when no server address is configured.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class EmbeddedSchoolServerTests : IDisposable
{
    private readonly ServerTestEngine _engine = new();
    /// <summary>
    /// A path and nothing more: the folder is not created here, and the GUID keeps runs from
    /// sharing a database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vellora-embedded-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _engine.Dispose();
        try
        {
            // When no server was started the folder does not exist; the DirectoryNotFoundException
            // this throws is an IOException, so the catch below covers that case too.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Without_an_address_the_built_in_server_starts_on_this_machine_and_takes_the_guest_login()
    {
        string database = Path.Combine(_folder, "data", EmbeddedSchoolServer.DatabaseFileName);
        var settings = new NetworkSettings { GuestLoginId = "visitor", GuestPassword = "Visit0r!Guest" };

        // Disposed when the test method ends, which is before Dispose deletes the folder holding
        // its database.
        using var embedded = ServerTestEngine.Run(() => EmbeddedSchoolServer.StartIfNeededAsync(settings, database));

        Assert.NotNull(embedded);
        Assert.Equal(embedded.ServerUrl, NetworkManager.serverUrl);
        Assert.StartsWith("http://127.0.0.1:", NetworkManager.serverUrl);
        Assert.Equal(database, embedded.DatabasePath);
        Assert.True(File.Exists(database));

        NetworkManager.AndroidLogin(true);
        ServerTestEngine.StepUntil(() => NetworkManager.uuid != null, "the guest login");
    }

    [Fact]
    public void With_an_address_nothing_is_started_and_that_server_is_used()
    {
        string database = Path.Combine(_folder, EmbeddedSchoolServer.DatabaseFileName);

        var embedded = ServerTestEngine.Run(() =>
            EmbeddedSchoolServer.StartIfNeededAsync(new NetworkSettings { ServerUrl = "https://school.example:8443/" }, database));

        Assert.Null(embedded);
        Assert.Equal("https://school.example:8443", NetworkManager.serverUrl);
        Assert.False(File.Exists(database));
    }
}
