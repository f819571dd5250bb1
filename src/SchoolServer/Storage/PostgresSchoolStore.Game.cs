/*
 * Answers the game's requests against PostgreSQL: login lookup and limits, sessions, stage
 * results, play reports and star documents. A login passes through TryLoginAttemptAsync before its
 * password is checked and ends in CreateSessionAsync; later requests present the session id. Those
 * requests each run as one statement built by SessionCommand, which checks the session, writes
 * only if the check passes, and returns the session's state for ReadOutcomeAsync to turn into a
 * GameOutcome. Check and write thus share one transaction and one round trip. Expired sessions and
 * old login attempts are cleared along the way, by the requests that add new ones.
 */
using Npgsql;
using NpgsqlTypes;
using SchoolServer.Security;
using Vellora.Protocol;

namespace SchoolServer.Storage;

internal sealed partial class PostgresSchoolStore
{
    // The start of every statement that acts on a session: the session and its user, locked against
    // a concurrent revocation (a teacher's disable or reset deletes the row and waits for us, or we
    // find it gone); "ok" holds the row only when SessionCheck.Outcome would say Ok, and only then
    // is the session touched. The statement that follows writes from "ok" and reads "found".
    private const string SessionPrefix = """
        WITH found AS (
            SELECT s.id, s.user_id, s.last_seen_at >= @cutoff AS live, u.user_no, u.is_guest, u.is_disabled
            FROM sessions s JOIN users u ON u.id = s.user_id
            WHERE s.token_hash = @key
            FOR NO KEY UPDATE OF s
        ), ok AS (
            SELECT id, user_id FROM found
            WHERE live AND (@user_no::text IS NULL OR user_no = @user_no::text) AND NOT is_disabled AND (@guest_ok OR NOT is_guest)
        ), touched AS (
            UPDATE sessions SET last_seen_at = @now WHERE id IN (SELECT id FROM ok)
        )
        """;

    /// <summary>
    /// ReadOutcomeAsync reads these as columns 0 to 3, so they come first in each final SELECT and
    /// a statement's own columns start at 4. Adding one here shifts the ordinals in
    /// OpenSessionAsync and ReadStarsAsync.
    /// </summary>
    private const string SessionColumns = "found.live, found.user_no, found.is_guest, found.is_disabled";

