namespace SchoolServer.Storage;

/// <summary>What "game/userInfo" tells about the user of a live session.</summary>
internal sealed record SessionUser(
    string UserNo, bool IsGuest, int LastGrade, int LastStage, string? ClosedStart, string? ClosedEnd);
