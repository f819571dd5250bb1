namespace Orla;

/// <summary>Why a <see cref="WebRequest"/> failed, so that a caller can tell the user more than "it failed".</summary>
public enum WebRequestFailure
{
    /// <summary>The request succeeded (or has not finished).</summary>
    None = 0,

    /// <summary>The server answered with an HTTP status of 400 or more (<see cref="WebRequest.ResponseCode"/>).</summary>
    HttpStatus = 1,

    /// <summary>The server could not be reached: refused connection, unknown host, network down.</summary>
    Connection = 2,

    /// <summary>No complete answer came within <see cref="WebRequest.Timeout"/>.</summary>
    Timeout = 3,

    /// <summary>The secure connection failed, for example a certificate that does not validate.</summary>
    Certificate = 4,

    /// <summary>The server redirected to an address the request's redirect rule does not allow.</summary>
    Redirect = 5,

    /// <summary>The answer's body is longer than <see cref="WebRequest.MaxResponseBytes"/>.</summary>
    TooLarge = 6,

    /// <summary>Anything else: a local file that is missing, a broken answer, the request aborted.</summary>
    Other = 7,
}
