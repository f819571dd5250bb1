namespace SchoolServer.Storage;

/// <summary>
/// What "game/userInfo" tells about the user of a live session; <paramref name="Name"/> is the pupil's name (the game
/// greets the pupil with it) and <paramref name="Grade"/> the grade of the pupil's class, 0 without a class.
/// </summary>
internal sealed record SessionUser(
    string UserNo, bool IsGuest, int LastGrade, int LastStage, string? ClosedStart, string? ClosedEnd, string Name = "", int Grade = 0);
