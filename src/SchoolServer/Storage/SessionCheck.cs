namespace SchoolServer.Storage;

/// <summary>
/// How a request naming a session comes out, decided the same way by every store from what the
/// database holds about the session and its user.
/// </summary>
internal static class SessionCheck
{
    /// <summary>
    /// No session, or one idle for longer than the timeout: <see cref="GameOutcome.NoSession"/>; a
    /// <paramref name="requestedUserNo"/> (when given) other than the session's user:
    /// <see cref="GameOutcome.WrongUser"/>; a disabled account: <see cref="GameOutcome.Disabled"/>;
    /// the guest where records are not allowed: <see cref="GameOutcome.Guest"/>; else
    /// <see cref="GameOutcome.Ok"/>, and only then is the session marked as seen.
    /// </summary>
    public static GameOutcome Outcome(bool found, bool live, string? sessionUserNo, bool isGuest, bool isDisabled,
        string? requestedUserNo, bool recordsAllowedForGuest)
    {
        if (!found || !live) return GameOutcome.NoSession;
        if (requestedUserNo is not null && !string.Equals(sessionUserNo, requestedUserNo, StringComparison.Ordinal))
            return GameOutcome.WrongUser;
        if (isDisabled) return GameOutcome.Disabled;
        if (isGuest && !recordsAllowedForGuest) return GameOutcome.Guest;
        return GameOutcome.Ok;
    }

    /// <summary>The closed period of the class, else the school (both already coalesced by the query), else the configured default.</summary>
    public static (string? Start, string? End) ClosedPeriod(string? start, string? end, SchoolServerOptions options)
    {
        if (start is not null && end is not null) return (start, end);
        return (options.ClosedPeriodStart.Length > 0 ? options.ClosedPeriodStart : null,
            options.ClosedPeriodEnd.Length > 0 ? options.ClosedPeriodEnd : null);
    }
}
