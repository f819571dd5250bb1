namespace SchoolServer.Api;

/// <summary>The "code" values of the game API's replies.</summary>
internal static class GameCodes
{
    /// <summary>Success.</summary>
    public const int Ok = 1;
    /// <summary>Refused: wrong credentials, too many login attempts, or no live session of that user.</summary>
    public const int Refused = -1;
    /// <summary>Fatal for the game: the account is disabled or the request names another game.</summary>
    public const int Fatal = -2;
    /// <summary>The form is malformed (a field missing, not a number, out of range); nothing was stored.</summary>
    public const int BadRequest = -3;
}
