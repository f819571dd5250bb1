namespace Vellora.Protocol;

/// <summary>The paths of the game API, each appended to <see cref="GameContract.ApiRoot"/>; every request is a form POST.</summary>
public static class ApiPaths
{
    /// <summary>ID/password or guest login: "gameNo", "loginId", "loginPw"; replies "data" → "uuid".</summary>
    public const string Login = "game/login";

    /// <summary>Session login: "gameNo", "uuid"; replies the user, the closed period and the last grade and stage.</summary>
    public const string UserInfo = "game/userInfo";

    /// <summary>A stage result: "userNo", "gameNo", "grade", "stageNum", "level" (one-based), "uuid".</summary>
    public const string SaveProgress = "game/prog/save";

    /// <summary>The session report: "userNo", "gameNo", "uuid".</summary>
    public const string GameOver = "game/over";

    /// <summary>The star upload: "gameId", "starData" (a <see cref="StarGrid"/> document), "uuid".</summary>
    public const string SaveStars = "game/prog/detail/save";

    /// <summary>The star fetch: "uuid", "gameId"; replies "data" → "progDetailContent".</summary>
    public const string GetStars = "game/get/prog/detail";

    /// <summary>Every path, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = [Login, UserInfo, SaveProgress, GameOver, SaveStars, GetStars];
}
