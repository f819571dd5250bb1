namespace Vellora.Protocol;

/// <summary>The members of the game API's JSON replies the game reads.</summary>
public static class ReplyFields
{
    /// <summary>The outcome, an integer of <see cref="ReplyCodes"/>; a missing code reads as 0, which matches none.</summary>
    public const string Code = "code";

    /// <summary>A text for the player when the code is a refusal.</summary>
    public const string Error = "error";

    /// <summary>The object holding the reply's data.</summary>
    public const string Data = "data";

    /// <summary>In "data": the session identifier.</summary>
    public const string Uuid = "uuid";

    /// <summary>In "data": the user number.</summary>
    public const string UserNo = "userNo";

    /// <summary>In "data": true for a guest session.</summary>
    public const string IsGuest = "isGuest";

    /// <summary>At the top: the start of the daily period without play, "HH:mm".</summary>
    public const string StartTime = "startTime";

    /// <summary>At the top: the end of the daily period without play, "HH:mm".</summary>
    public const string EndTime = "endTime";

    /// <summary>At the top: the grade last played, one-based (0 for none).</summary>
    public const string LastGrade = "lastGrade";

    /// <summary>At the top: the main stage last played, one-based (0 for none).</summary>
    public const string LastStage = "lastStage";

    /// <summary>In "data": the star document as a text holding its JSON.</summary>
    public const string ProgDetailContent = "progDetailContent";

    /// <summary>The signed-in pupil's name, for the lobby's greeting (not sent for a guest).</summary>
    public const string Name = "name";

    /// <summary>The signed-in pupil's class grade, 1 to 6, for the stage choice (not sent for a guest).</summary>
    public const string Grade = "grade";
}
