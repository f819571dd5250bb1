namespace Kesto.Vellora;

/// <summary>
/// Where the in-game window sends a finished stage: the school server's session, which records the result and
/// the stars. The window asks for a report only while <see cref="IsLogin"/> is true and <see cref="IsGuestLogin"/>
/// is false. Main thread only.
/// </summary>
public interface IVlStageResultReporter
{
    /// <summary>True once a session with the server has been signed in.</summary>
    bool IsLogin { get; }

    /// <summary>True when the signed-in session is a guest session.</summary>
    bool IsGuestLogin { get; }

    /// <summary>Reports a finished stage; grade, stage and level are numbered from 1.</summary>
    void StageClear(int grade, int stageNum, int level);

    /// <summary>
    /// Reports a finished stage with the quizzes it asked (<see cref="StageQuizReport"/>); a reporter that has no use
    /// for them reports the stage alone.
    /// </summary>
    void StageClear(int grade, int stageNum, int level, StageQuizReport quizzes) => StageClear(grade, stageNum, level);

    /// <summary>Stores <paramref name="starCount"/> as the stage's stars if it beats the record; indices are zero-based.</summary>
    void CheckNewRecord(int grade, int mainStage, int level, int starCount);

    /// <summary>
    /// Why the last reported stage (its result or its stars) was not saved, or null while nothing was refused; the
    /// result popup shows a short notice once it is set. Null by default.
    /// </summary>
    string? ResultRefusal => null;
}
