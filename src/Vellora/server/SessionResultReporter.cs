namespace Kesto.Vellora;

/// <summary>
/// The in-game window's result seam over the school-server session: a signed-in pupil's finished stage goes to
/// <see cref="NetworkManager.StageClear(int, int, int)"/> and its stars to <see cref="StarDataManager.CheckNewRecord"/> (which
/// uploads them when they beat the record and leaves a sixth sub-stage unrecorded). A guest session, or none,
/// records nothing: the window asks only while <see cref="IsLogin"/> holds and <see cref="IsGuestLogin"/> does not.
/// Install it with <see cref="Install"/> at start-up. Main thread only.
/// </summary>
public sealed class SessionResultReporter : IVlStageResultReporter
{
    /// <summary>The one reporter; it keeps no state of its own.</summary>
    public static readonly SessionResultReporter Instance = new();

    private SessionResultReporter()
    {
    }

    /// <summary>Makes this the reporter of <see cref="VlWindow_MainGame.ResultReporter"/>.</summary>
    public static void Install() => VlWindow_MainGame.ResultReporter = Instance;

    /// <inheritdoc />
    public bool IsLogin => NetworkManager.isLogin;

    /// <inheritdoc />
    public bool IsGuestLogin => NetworkManager.isGuestLogin;

    /// <inheritdoc />
    public string? ResultRefusal => NetworkManager.ResultRefusal;

    /// <inheritdoc />
    public void StageClear(int grade, int stageNum, int level)
    {
        if (IsLogin && !IsGuestLogin)
            NetworkManager.StageClear(grade, stageNum, level);
    }

    /// <inheritdoc />
    public void StageClear(int grade, int stageNum, int level, StageQuizReport quizzes)
    {
        if (IsLogin && !IsGuestLogin)
            NetworkManager.StageClear(grade, stageNum, level, quizzes);
    }

    /// <inheritdoc />
    public void CheckNewRecord(int grade, int mainStage, int level, int starCount)
    {
        if (IsLogin && !IsGuestLogin)
            StarDataManager.Instance.CheckNewRecord(grade, mainStage, level, starCount);
    }
}
