namespace Kesto.Vellora;

/// <summary>
/// What the in-game window's result popup sends to the school server at the end of a stage: the stage result and,
/// when the run beats the stored stars, the new star count. A guest session records nothing.
/// </summary>
public static class StageResultReporter
{
    /// <summary>
    /// Reports a finished stage of the 0-based <paramref name="gradeIndex"/>, <paramref name="mainStageIndex"/> and
    /// <paramref name="subStageIndex"/> with <paramref name="correct"/> and <paramref name="wrong"/> answers: unless
    /// the session is a guest's, <see cref="NetworkManager.StageClear(int, int, int)"/> with the 1-based numbers and
    /// <see cref="StarDataManager.CheckNewRecord"/> with the stars (a sixth sub-stage is shown but not recorded).
    /// Returns the stars to show (<see cref="StarDataManager.CheckStarCount"/>), guest or not.
    /// </summary>
    public static int Report(int gradeIndex, int mainStageIndex, int subStageIndex, int correct, int wrong)
    {
        bool records = !NetworkManager.isGuestLogin;
        if (records)
            NetworkManager.StageClear(gradeIndex + 1, mainStageIndex + 1, subStageIndex + 1);
        int stars = StarDataManager.CheckStarCount(correct, wrong);
        if (records)
            StarDataManager.Instance.CheckNewRecord(gradeIndex, mainStageIndex, subStageIndex, stars);
        return stars;
    }
}