    /// <inheritdoc/>
    public async Task<LoginAccount?> FindLoginAsync(string loginId)
    {
        // Lowering both sides makes "Kim01" and "kim01" the same account. Disabled and guest
        // accounts are returned with their flags, and the caller decides what they mean.
        await using var command = _source.CreateCommand(
            "SELECT id, password_hash, is_guest, is_disabled FROM users WHERE lower(login_id) = lower(@login)");
        command.Parameters.Add(Value("login", NpgsqlDbType.Text, loginId));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false)
            ? new LoginAccount(reader.GetInt64(0), reader.GetString(1), reader.GetBoolean(2), reader.GetBoolean(3))
            : null;
    }

    /// <inheritdoc/>
    public async Task<bool> TryLoginAttemptAsync(byte[] addressKey, byte[]? loginIdKey)
    {
        // Start of the sliding window, in milliseconds. With a ten-minute window and now =
        // 1,000,000, since is 400,000: an attempt at 400,001 still counts and one at 400,000 does
        // not, which matches the sweep's "<=".
        long now = Now, since = now - (long)_options.LoginWindow.TotalMilliseconds;
        await SweepLoginAttemptsAsync(now, since).ConfigureAwait(false);
        // One batch is one transaction: the lock on the login ID is taken first and held to the end,
        // and the count that follows sees every attempt committed before it. Attempts on different
        // IDs never wait for each other (unless their keys share the lock's 64 bits).
        await using var batch = _source.CreateBatch();
        // A null key, used for the shared guest ID, adds no lock command, so guest logins do not
        // queue behind each other. Otherwise the key's first eight bytes name the lock; a shorter
        // key makes ToInt64 throw.
        if (loginIdKey is not null)
        {
            var lockCommand = new NpgsqlBatchCommand("SELECT pg_advisory_xact_lock(@lock)");
            lockCommand.Parameters.Add(Value("lock", NpgsqlDbType.Bigint, BitConverter.ToInt64(loginIdKey, 0)));
            batch.BatchCommands.Add(lockCommand);
        }
        // Decides and counts in one statement. With a login limit of 5 and 4 attempts in the
        // window, 4 < 5 allows this one and "counted" stores it as the fifth; the next finds 5 and
        // is refused. A refused attempt is not stored, so it does not prolong the wait. PostgreSQL
        // runs "counted" although nothing reads from it, and the counts do not include its new
        // row. A null login ID skips both the login limit and the insert.
        var count = new NpgsqlBatchCommand("""
            WITH failures AS (
                SELECT COUNT(*) AS n FROM login_attempts WHERE kind = @failure AND key_hash = @address AND attempted_at > @since
            ), attempts AS (
                SELECT COUNT(*) AS n FROM login_attempts WHERE kind = @attempt AND key_hash = @login AND attempted_at > @since
            ), allowed AS (
                SELECT (SELECT n FROM failures) < @address_limit
                       AND (@login::bytea IS NULL OR (SELECT n FROM attempts) < @login_limit) AS ok
            ), counted AS (
                INSERT INTO login_attempts (kind, key_hash, attempted_at)
                SELECT @attempt, @login::bytea, @now FROM allowed WHERE ok AND @login::bytea IS NOT NULL
            )
            SELECT ok FROM allowed
            """);
        count.Parameters.Add(Value("failure", NpgsqlDbType.Integer, SchemaMigrations.AddressFailure));
        count.Parameters.Add(Value("attempt", NpgsqlDbType.Integer, SchemaMigrations.LoginIdAttempt));
        count.Parameters.Add(Value("address", NpgsqlDbType.Bytea, addressKey));
        count.Parameters.Add(Value("login", NpgsqlDbType.Bytea, loginIdKey));
        count.Parameters.Add(Value("since", NpgsqlDbType.Bigint, since));
        count.Parameters.Add(Value("now", NpgsqlDbType.Bigint, now));
        count.Parameters.Add(Value("address_limit", NpgsqlDbType.Bigint, (long)_options.LoginAttemptsPerAddress));
        count.Parameters.Add(Value("login_limit", NpgsqlDbType.Bigint, (long)_options.LoginAttemptsPerLoginId));
        batch.BatchCommands.Add(count);
        await using var reader = await batch.ExecuteReaderAsync().ConfigureAwait(false);
        // The lock command returns a result of its own, which has to be passed over to reach the
        // count's.
        if (loginIdKey is not null) await reader.NextResultAsync().ConfigureAwait(false);
        // "allowed" selects without a FROM and so yields exactly one row, which is why the result
        // of the read is not tested.
        await reader.ReadAsync().ConfigureAwait(false);
        return reader.GetBoolean(0);
    }

    /// <inheritdoc/>
    public async Task RecordLoginFailureAsync(byte[] addressKey)
    {
        // Counts only against the address, since the login ID's attempt was already stored when
        // TryLoginAttemptAsync admitted it.
        await using var command = _source.CreateCommand("INSERT INTO login_attempts (kind, key_hash, attempted_at) VALUES (@kind, @key, @now)");
        command.Parameters.Add(Value("kind", NpgsqlDbType.Integer, SchemaMigrations.AddressFailure));
        command.Parameters.Add(Value("key", NpgsqlDbType.Bytea, addressKey));
        command.Parameters.Add(Value("now", NpgsqlDbType.Bigint, Now));
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <inheritdoc/>
    public async Task<string> CreateSessionAsync(long userId, string? newHash)
    {
        string sessionId = Secrets.NewSessionId();
        long now = Now;
        // Done before the batch, so a failing sweep surfaces before any session has been created.
        await SweepSessionsAsync(now).ConfigureAwait(false);
        await using var batch = _source.CreateBatch();
        var insert = new NpgsqlBatchCommand("INSERT INTO sessions (token_hash, user_id, created_at, last_seen_at) VALUES (@key, @user, @now, @now)");
        // The table holds only the key derived from the id; the id itself goes back to the caller.
        // SessionCommand derives the key the same way, so changing the derivation makes every
        // stored session unfindable.
        insert.Parameters.Add(Value("key", NpgsqlDbType.Bytea, Secrets.SessionKey(sessionId)));
        insert.Parameters.Add(Value("user", NpgsqlDbType.Bigint, userId));
        insert.Parameters.Add(Value("now", NpgsqlDbType.Bigint, now));
        batch.BatchCommands.Add(insert);
        // Sent in the same batch, and so the same transaction, as the session: the new hash and
        // the session are stored together or not at all.
        if (newHash is not null)
        {
            var rehash = new NpgsqlBatchCommand("UPDATE users SET password_hash = @hash WHERE id = @user");
            rehash.Parameters.Add(Value("hash", NpgsqlDbType.Text, newHash));
            rehash.Parameters.Add(Value("user", NpgsqlDbType.Bigint, userId));
            batch.BatchCommands.Add(rehash);
        }
        await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        return sessionId;
    }

    /// <inheritdoc/>
    public async Task<(GameOutcome Outcome, SessionUser? User)> OpenSessionAsync(string sessionId)
    {
        // Columns 4 to 9 follow the session's four. The left joins keep users without a class, who
        // get grade 0 and no closed times. COALESCE prefers the class's time: with none for the
        // class and "22:00" for the school, the result is "22:00"; when both are null,
        // SessionCheck.ClosedPeriod receives null along with the options.
        await using var command = SessionCommand(sessionId, userNo: null, recordsAllowedForGuest: true, $"""
            SELECT {SessionColumns}, u.last_grade, u.last_stage,
                   COALESCE(c.closed_start, sc.closed_start), COALESCE(c.closed_end, sc.closed_end),
                   u.name, COALESCE(c.grade, 0)
            FROM found
            JOIN users u ON u.id = found.user_id
            LEFT JOIN classes c ON c.id = u.class_id
            LEFT JOIN schools sc ON sc.id = c.school_id
            """);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var outcome = await ReadOutcomeAsync(reader, userNo: null, recordsAllowedForGuest: true).ConfigureAwait(false);
        // An unknown session has no row at all, so the columns below may be read only after Ok.
        if (outcome != GameOutcome.Ok) return (outcome, null);
        var (start, end) = SessionCheck.ClosedPeriod(reader.IsDBNull(6) ? null : reader.GetString(6),
            reader.IsDBNull(7) ? null : reader.GetString(7), _options);
        return (GameOutcome.Ok, new SessionUser(reader.GetString(1), reader.GetBoolean(2), reader.GetInt32(4), reader.GetInt32(5), start, end,
            reader.GetString(8), reader.GetInt32(9)));
    }

    /// <inheritdoc/>
    public async Task<GameOutcome> SaveStageResultAsync(string sessionId, string userNo, int grade, int stage, int level, StageQuizzes? quizzes = null)
    {
        // The statement opens with a comma because it continues the WITH list of SessionPrefix.
        // Both writes draw on "ok", so a rejected session writes nothing while "found" still
        // returns the reason. The last grade and stage are those most recently saved, not the
        // highest: replaying grade 2 stage 1 after grade 3 stage 4 leaves 2 and 1.
        await using var command = SessionCommand(sessionId, userNo, recordsAllowedForGuest: false, $"""
            , saved AS (
                INSERT INTO stage_results (user_id, grade, stage, level, recorded_at, quizzes_asked, quizzes_wrong, score)
                SELECT user_id, @grade, @stage, @level, @now, @asked, @wrong, @score FROM ok
            ), latest AS (
                UPDATE users SET last_grade = @grade, last_stage = @stage WHERE id IN (SELECT user_id FROM ok)
            )
            SELECT {SessionColumns} FROM found
            """);
        command.Parameters.Add(Value("grade", NpgsqlDbType.Integer, grade));
        command.Parameters.Add(Value("stage", NpgsqlDbType.Integer, stage));
        command.Parameters.Add(Value("level", NpgsqlDbType.Integer, level));
        // When the game sent no quizzes, the asked, wrong and score columns are all stored as
        // NULL.
        command.Parameters.Add(Value("asked", NpgsqlDbType.Text, quizzes is null ? null : StageQuizzes.Join(quizzes.Asked)));
        command.Parameters.Add(Value("wrong", NpgsqlDbType.Text, quizzes is null ? null : StageQuizzes.Join(quizzes.Wrong)));
        command.Parameters.Add(Value("score", NpgsqlDbType.Integer, quizzes?.Score));
        return await RunAsync(command, userNo, recordsAllowedForGuest: false).ConfigureAwait(false);
    }

    /// <inheritdoc/>
    public async Task<GameOutcome> ReportSessionAsync(string sessionId, string userNo)
    {
        // Each accepted call adds a row under the session's row id, not its secret id. The
        // teachers' pages count distinct minutes, so two reports within one minute add one minute
        // of play.
        await using var command = SessionCommand(sessionId, userNo, recordsAllowedForGuest: true, $"""
            , reported AS (
                INSERT INTO session_reports (user_id, session_id, reported_at) SELECT user_id, id, @now FROM ok
            )
            SELECT {SessionColumns} FROM found
            """);
        return await RunAsync(command, userNo, recordsAllowedForGuest: true).ConfigureAwait(false);
    }

    /// <inheritdoc/>
    public async Task<GameOutcome> MergeStarsAsync(string sessionId, StarGrid upload)
    {
        // The merge happens in the upsert: a first upload inserts; any later one, from any server,
        // waits for the row's lock and merges into what the previous one committed.
        await using var command = SessionCommand(sessionId, userNo: null, recordsAllowedForGuest: false, $"""
            , merged AS (
                INSERT INTO star_documents (user_id, content, updated_at) SELECT user_id, @content, @now FROM ok
                ON CONFLICT (user_id) DO UPDATE
                SET content = merge_star_documents(star_documents.content, excluded.content), updated_at = excluded.updated_at
            )
            SELECT {SessionColumns} FROM found
            """);
        // Written out from the parsed grid rather than passed on as received. A first upload is
        // stored exactly as this text, which a later merge then reads back.
        command.Parameters.Add(Value("content", NpgsqlDbType.Text, upload.ToJson()));
        return await RunAsync(command, userNo: null, recordsAllowedForGuest: false).ConfigureAwait(false);
    }

    /// <inheritdoc/>
    public async Task<(GameOutcome Outcome, string? Content)> ReadStarsAsync(string sessionId)
    {
        // The subquery yields NULL when there is no star document and keeps the row. An inner join
        // would drop the row, and the session would be taken for a missing one.
        await using var command = SessionCommand(sessionId, userNo: null, recordsAllowedForGuest: false, $"""
            SELECT {SessionColumns}, (SELECT d.content FROM star_documents d WHERE d.user_id = found.user_id) FROM found
            """);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var outcome = await ReadOutcomeAsync(reader, userNo: null, recordsAllowedForGuest: false).ConfigureAwait(false);
        // Guests are excluded in the query and then answered with an empty document instead of an
        // error. As "ok" is empty for them, this call does not renew a guest's session.
        if (outcome == GameOutcome.Guest) return (GameOutcome.Ok, "{}");
        if (outcome != GameOutcome.Ok) return (outcome, null);
        return (GameOutcome.Ok, reader.IsDBNull(4) ? "{}" : reader.GetString(4));
    }

    /// <summary>
    /// Puts the session check in front of a statement and fills in its five parameters; the caller
    /// adds the others and disposes the command. A null userNo switches off the user number check.
    /// ReadOutcomeAsync must get the same userNo and guest flag: the SQL decides whether anything
    /// is written and the C# decides what is reported, so different values could report Ok for a
    /// write that never happened.
    /// </summary>
    private NpgsqlCommand SessionCommand(string sessionId, string? userNo, bool recordsAllowedForGuest, string statement)
    {
        long now = Now;
        var command = _source.CreateCommand(SessionPrefix + statement);
        command.Parameters.Add(Value("key", NpgsqlDbType.Bytea, Secrets.SessionKey(sessionId)));
        command.Parameters.Add(Value("cutoff", NpgsqlDbType.Bigint, SessionCutoff(now)));
        command.Parameters.Add(Value("now", NpgsqlDbType.Bigint, now));
        command.Parameters.Add(Value("user_no", NpgsqlDbType.Text, userNo));
        command.Parameters.Add(Value("guest_ok", NpgsqlDbType.Boolean, recordsAllowedForGuest));
        return command;
    }

    /// <summary>
    /// For statements whose only answer is the outcome; those that return more columns keep the
    /// reader open and call ReadOutcomeAsync themselves.
    /// </summary>
    private static async Task<GameOutcome> RunAsync(NpgsqlCommand command, string? userNo, bool recordsAllowedForGuest)
    {
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await ReadOutcomeAsync(reader, userNo, recordsAllowedForGuest).ConfigureAwait(false);
    }

    /// <summary>Reads the session columns of the statement's one row (none when there is no such session).</summary>
    private static async Task<GameOutcome> ReadOutcomeAsync(NpgsqlDataReader reader, string? userNo, bool recordsAllowedForGuest)
    {
        // No row covers an id that never existed as well as a session deleted by a sweep, a
        // password reset or a disabled account.
        if (!await reader.ReadAsync().ConfigureAwait(false)) return GameOutcome.NoSession;
        // The arguments follow the order of SessionColumns. The "live" flag was computed from
        // last_seen_at before this statement renewed it.
        return SessionCheck.Outcome(found: true, live: reader.GetBoolean(0), reader.GetString(1), reader.GetBoolean(2),
            reader.GetBoolean(3), userNo, recordsAllowedForGuest);
    }

    private async Task SweepSessionsAsync(long now)
    {
        // Each server sweeps about once a minute; several doing so at once delete nothing twice.
        long due = Interlocked.Read(ref _nextSessionSweep);
        // The exchange lets one request per period through. If two read due = 1,000 at now =
        // 1,500, the first sets 61,500 and the second no longer finds 1,000 and returns. The time
        // moves on before the delete, so after a failure the next try comes about a minute later.
        if (now < due || Interlocked.CompareExchange(ref _nextSessionSweep, now + 60_000, due) != due) return;
        await using var command = _source.CreateCommand("DELETE FROM sessions WHERE last_seen_at < @cutoff");
        // The same cutoff as in SessionCommand, where a session is live at or after it. Only
        // sessions that would already be turned down are deleted, so the sweep's timing never ends
        // a live one.
        command.Parameters.Add(Value("cutoff", NpgsqlDbType.Bigint, SessionCutoff(now)));
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Works like SweepSessionsAsync, with its own due time. It removes address failures and login
    /// ID attempts alike, as both are counted over the same window; giving one a longer window
    /// would need a separate cutoff here.
    /// </summary>
    private async Task SweepLoginAttemptsAsync(long now, long since)
    {
        long due = Interlocked.Read(ref _nextAttemptSweep);
        if (now < due || Interlocked.CompareExchange(ref _nextAttemptSweep, now + 60_000, due) != due) return;
        await using var command = _source.CreateCommand("DELETE FROM login_attempts WHERE attempted_at <= @since");
        command.Parameters.Add(Value("since", NpgsqlDbType.Bigint, since));
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }
}
