namespace SchoolServer.Storage;

/// <summary>One class on the teacher's list: its enabled pupils, the stars they hold in the class's grade and the minutes played (with a session report) since a moment.</summary>
internal sealed record ClassSummary(int Grade, int ClassNumber, int Pupils, int Stars, int PlayMinutes);
