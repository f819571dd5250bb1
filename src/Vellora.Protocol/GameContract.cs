namespace Vellora.Protocol;

/// <summary>
/// The game's number on the school server, the API root, and the one conversion between the player's zero-based
/// choice of grade, main stage or level and the one-based number the requests carry and stage names use.
/// </summary>
public static class GameContract
{
    /// <summary>The number of this game on the server, sent as "gameNo" (and as "gameId" by the star requests).</summary>
    public const int GameNumber = 4;

    /// <summary>The API root below the server's base address; every path of <see cref="ApiPaths"/> is appended to it.</summary>
    public const string ApiRoot = "/api/";

    /// <summary>How many grades, main stages and levels a player chooses from (each numbered 1 to 6).</summary>
    public const int Choices = 6;

    /// <summary>The one-based number sent for a zero-based choice (index 0 is number 1).</summary>
    public static int ToNumber(int index) => index + 1;

    /// <summary>The zero-based choice of a one-based number (number 1 is index 0).</summary>
    public static int ToIndex(int number) => number - 1;

    /// <summary>True for a number of a real choice: 1 to <see cref="Choices"/>.</summary>
    public static bool IsNumber(int number) => number is >= 1 and <= Choices;
}
