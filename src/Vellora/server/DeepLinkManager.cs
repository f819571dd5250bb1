using System.Web;

namespace Kesto.Vellora;

/// <summary>
/// Where the session identifier arrives when another application opens the game through a link. It keeps no
/// state: an identifier goes straight to <see cref="NetworkManager.uuid"/>. On the desktop the identifier comes on
/// the command line (<see cref="ReadCommandLine"/>).
/// </summary>
public sealed class DeepLinkManager : BaseComponent
{
    /// <summary>The scheme of the game's links, as in "vellora://open?uuid=ID".</summary>
    public const string LinkScheme = "vellora";

    /// <summary>The host of the link that opens the game.</summary>
    public const string OpenHost = "open";

    /// <summary>Stores a present identifier as the session's <see cref="NetworkManager.uuid"/>; an absent or empty one changes nothing.</summary>
    public void DeepLinkHandle(string? uuid)
    {
        if (!string.IsNullOrEmpty(uuid))
            NetworkManager.uuid = uuid;
    }

    /// <summary>
    /// The value of <paramref name="key"/> in the query of <paramref name="url"/>, decoded as a standard URL query
    /// ("%20" and "+" give a blank); absent when the key is missing. An address that cannot be parsed writes
    /// "URL 파싱 중 오류 발생: " and the reason to the error log and gives absent.
    /// </summary>
    public static string? GetQueryParameter(string? url, string key)
    {
        try
        {
            var uri = new Uri(url ?? throw new UriFormatException("no address"), UriKind.Absolute);
            return HttpUtility.ParseQueryString(uri.Query)[key];
        }
        catch (UriFormatException e)
        {
            KLogger.WriteError("URL 파싱 중 오류 발생: {0}", e.Message);
            return null;
        }
    }

    /// <summary>
    /// The session identifier given on the desktop command line: a link "vellora://open?uuid=ID" as the first
    /// argument, or "--uuid ID" anywhere. Absent when neither is there, when the value is empty, or when the first
    /// argument is a link of another kind (with a warning).
    /// </summary>
    public static string? ReadCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count > 0 && args[0].StartsWith(LinkScheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(args[0], UriKind.Absolute, out var link) && string.Equals(link.Host, OpenHost, StringComparison.OrdinalIgnoreCase))
                return NonEmpty(GetQueryParameter(args[0], "uuid"));
            // The link itself is not logged: it may carry a session identifier.
            KLogger.WriteWarning("A vellora link that does not open the game was given; it is ignored.");
            return null;
        }

        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--uuid")
                return NonEmpty(args[i + 1]);
        }

        return null;
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
