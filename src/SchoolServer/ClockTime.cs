using System.Globalization;

namespace SchoolServer;

/// <summary>The "HH:mm" times of day used for closed periods: two-digit hour 00-23 and minute 00-59.</summary>
internal static class ClockTime
{
    /// <summary>True when the text is exactly "HH:mm" with a valid hour and minute.</summary>
    public static bool IsValid(string? text) =>
        text is { Length: 5 } &&
        TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
