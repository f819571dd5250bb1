namespace SchoolServer.Storage;

/// <summary>How a game request that names a session came out.</summary>
internal enum GameOutcome
{
    /// <summary>Done.</summary>
    Ok,
    /// <summary>The uuid names no live session.</summary>
    NoSession,
    /// <summary>The session belongs to a different user than the userNo sent.</summary>
    WrongUser,
    /// <summary>The shared guest account keeps no records.</summary>
    Guest,
    /// <summary>The account has been disabled by a teacher.</summary>
    Disabled,
}
