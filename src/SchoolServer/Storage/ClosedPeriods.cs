namespace SchoolServer.Storage;

/// <summary>The daily closed periods ("HH:mm", null when none) of a class and of its school; the class's wins when set.</summary>
internal sealed record ClosedPeriods(string? ClassStart, string? ClassEnd, string? SchoolStart, string? SchoolEnd);
