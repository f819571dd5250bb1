using System.Globalization;

namespace SchoolServer.Teachers;

/// <summary>Moments of the database (Unix milliseconds) as the school's local days and times, for the teachers' pages.</summary>
internal sealed class Days(TimeProvider clock)
{
    /// <summary>The local moment of a stored one.</summary>
    public DateTimeOffset Local(long unixMilliseconds) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds), clock.LocalTimeZone);

    /// <summary>Now, locally.</summary>
    public DateTimeOffset Now => clock.GetLocalNow();

    /// <summary>Today's local date.</summary>
    public DateOnly Today => DateOnly.FromDateTime(Now.DateTime);

    /// <summary>The stored moment (Unix milliseconds) at which a local date begins.</summary>
    public long Start(DateOnly date)
    {
        var local = date.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        return new DateTimeOffset(local, clock.LocalTimeZone.GetUtcOffset(local)).ToUnixTimeMilliseconds();
    }

    /// <summary>The start of this week (Monday 00:00 locally).</summary>
    public long WeekStart()
    {
        var today = Today;
        int sinceMonday = ((int)today.DayOfWeek + 6) % 7;
        return Start(today.AddDays(-sinceMonday));
    }

    /// <summary>The local date of a stored moment.</summary>
    public DateOnly Date(long unixMilliseconds) => DateOnly.FromDateTime(Local(unixMilliseconds).DateTime);

    /// <summary>"오늘 14:20" today, "1/3 14:20" on another day.</summary>
    public string Short(long unixMilliseconds)
    {
        var local = Local(unixMilliseconds);
        string time = local.ToString("HH:mm", CultureInfo.InvariantCulture);
        return DateOnly.FromDateTime(local.DateTime) == Today ? "오늘 " + time : local.ToString("M/d ", CultureInfo.InvariantCulture) + time;
    }

    /// <summary>Minutes as "1시간 5분" with "1 h 5 min" beside, already HTML.</summary>
    public static string Minutes(int minutes)
    {
        int hours = minutes / 60, rest = minutes % 60;
        string korean = hours > 0 ? $"{hours}시간 {rest}분" : $"{rest}분";
        string english = hours > 0 ? $"{hours} h {rest} min" : $"{rest} min";
        return Html.Ko(korean, english);
    }
}
