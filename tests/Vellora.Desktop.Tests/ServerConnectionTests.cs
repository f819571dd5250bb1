/*
 * Checks that ServerConnection.Open gives no connection for an address the rules refuse, and that
 * the problem text says where that address was written. Each case supplies one address, either
 * through NetworkSettings or through a settings file in a temporary folder. xunit creates a new
 * instance per case and disposes it afterwards, so no settings file carries over to the next case.
 */
using Kesto.Vellora;
using Kesto.Vellora.Desktop;

namespace Vellora.Desktop.Tests;

public sealed class ServerConnectionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("server-connection-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("https://school.example/api", null, null, "the school server address of Settings/network.json cannot be used: ")]
    [InlineData("https://school.example?x=1", null, null, "the school server address of Settings/network.json cannot be used: ")]
    [InlineData(null, "https://school.example/api/", null, "the school server address in ")]
    [InlineData(null, "http://10.0.0.5", null, "the school server address in ")]
    public void An_address_the_rules_refuse_is_refused_wherever_it_is_written(string? shipped, string? chosen, string? option, string message)
    {
        var chosenPath = Path.Combine(_folder, VlSettingsFile.FileName);
        // Without a chosen address no file is written, so chosenPath then names a missing file and
        // the shipped address is the one judged.
        if (chosen != null)
            File.WriteAllText(chosenPath, "{ \"schoolServerAddress\": \"" + chosen + "\" }");
        Assert.True(DesktopOptions.TryParse(option == null ? ["--headless"] : ["--headless", "--server", option], out var options, out _));

        using var connection = ServerConnection.Open(options, new NetworkSettings { ServerUrl = shipped }, chosenPath, out var problem);

        Assert.Null(connection);
        Assert.StartsWith(message, problem);
    }
}
