/*
 * Serves the running game: login lookups and limits, sessions, stage results, reports and stars.
 * Apart from FindLogin, which reads on a connection of its own, the work goes to the single writer
 * as units that use the cached prepared statements. Units that act for a session take the key
 * derived from the session ID and call TouchSession first; they do their own work only when its
 * outcome is Ok, with the user id it found. Old rows are swept in passing, when a session is
 * created or a login is attempted.
 */
using Microsoft.Data.Sqlite;
using SchoolServer.Security;
using Vellora.Protocol;

namespace SchoolServer.Storage;

internal sealed partial class SqliteSchoolStore
{
    /// <summary>
    /// Earliest times, in Unix milliseconds, for the next sweeps. They are read and changed only
    /// inside writer units, so they need no lock; starting at 0 makes the first call sweep.
    /// </summary>
    private long _nextSessionSweep, _nextAttemptSweep;

    /// <inheritdoc/>
    public Task<LoginAccount?> FindLoginAsync(string loginId) => Task.FromResult(FindLogin(loginId));

    /// <inheritdoc/>
    public Task<bool> TryLoginAttemptAsync(byte[] addressKey, byte[]? loginIdKey) => Writer.RunAsync(connection =>
    {
        // The single writer runs one unit at a time, so the count and the insert below cannot interleave with another attempt.
        long now = Now, since = now - (long)_options.LoginWindow.TotalMilliseconds;
        // Cannot change the counts below: it deletes rows at or before since, and they count rows
        // after it.
        SweepLoginAttempts(connection, now, since);
        const string count = "SELECT COUNT(*) FROM login_attempts WHERE kind = $kind AND key_hash = $key AND attempted_at > $since";
        // Only failures count against an address, and RecordLoginFailureAsync adds them, not this
        // method. With a limit of 20, an address with 19 failures in the window may try and one
        // with 20 may not.
        if ((long)Prepared(connection, count, ("$kind", SchemaMigrations.AddressFailure), ("$key", addressKey), ("$since", since)).ExecuteScalar()!
            >= _options.LoginAttemptsPerAddress)
            return false;
        // Without a login ID the address alone decides, and nothing is recorded.
        if (loginIdKey is null) return true;
        if ((long)Prepared(connection, count, ("$kind", SchemaMigrations.LoginIdAttempt), ("$key", loginIdKey), ("$since", since)).ExecuteScalar()!
            >= _options.LoginAttemptsPerLoginId)
            return false;
        // Counted whatever the login's result, unlike the address. A refused attempt is not
        // inserted, so it does not prolong the wait: with a limit of 5, the sixth is refused until
        // the oldest of the five leaves the window.
        ExecutePrepared(connection, "INSERT INTO login_attempts (kind, key_hash, attempted_at) VALUES ($kind, $key, $now)",
            ("$kind", SchemaMigrations.LoginIdAttempt), ("$key", loginIdKey), ("$now", now));
        return true;
    });

    /// <inheritdoc/>
    public Task RecordLoginFailureAsync(byte[] addressKey) => Writer.RunAsync(connection =>
        ExecutePrepared(connection, "INSERT INTO login_attempts (kind, key_hash, attempted_at) VALUES ($kind, $key, $now)",
            ("$kind", SchemaMigrations.AddressFailure), ("$key", addressKey), ("$now", Now)));

    private void SweepLoginAttempts(SqliteConnection connection, long now, long since)
    {
        // Sweeps at most once in 60,000 ms. Old rows left in between do not matter to the counts,
        // which apply the window themselves.
        if (now < _nextAttemptSweep) return;
        _nextAttemptSweep = now + 60_000;
        ExecutePrepared(connection, "DELETE FROM login_attempts WHERE attempted_at <= $since", ("$since", since));
    }

    /// <summary>The account of a login ID (case-insensitive), or null.</summary>
    public LoginAccount? FindLogin(string loginId)
    {
        // A connection of its own, so a lookup does not wait behind the queued writes.
        using var connection = OpenConnection();
        using var command = Command(connection,
            "SELECT id, password_hash, is_guest, is_disabled FROM users WHERE login_id = $login",
            ("$login", loginId));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new LoginAccount(reader.GetInt64(0), reader.GetString(1), reader.GetBoolean(2), reader.GetBoolean(3))
            : null;
    }

