using System.Net;

namespace SchoolServer;

/// <summary>
/// Checks the addresses <c>serve</c> is told to listen on before anything starts, so that a typo
/// gets one line naming the address instead of the server's failure at start-up.
/// </summary>
internal static class ListenAddresses
{
    /// <summary>
    /// The first problem with the configured addresses, or null when there is none: the "urls"
    /// setting (<c>--urls</c>, ASPNETCORE_URLS or "Urls" in appsettings.json, several separated by
    /// ';') and the "Url" of every endpoint in the "Kestrel:Endpoints" section.
    /// </summary>
    public static string? FindProblem(IConfiguration configuration)
    {
        if (configuration["urls"] is { } urls)
            foreach (string address in urls.Split(';', StringSplitOptions.RemoveEmptyEntries))
                if (Problem(address) is { } problem) return problem;
        foreach (var endpoint in configuration.GetSection("Kestrel:Endpoints").GetChildren())
            if (endpoint["Url"] is { } address && Problem(address) is { } problem)
                return $"{problem} (endpoint {endpoint.Key})";
        return null;
    }

    /// <summary>
    /// Why one address cannot be listened on, or null when it can: it must read as
    /// http:// or https://, a host (an IP address, a name, "localhost", or "*" or "+" for every
    /// address), an optional port 0-65535 and no path; Unix sockets ("http://unix:/path") pass.
    /// </summary>
    public static string? Problem(string address)
    {
        string example = "give one such as http://127.0.0.1:8051";
        BindingAddress binding;
        try
        {
            binding = BindingAddress.Parse(address);
        }
        catch (FormatException)
        {
            return $"'{address}' is not an address to listen on; {example}";
        }
        if (binding.IsUnixPipe) return null;
        if (!binding.Scheme.Equals("http", StringComparison.OrdinalIgnoreCase) && !binding.Scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
            return $"'{address}' is neither http:// nor https://; {example}";
        if (binding.Host is not ("*" or "+") && Uri.CheckHostName(binding.Host.Trim('[', ']')) == UriHostNameType.Unknown ||
            binding.Host.StartsWith('[') != binding.Host.EndsWith(']'))
            return $"'{address}' has no valid host and port; {example}";
        if (binding.Port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
            return $"'{address}' has a port outside 0-65535; {example}";
        if (binding.PathBase.Length > 0)
            return $"'{address}' has a path; the server listens on a host and port only, {example}";
        return null;
    }
}
