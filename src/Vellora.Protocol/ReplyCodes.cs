namespace Vellora.Protocol;

/// <summary>
/// The "code" values of the game API's replies. The outcome travels in the code of an HTTP 200 reply; an HTTP
/// error status is a failed request, which the game tries again.
/// </summary>
public static class ReplyCodes
{
    /// <summary>Success.</summary>
    public const int Ok = 1;

    /// <summary>
    /// Refused: wrong credentials or too many login attempts (the login panel shows the text and allows another
    /// try), or no live session of that user (fatal for the session login).
    /// </summary>
    public const int Refused = -1;

    /// <summary>Fatal for the game: the account is disabled or the request names another game.</summary>
    public const int Fatal = -2;

    /// <summary>The form is malformed (a field missing, not a number, out of range); nothing was stored.</summary>
    public const int BadRequest = -3;
}
