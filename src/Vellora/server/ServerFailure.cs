using System.Globalization;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// What went wrong with the last failed attempt of a request to the game server, told in words a school's IT
/// person can act on: an HTTP error status (4xx: the server refused the request, 5xx: the server failed), a secure
/// connection that failed (a certificate problem), a server that could not be reached or did not answer in time,
/// a redirect that is not followed, or an answer over the size limit.
/// </summary>
/// <param name="Path">The request's path below the API root.</param>
/// <param name="Kind">The kind of failure.</param>
/// <param name="Status">The HTTP status, 0 without an answer.</param>
/// <param name="Detail">The request's own error text.</param>
public sealed record ServerFailure(string Path, WebRequestFailure Kind, long Status, string Detail)
{
    /// <summary>The failure of a finished request, or null when it succeeded.</summary>
    public static ServerFailure? Of(string path, WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Error == null ? null : new ServerFailure(path, request.Failure, request.ResponseCode, request.Error);
    }

    /// <summary>
    /// The failure as the end of a sentence that begins with the server, for example "answered HTTP 503 (the
    /// server failed)" or "presented a certificate that cannot be trusted (…)".
    /// </summary>
    public string Describe() => Kind switch
    {
        WebRequestFailure.HttpStatus when Status is >= 400 and < 500 => string.Format(CultureInfo.InvariantCulture,
            "answered {0} with HTTP {1} (the server refused the request)", Path, Status),
        WebRequestFailure.HttpStatus => string.Format(CultureInfo.InvariantCulture,
            "answered {0} with HTTP {1} (the server failed)", Path, Status),
        WebRequestFailure.Certificate => "could not be connected to securely; its certificate cannot be trusted (" + Detail + ")",
        WebRequestFailure.Connection => "cannot be reached (no connection: " + Detail + ")",
        WebRequestFailure.Timeout => "did not answer " + Path + " in time",
        WebRequestFailure.Redirect => "redirected " + Path + " elsewhere, which the game does not follow (" + Detail + ")",
        WebRequestFailure.TooLarge => "sent an answer to " + Path + " that is too large (" + Detail + ")",
        _ => "failed on " + Path + " (" + Detail + ")",
    };
}
