/*
 * Ties the shipped settings to the school server's defaults: changing the guest account on one
 * side alone fails, and the shipped ServerUrl must stay null so that the built-in server is
 * started.
 */
using Kesto.Vellora;
using SchoolServer;

namespace Vellora.Tests.server;

public sealed class NetworkSettingsTests
{
    [Fact]
    public void The_guest_account_comes_from_the_shipped_settings_file_and_matches_the_school_servers_default()
    {
        Assert.Equal(string.Empty, new NetworkSettings().GuestPassword);

        var shipped = NetworkSettings.LoadShipped();
        var server = new SchoolServerOptions();

        Assert.Equal((server.GuestLoginId, server.GuestPassword), (shipped.GuestLoginId, shipped.GuestPassword));
        Assert.Null(shipped.ServerUrl);
    }
}