    /// <inheritdoc/>
    public Task<string> CreateSessionAsync(long userId, string? newHash)
    {
        string sessionId = Secrets.NewSessionId();
        // The table holds this key; the session ID itself goes only to the caller. Both are made
        // before the unit is queued.
        byte[] key = Secrets.SessionKey(sessionId);
        return Writer.RunAsync(connection =>
        {
            long now = Now;
            SweepExpiredSessions(connection, now);
            ExecutePrepared(connection,
                "INSERT INTO sessions (token_hash, user_id, created_at, last_seen_at) VALUES ($key, $user, $now, $now)",
                ("$key", key), ("$user", userId), ("$now", now));
            // Null keeps the stored hash. A new one is written in the same unit as the session, so
            // both are committed together.
            if (newHash is not null)
                ExecutePrepared(connection, "UPDATE users SET password_hash = $hash WHERE id = $user", ("$hash", newHash), ("$user", userId));
            return sessionId;
        });
    }

    /// <inheritdoc/>
    public Task<(GameOutcome Outcome, SessionUser? User)> OpenSessionAsync(string sessionId)
    {
        byte[] key = Secrets.SessionKey(sessionId);
        return Writer.RunAsync<(GameOutcome, SessionUser?)>(connection =>
        {
            var session = TouchSession(connection, key, userNo: null, recordsAllowedForGuest: true);
            if (session.Outcome != GameOutcome.Ok) return (session.Outcome, null);
            // Outer joins, because a guest has no class or school and would otherwise yield no
            // row. Start and end fall back one by one: a class with only a start of its own takes
            // the end from its school.
            var command = Prepared(connection, """
                SELECT u.user_no, u.is_guest, u.last_grade, u.last_stage,
                       COALESCE(c.closed_start, s.closed_start), COALESCE(c.closed_end, s.closed_end),
                       u.name, COALESCE(c.grade, 0)
                FROM users u
                LEFT JOIN classes c ON c.id = u.class_id
                LEFT JOIN schools s ON s.id = c.school_id
                WHERE u.id = $user
                """, ("$user", session.UserId));
            using var reader = command.ExecuteReader();
            // The row is there: TouchSession found the session by joining this same user within
            // this unit.
            reader.Read();
            var (start, end) = SessionCheck.ClosedPeriod(reader.IsDBNull(4) ? null : reader.GetString(4),
                reader.IsDBNull(5) ? null : reader.GetString(5), _options);
            return (GameOutcome.Ok, new SessionUser(reader.GetString(0), reader.GetBoolean(1),
                reader.GetInt32(2), reader.GetInt32(3), start, end, reader.GetString(6), reader.GetInt32(7)));
        });
    }

    /// <inheritdoc/>
    public Task<GameOutcome> SaveStageResultAsync(string sessionId, string userNo, int grade, int stage, int level, StageQuizzes? quizzes = null)
    {
        byte[] key = Secrets.SessionKey(sessionId);
        return Writer.RunAsync(connection =>
        {
            var session = TouchSession(connection, key, userNo, recordsAllowedForGuest: false);
            if (session.Outcome != GameOutcome.Ok) return session.Outcome;
            long now = Now;
            // Adds a row and overwrites none. Without quizzes the last three columns are NULL.
            ExecutePrepared(connection,
                """
                INSERT INTO stage_results (user_id, grade, stage, level, recorded_at, quizzes_asked, quizzes_wrong, score)
                VALUES ($user, $grade, $stage, $level, $now, $asked, $wrong, $score)
                """,
                ("$user", session.UserId), ("$grade", grade), ("$stage", stage), ("$level", level), ("$now", now),
                ("$asked", quizzes is null ? null : StageQuizzes.Join(quizzes.Asked)),
                ("$wrong", quizzes is null ? null : StageQuizzes.Join(quizzes.Wrong)), ("$score", quizzes?.Score));
            // OpenSessionAsync hands these two back as LastGrade and LastStage; writing them in
            // this unit keeps them in step with the result row.
            ExecutePrepared(connection, "UPDATE users SET last_grade = $grade, last_stage = $stage WHERE id = $user",
                ("$grade", grade), ("$stage", stage), ("$user", session.UserId));
            return GameOutcome.Ok;
        });
    }

    /// <inheritdoc/>
    public Task<GameOutcome> ReportSessionAsync(string sessionId, string userNo)
    {
        byte[] key = Secrets.SessionKey(sessionId);
        return Writer.RunAsync(connection =>
        {
            var session = TouchSession(connection, key, userNo, recordsAllowedForGuest: true);
            if (session.Outcome != GameOutcome.Ok) return session.Outcome;
            ExecutePrepared(connection,
                "INSERT INTO session_reports (user_id, session_id, reported_at) VALUES ($user, $session, $now)",
                ("$user", session.UserId), ("$session", session.SessionRowId), ("$now", Now));
            return GameOutcome.Ok;
        });
    }

