namespace Kesto.Vellora;

/// <summary>
/// Which server addresses the game talks to. Pupils' passwords and session identifiers travel in the requests,
/// so plain HTTP is used only where nothing leaves the machine (a loopback address); every other address must be
/// HTTPS, whose certificate the engine's web request validates normally.
/// </summary>
public static class ServerAddress
{
    /// <summary>
    /// True when a request may be sent to <paramref name="url"/>: an absolute https address, or an http address
    /// whose host is a loopback name or address (localhost, 127.0.0.0/8, ::1). Otherwise false with the reason.
    /// </summary>
    public static bool IsAllowed(string? url, out string problem)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            problem = "\"" + url + "\" is not an address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            problem = string.Empty;
            return true;
        }

        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (uri.IsLoopback)
            {
                problem = string.Empty;
                return true;
            }

            problem = uri.GetLeftPart(UriPartial.Authority) + " is plain HTTP on the network; use HTTPS (plain HTTP is for this machine only)";
            return false;
        }

        problem = uri.GetLeftPart(UriPartial.Scheme) + " is neither http nor https";
        return false;
    }

    /// <summary>
    /// True when <paramref name="url"/> may be configured as the game server's base address: allowed by
    /// <see cref="IsAllowed"/>, and nothing after the host and port but an optional "/" (no path, query, fragment
    /// or user name: the API paths are appended to it, and a path or query would send every request elsewhere).
    /// Otherwise false with the reason.
    /// </summary>
    public static bool IsAllowedBase(string? url, out string problem)
    {
        if (!IsAllowed(url, out problem))
            return false;
        var uri = new Uri(url!, UriKind.Absolute);
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            problem = "\"" + url + "\" has more than a server name and port; give only scheme, host and port, such as https://school.example:8443";
            return false;
        }

        return true;
    }
}
