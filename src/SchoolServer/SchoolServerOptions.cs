namespace SchoolServer;

/// <summary>
/// Settings of one school server. Bound from the "SchoolServer" section of appsettings and
/// environment variables by <c>serve</c>, or handed to <see cref="SchoolServerHost.StartAsync"/>.
/// </summary>
public sealed class SchoolServerOptions
{
    /// <summary>The configuration section these settings are read from.</summary>
    public const string SectionName = "SchoolServer";

    /// <summary>Path of the SQLite database file; created with its schema when missing. Unused when <see cref="Postgres"/> is set.</summary>
    public string DatabasePath { get; set; } = "schoolserver.db";

    /// <summary>
    /// A PostgreSQL connection string ("Host=…;Database=…;Username=…;Password=…"); when set, the
    /// server keeps everything in that database instead of the SQLite file, and several servers may
    /// share it. TLS and certificate checks follow the string's "SSL Mode" and "Root Certificate".
    /// Empty for SQLite. Holds a secret: it is never logged or shown.
    /// </summary>
    public string Postgres { get; set; } = "";

    /// <summary>Login ID of the shared guest account; the game sends the same value for its guest login.</summary>
    public string GuestLoginId { get; set; } = "guest";

    /// <summary>Password of the shared guest account; the game sends the same value for its guest login.</summary>
    public string GuestPassword { get; set; } = "Vellora!Play1";

    /// <summary>Display name of the guest account.</summary>
    public string GuestName { get; set; } = "게스트";

    /// <summary>
    /// Daily closed period ("HH:mm") used for pupils whose class and school name none; empty for none.
    /// </summary>
    public string ClosedPeriodStart { get; set; } = "";

    /// <summary>End ("HH:mm") of the default daily closed period; empty for none.</summary>
    public string ClosedPeriodEnd { get; set; } = "";

    /// <summary>A session that has sent nothing for this long is expired. The game reports once a minute.</summary>
    public TimeSpan SessionIdleTimeout { get; set; } = TimeSpan.FromHours(2);

    /// <summary>A teacher's page session that has seen no request for this long is ended; the teacher signs in again.</summary>
    public TimeSpan TeacherSessionIdleTimeout { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>
    /// The quiz workbook the teachers' pages take the question and answer of a quiz number from; a relative path is
    /// beside the program. Without it the pages show quiz numbers only.
    /// </summary>
    public string QuizTablePath { get; set; } = "QuizTable.xlsx";

    /// <summary>Login attempts allowed per login ID within <see cref="LoginWindow"/> (the guest ID is exempt).</summary>
    public int LoginAttemptsPerLoginId { get; set; } = 5;

    /// <summary>
    /// Failed login attempts allowed per client address within <see cref="LoginWindow"/>; successful
    /// logins are not counted, since a whole school usually shares one address.
    /// </summary>
    public int LoginAttemptsPerAddress { get; set; } = 120;

    /// <summary>The sliding window over which login attempts are counted.</summary>
    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Largest request body accepted, in bytes; larger bodies get HTTP 413.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// True: every commit is flushed to disk before it is answered (SQLite synchronous=FULL), so a
    /// recorded result survives a power cut as well as a crash. False: synchronous=NORMAL, which still
    /// survives a crash of the server process but may lose the last commits on a power cut. SQLite
    /// only: PostgreSQL's durability is the database's own settings.
    /// </summary>
    public bool FlushEveryCommit { get; set; } = true;

    /// <summary>Checks the settings and returns the first problem found, or null.</summary>
    public string? Validate()
    {
        if (!string.IsNullOrWhiteSpace(Postgres))
        {
            try
            {
                _ = new Npgsql.NpgsqlConnectionStringBuilder(Postgres);
            }
            catch (ArgumentException e)
            {
                return "the PostgreSQL connection string cannot be read: " + Storage.PostgresDatabase.Scrub(e.Message, Postgres);
            }
        }
        else if (string.IsNullOrWhiteSpace(DatabasePath)) return "DatabasePath is empty";
        if (string.IsNullOrWhiteSpace(GuestLoginId)) return "GuestLoginId is empty";
        if (string.IsNullOrEmpty(GuestPassword)) return "GuestPassword is empty";
        bool hasStart = ClosedPeriodStart.Length > 0, hasEnd = ClosedPeriodEnd.Length > 0;
        if (hasStart != hasEnd) return "ClosedPeriodStart and ClosedPeriodEnd must be set together";
        if (hasStart && (!ClockTime.IsValid(ClosedPeriodStart) || !ClockTime.IsValid(ClosedPeriodEnd)))
            return "ClosedPeriodStart and ClosedPeriodEnd must be HH:mm";
        if (SessionIdleTimeout <= TimeSpan.Zero) return "SessionIdleTimeout must be positive";
        if (TeacherSessionIdleTimeout <= TimeSpan.Zero) return "TeacherSessionIdleTimeout must be positive";
        if (LoginAttemptsPerLoginId < 1 || LoginAttemptsPerAddress < 1) return "login attempt limits must be at least 1";
        if (LoginWindow <= TimeSpan.Zero) return "LoginWindow must be positive";
        if (MaxRequestBodyBytes < 1024) return "MaxRequestBodyBytes must be at least 1024";
        return null;
    }

    /// <summary>A copy, so that a running server is not changed by later edits of its caller's object.</summary>
    public SchoolServerOptions Clone() => (SchoolServerOptions)MemberwiseClone();
}
