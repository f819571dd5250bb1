using System.Net;
using SchoolServer.Api;

namespace SchoolServer.Security;

/// <summary>
/// Plain HTTP is for development on this machine only: passwords and session ids cross the wire
/// in every request, so anything reached over the network must be HTTPS.
/// </summary>
internal static class LoopbackOnlyHttp
{
    /// <summary>
    /// The first of the listening addresses (as the server reports them, for example
    /// "http://0.0.0.0:8051") that serves plain HTTP beyond this machine, or null when there is none.
    /// Wildcard hosts ("*", "+", "0.0.0.0", "[::]") count as beyond it; Unix sockets do not.
    /// </summary>
    public static string? FirstExposedAddress(IEnumerable<string> addresses)
    {
        foreach (string address in addresses)
        {
            var binding = BindingAddress.Parse(address);
            if (!string.Equals(binding.Scheme, "http", StringComparison.OrdinalIgnoreCase) || binding.IsUnixPipe) continue;
            if (!IsLoopbackHost(binding.Host)) return address;
        }
        return null;
    }

    /// <summary>
    /// Refuses, with HTTP 403 and the error body, a plain-HTTP request that arrived on an address
    /// other than loopback; the check at start-up stops such a server, this covers the moment before.
    /// </summary>
    public static Task Guard(HttpContext context, RequestDelegate next)
    {
        var local = context.Connection.LocalIpAddress;
        if (local is { IsIPv4MappedToIPv6: true }) local = local.MapToIPv4();
        if (context.Request.IsHttps || local is null || IPAddress.IsLoopback(local)) return next(context);
        return ErrorJson.Write(context, StatusCodes.Status403Forbidden);
    }

    private static bool IsLoopbackHost(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) ||
        IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
}
