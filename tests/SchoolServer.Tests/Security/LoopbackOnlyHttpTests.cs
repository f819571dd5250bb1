/*
 * Checks which listening addresses FirstExposedAddress reports as plain HTTP open to other
 * machines. It answers with the first such address exactly as it was given, or with null when the
 * list holds none.
 */
using SchoolServer.Security;

namespace SchoolServer.Tests.Security;

public sealed class LoopbackOnlyHttpTests
{
    /// <summary>
    /// A null expectation means accepted: https passes even on a wildcard host, http only on
    /// loopback or a unix socket.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8051", null)]
    [InlineData("http://localhost:5000", null)]
    [InlineData("http://[::1]:8051", null)]
    [InlineData("https://0.0.0.0:8443", null)]
    [InlineData("https://[::]:8443", null)]
    [InlineData("http://unix:/tmp/school.sock", null)]
    [InlineData("http://0.0.0.0:8051", "http://0.0.0.0:8051")]
    [InlineData("http://[::]:8051", "http://[::]:8051")]
    [InlineData("http://*:8051", "http://*:8051")]
    [InlineData("http://+:8051", "http://+:8051")]
    [InlineData("http://192.168.0.10:8051", "http://192.168.0.10:8051")]
    [InlineData("HTTP://school.example:80", "HTTP://school.example:80")]
    public void Plain_http_is_exposed_unless_on_loopback_or_a_local_socket(string address, string? expected) =>
        Assert.Equal(expected, LoopbackOnlyHttp.FirstExposedAddress([address]));

    /// <summary>
    /// Ports 80 and 81 are both exposed here; list order decides which one is returned.
    /// </summary>
    [Fact]
    public void The_first_exposed_address_is_named_among_safe_ones() =>
        Assert.Equal("http://0.0.0.0:80", LoopbackOnlyHttp.FirstExposedAddress(
            ["https://0.0.0.0:443", "http://127.0.0.1:8051", "http://0.0.0.0:80", "http://[::]:81"]));
}
