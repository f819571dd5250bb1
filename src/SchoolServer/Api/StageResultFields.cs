namespace SchoolServer.Api;

/// <summary>
/// The form field of "game/prog/save" that this server reads beyond the game's five: the quizzes of the run
/// (see <see cref="Storage.StageQuizzes"/>). Kept apart so that it can move with the other API names.
/// </summary>
internal static class StageResultFields
{
    /// <summary>The field's name.</summary>
    public const string Quizzes = "quizzes";
}
