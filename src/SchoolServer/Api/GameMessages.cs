namespace SchoolServer.Api;

/// <summary>The "error" texts of the game API, in Korean because the game shows them to pupils as they are.</summary>
internal static class GameMessages
{
    public const string WrongCredentials = "아이디 또는 비밀번호가 올바르지 않습니다.";
    public const string TooManyAttempts = "로그인 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요.";
    public const string Disabled = "사용이 중지된 계정입니다. 선생님께 문의해 주세요.";
    public const string WrongGame = "이 서버에서 지원하지 않는 게임입니다.";
    public const string NoSession = "로그인 정보가 없거나 만료되었습니다. 다시 로그인해 주세요.";
    public const string WrongUser = "로그인한 사용자의 기록만 저장할 수 있습니다.";
    public const string Guest = "게스트는 기록이 저장되지 않습니다.";
    public const string BadRequest = "요청 형식이 올바르지 않습니다.";
    public const string BadStarData = "별 기록 형식이 올바르지 않습니다.";
}
