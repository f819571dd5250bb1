using Vellora.Protocol;

namespace SchoolServer.Storage;

/// <summary>
/// Everything the server keeps, whatever database holds it: accounts, sessions, login attempts,
/// stage results, star documents, session reports and closed periods. Every implementation gives
/// the same answers, also when several server processes share one database: star documents are
/// merged inside the database, and sessions and login attempts live there, so any instance may
/// answer any request. Every statement takes its values as parameters.
/// </summary>
internal interface ISchoolStore : IAsyncDisposable
{
    /// <summary>
    /// Where the data lives, for messages and logs: the SQLite file's full path, or the PostgreSQL
    /// host, port, database and user (never the password).
    /// </summary>
    string Location { get; }

    /// <summary>The account of a login ID (case-insensitive), or null.</summary>
    Task<LoginAccount?> FindLoginAsync(string loginId);

    /// <summary>
    /// Admits one login attempt before its credentials are checked, counting in the database so
    /// that the limits hold across every server on it: false when the address (<paramref name="addressKey"/>)
    /// has used up its failed attempts within the login window, or the login ID
    /// (<paramref name="loginIdKey"/>, null for the shared guest ID, which is limited per address only)
    /// its attempts. A true answer counts the attempt against the login ID; attempts on one login ID
    /// are counted one at a time, so concurrent requests never pass its limit together.
    /// </summary>
    Task<bool> TryLoginAttemptAsync(byte[] addressKey, byte[]? loginIdKey);

    /// <summary>Counts a failed attempt (wrong login ID or password) against the address.</summary>
    Task RecordLoginFailureAsync(byte[] addressKey);

    /// <summary>
    /// Opens a new session for a user whose password has been checked and returns its id. When
    /// <paramref name="newHash"/> is given it replaces the stored hash (stronger hashing settings).
    /// </summary>
    Task<string> CreateSessionAsync(long userId, string? newHash);

    /// <summary>
    /// Establishes a session for "game/userInfo": the user with the last grade and stage played and
    /// the closed period of the pupil's class (else school, else the configured default).
    /// </summary>
    Task<(GameOutcome Outcome, SessionUser? User)> OpenSessionAsync(string sessionId);

    /// <summary>
    /// Records a stage result ("game/prog/save"), with the run's quizzes and score when the game sent them, and
    /// makes it the user's last grade and stage.
    /// </summary>
    Task<GameOutcome> SaveStageResultAsync(string sessionId, string userNo, int grade, int stage, int level, StageQuizzes? quizzes = null);

    /// <summary>The teachers' accounts, sessions, pages' data and audit, on the same database.</summary>
    ITeacherStore Teachers { get; }

    /// <summary>Logs a session report ("game/over"); guests are logged too, for the play-time log.</summary>
    Task<GameOutcome> ReportSessionAsync(string sessionId, string userNo);

    /// <summary>
    /// Merges an uploaded star document into the stored one, cell by cell, keeping the higher count.
    /// Concurrent uploads for one pupil, from any server on the database, each see the other's
    /// result: no count is ever lowered.
    /// </summary>
    Task<GameOutcome> MergeStarsAsync(string sessionId, StarGrid upload);

    /// <summary>The stored star document of the session's user ("{}" when none, and always for guests).</summary>
    Task<(GameOutcome Outcome, string? Content)> ReadStarsAsync(string sessionId);

    /// <summary>
    /// Makes sure the configured guest account exists with the configured password, so a fresh
    /// database accepts the game's guest login; a guest account of an earlier guest login ID is
    /// disabled. Fails if a pupil already holds that login ID. Safe when several servers start at once.
    /// </summary>
    void EnsureGuestAccount();

    /// <summary>Adds a school; fails if the name is taken.</summary>
    void AddSchool(string name);

    /// <summary>Adds a class of a school (grade 1-6, class 1-99); an existing one is left as it is.</summary>
    void AddClass(string school, int grade, int classNumber);

    /// <summary>
    /// Adds a pupil's account to a class of an existing school, creating the class if needed; returns
    /// the userNo. Fails if the login ID is taken or an enabled pupil of the class has the same number.
    /// </summary>
    string AddPupil(NewPupil pupil);

    /// <summary>
    /// Adds many pupils, with their passwords already hashed, in one transaction: each pupil is added
    /// or refused on its own. Returns, per pupil in order, null when added or the reason it was not.
    /// </summary>
    IReadOnlyList<string?> AddPupils(IReadOnlyList<(NewPupil Pupil, string PasswordHash)> pupils);

    /// <summary>Sets a new password and ends the account's sessions.</summary>
    void ResetPassword(string loginId, string password);

    /// <summary>Disables (ending its sessions) or enables an account.</summary>
    void SetDisabled(string loginId, bool disabled);

    /// <summary>
    /// Sets (or, with null times, clears) the daily closed period of a class, or of a whole school
    /// when no grade and class are given. Times are "HH:mm"; a start later than the end runs over midnight.
    /// </summary>
    void SetClosedPeriod(string school, int? grade, int? classNumber, string? start, string? end);

    /// <summary>The pupils of a class in student-number order with their star documents.</summary>
    IReadOnlyList<PupilProgress> ClassProgress(string school, int grade, int classNumber);
}
