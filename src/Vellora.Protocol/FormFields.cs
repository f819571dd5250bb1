namespace Vellora.Protocol;

/// <summary>The names of the form fields the game sends (all text; numbers in decimal).</summary>
public static class FormFields
{
    /// <summary>The game's number (<see cref="GameContract.GameNumber"/>) on every request but the star requests.</summary>
    public const string GameNo = "gameNo";

    /// <summary>The game's number on the star requests.</summary>
    public const string GameId = "gameId";

    /// <summary>The session identifier.</summary>
    public const string Uuid = "uuid";

    /// <summary>The user number of the signed-in session.</summary>
    public const string UserNo = "userNo";

    /// <summary>The typed login ID (or the guest account's).</summary>
    public const string LoginId = "loginId";

    /// <summary>The typed password (or the guest account's).</summary>
    public const string LoginPw = "loginPw";

    /// <summary>The grade of a stage result, one-based.</summary>
    public const string Grade = "grade";

    /// <summary>The main stage of a stage result, one-based.</summary>
    public const string StageNum = "stageNum";

    /// <summary>The level (sub-stage) of a stage result, one-based.</summary>
    public const string Level = "level";

    /// <summary>The star document's JSON text.</summary>
    public const string StarData = "starData";

    /// <summary>
    /// The quizzes of a stage result, beyond the result's own fields: a JSON object
    /// <c>{"asked":[…],"wrong":[…],"score":N}</c> of quiz numbers. Optional; a server that does not know it ignores it.
    /// </summary>
    public const string Quizzes = "quizzes";
}
