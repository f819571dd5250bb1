/*
 * Pins the API address as the content server's URL plus "/api", joined by a single slash, on the
 * loopback host.
 */
namespace Kesto.Tests.core;

public sealed class KEngineBaseTests
{
    [Fact]
    public void The_api_address_follows_the_content_server_with_one_slash()
    {
        Assert.Equal(KEngineBase.ContentServerUrl + "/api", KEngineBase.ContentServerApiUrl);
        Assert.DoesNotContain("//api", KEngineBase.ContentServerApiUrl);
        Assert.StartsWith("http://127.0.0.1:5000", KEngineBase.ContentServerApiUrl);
    }
}