    /// <inheritdoc/>
    public Task<GameOutcome> MergeStarsAsync(string sessionId, StarGrid upload)
    {
        byte[] key = Secrets.SessionKey(sessionId);
        return Writer.RunAsync(connection =>
        {
            var session = TouchSession(connection, key, userNo: null, recordsAllowedForGuest: false);
            if (session.Outcome != GameOutcome.Ok) return session.Outcome;
            // Read and write inside the writer's transaction: no other upload can slip in between.
            var stored = ReadStars(connection, session.UserId);
            // The upload is merged into the stored grid, not the other way round, so the upsert
            // below can replace the user's one row with the merged whole.
            stored.MergeFrom(upload);
            ExecutePrepared(connection, """
                INSERT INTO star_documents (user_id, content, updated_at) VALUES ($user, $content, $now)
                ON CONFLICT (user_id) DO UPDATE SET content = excluded.content, updated_at = excluded.updated_at
                """, ("$user", session.UserId), ("$content", stored.ToJson()), ("$now", Now));
            return GameOutcome.Ok;
        });
    }

    /// <inheritdoc/>
    public Task<(GameOutcome Outcome, string? Content)> ReadStarsAsync(string sessionId)
    {
        byte[] key = Secrets.SessionKey(sessionId);
        // Through the writer, because a fetch also marks the session as seen.
        return Writer.RunAsync<(GameOutcome, string?)>(connection =>
        {
            var session = TouchSession(connection, key, userNo: null, recordsAllowedForGuest: false);
            // A guest is answered with an empty document instead of a refusal. This must come
            // before the Ok check, which would return the outcome with null content.
            if (session.Outcome == GameOutcome.Guest) return (GameOutcome.Ok, "{}");
            if (session.Outcome != GameOutcome.Ok) return (session.Outcome, null);
            var content = Prepared(connection, "SELECT content FROM star_documents WHERE user_id = $user", ("$user", session.UserId)).ExecuteScalar() as string;
            return (GameOutcome.Ok, content ?? "{}");
        });
    }

    /// <summary>
    /// The user's grid, or an empty one when there is no row. Call it in the unit that writes the
    /// result back, as MergeStarsAsync does.
    /// </summary>
    private StarGrid ReadStars(SqliteConnection connection, long userId)
    {
        var content = Prepared(connection, "SELECT content FROM star_documents WHERE user_id = $user", ("$user", userId)).ExecuteScalar() as string;
        // The stored text was written by this server; should it ever be unreadable, start afresh rather than fail every upload.
        return content is not null && StarGrid.TryParse(content, out var document, out _) ? document : new StarGrid();
    }

    /// <summary>
    /// The ids are 0 when no session was found and real for the other outcomes, refusals included,
    /// so callers look at Outcome before using them.
    /// </summary>
    private readonly record struct SessionRow(GameOutcome Outcome, long SessionRowId, long UserId);

    /// <summary>
    /// Finds a live session by its key, checks that it belongs to <paramref name="userNo"/> (when
    /// given) and may write records, and marks it as seen now.
    /// </summary>
    private SessionRow TouchSession(SqliteConnection connection, byte[] key, string? userNo, bool recordsAllowedForGuest)
    {
        long now = Now;
        var command = Prepared(connection, """
            SELECT s.id, s.user_id, s.last_seen_at, u.user_no, u.is_guest, u.is_disabled
            FROM sessions s JOIN users u ON u.id = s.user_id
            WHERE s.token_hash = $key
            """, ("$key", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return new SessionRow(GameOutcome.NoSession, 0, 0);
        // The limit itself still counts as live: with a timeout of 1,800,000 ms, a session seen
        // exactly that long ago passes and one seen a millisecond earlier does not. The check is
        // needed because expired rows stay until the next sweep.
        var outcome = SessionCheck.Outcome(found: true, live: reader.GetInt64(2) >= now - (long)_options.SessionIdleTimeout.TotalMilliseconds,
            reader.GetString(3), reader.GetBoolean(4), reader.GetBoolean(5), userNo, recordsAllowedForGuest);
        var row = new SessionRow(outcome, reader.GetInt64(0), reader.GetInt64(1));
        // A refusal returns before the update, so a refused request does not extend the session's
        // life.
        if (outcome != GameOutcome.Ok) return row;
        // Ends the SELECT before the same connection updates the table it reads; the ids have
        // already been copied into row.
        reader.Close();
        ExecutePrepared(connection, "UPDATE sessions SET last_seen_at = $now WHERE id = $id", ("$now", now), ("$id", row.SessionRowId));
        return row;
    }

    private void SweepExpiredSessions(SqliteConnection connection, long now)
    {
        if (now < _nextSessionSweep) return;
        _nextSessionSweep = now + 60_000;
        // The same limit as in TouchSession, so the rows deleted are ones it would already treat
        // as no longer live.
        ExecutePrepared(connection, "DELETE FROM sessions WHERE last_seen_at < $cutoff",
            ("$cutoff", now - (long)_options.SessionIdleTimeout.TotalMilliseconds));
    }
}
