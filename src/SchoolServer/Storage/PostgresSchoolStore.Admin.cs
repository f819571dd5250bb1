/*
 * Carries out the administrative work on PostgreSQL: the guest account, schools, classes, pupils'
 * accounts, closed periods and a class's progress. Each public method takes its own connection
 * from the data source, and the ones whose steps must stand or fall together run them in one
 * transaction, which rolls back if it is disposed before its commit. The private helpers turn
 * names into ids and throw AdminException when nothing matches, so a refusal travels as an
 * exception. Both public ways of adding pupils meet in the private AddPupil, which relies on its
 * caller to open and commit the transaction.
 */
using Npgsql;
using SchoolServer.Security;
using Vellora.Protocol;

namespace SchoolServer.Storage;

internal sealed partial class PostgresSchoolStore
{
    // Held while the guest account is checked, so that servers starting together create it once.
    private const long GuestAccountLock = 0x5C4_002;
    /// <summary>
    /// The SQLSTATE PostgreSQL reports when a row would break a unique constraint; AddPupil turns
    /// it into a refusal of that pupil.
    /// </summary>
    private const string UniqueViolation = "23505";

    /// <inheritdoc/>
    public void EnsureGuestAccount()
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // Waits for another server that is in here to commit or roll back. The lock ends with the
        // transaction, so the lookup below already sees an account the other one created.
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ("lock", GuestAccountLock));
        long? id = null;
        string? hash = null;
        bool isGuest = false;
        // The reader lives only for this block, because an Npgsql connection runs one command at a
        // time and the statements below reuse it.
        using (var find = Command(connection, transaction,
                   "SELECT id, password_hash, is_guest FROM users WHERE lower(login_id) = lower(@login)", ("login", _options.GuestLoginId)))
        using (var reader = find.ExecuteReader())
        {
            if (reader.Read()) (id, hash, isGuest) = (reader.GetInt64(0), reader.GetString(1), reader.GetBoolean(2));
        }
        // Thrown before anything is written; disposing the uncommitted transaction then releases
        // the lock.
        if (id is not null && !isGuest)
            throw new AdminException($"the guest login ID '{_options.GuestLoginId}' belongs to a pupil's account");
        if (id is null)
        {
            Execute(connection, transaction, """
                INSERT INTO users (user_no, login_id, password_hash, name, is_guest, created_at)
                VALUES (@no, @login, @hash, @name, TRUE, @now)
                """, ("no", Secrets.NewUserNo()), ("login", _options.GuestLoginId),
                ("hash", Secrets.HashPassword(_options.GuestPassword)), ("name", _options.GuestName), ("now", Now));
        }
        else if (!Secrets.VerifyPassword(hash, _options.GuestPassword, out _))
        {
            // Reached only when the configured password no longer matches the stored hash, so a
            // restart with unchanged settings keeps the hash. The guest account's open sessions
            // are left alone.
            Execute(connection, transaction, "UPDATE users SET password_hash = @hash WHERE id = @id",
                ("hash", Secrets.HashPassword(_options.GuestPassword)), ("id", id.Value));
        }
        // A guest account left from an earlier guest login ID must not keep signing people in.
        // Sessions before users, in the order game requests lock them, so the two never deadlock.
        Execute(connection, transaction,
            "DELETE FROM sessions WHERE user_id IN (SELECT id FROM users WHERE is_guest AND lower(login_id) <> lower(@login))",
            ("login", _options.GuestLoginId));
        // Sets the flag both ways and touches only rows where it changes. If the configured ID
        // goes from "guest1" to "guest2", guest1 becomes disabled; if it goes back, guest1 is
        // enabled again and guest2 disabled. A configured guest account that was disabled by hand
        // is therefore enabled the next time this runs.
        Execute(connection, transaction,
            "UPDATE users SET is_disabled = (lower(login_id) <> lower(@login)) WHERE is_guest AND is_disabled <> (lower(login_id) <> lower(@login))",
            ("login", _options.GuestLoginId));
        transaction.Commit();
    }

    /// <inheritdoc/>
    public void AddSchool(string name)
    {
        AdminRules.CheckText("school", name);
        using var connection = _source.OpenConnection();
        // A name already taken makes the insert do nothing and report 0 rows, which avoids a
        // separate lookup that a concurrent insert could outrun.
        if (Execute(connection, null, "INSERT INTO schools (name) VALUES (@name) ON CONFLICT DO NOTHING", ("name", name)) == 0)
            throw AdminRules.SchoolExists(name);
    }

    /// <inheritdoc/>
    public void AddClass(string school, int grade, int classNumber)
    {
        using var connection = _source.OpenConnection();
        // Without a transaction each statement commits by itself; repeating the call is harmless
        // because the insert skips an existing class.
        EnsureClass(connection, null, school, grade, classNumber);
    }

    /// <inheritdoc/>
    public string AddPupil(NewPupil pupil)
    {
        // Hashed before a connection is taken, so the time hashing needs holds neither a pooled
        // connection nor a transaction.
        string hash = Secrets.HashPassword(pupil.Password);
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        string userNo = AddPupil(connection, transaction, pupil, hash);
        transaction.Commit();
        return userNo;
    }

    /// <inheritdoc/>
    public IReadOnlyList<string?> AddPupils(IReadOnlyList<(NewPupil Pupil, string PasswordHash)> pupils)
    {
        var reasons = new string?[pupils.Count];
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        for (int i = 0; i < pupils.Count; i++)
        {
            // One savepoint per pupil lets a refusal undo that pupil's work, including a class
            // just created for it, and keep the others. With three pupils where the second repeats
            // the first one's login ID, the result is null, a reason, null. An exception other
            // than AdminException leaves the loop, and then no pupil is added.
            transaction.Save("row");
            try
            {
                AddPupil(connection, transaction, pupils[i].Pupil, pupils[i].PasswordHash);
                transaction.Release("row");
            }
            catch (AdminException e)
            {
                // PostgreSQL keeps a savepoint after rolling back to it; the next Save with the
                // same name simply hides it.
                transaction.Rollback("row");
                reasons[i] = e.Message;
            }
        }
        transaction.Commit();
        return reasons;
    }

    /// <inheritdoc/>
    public void ResetPassword(string loginId, string password)
    {
        AdminRules.CheckPassword(password);
        string hash = Secrets.HashPassword(password);
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        long id = UserId(connection, transaction, loginId);
        // Sessions go before the user's row. SaveStageResultAsync locks the session and then
        // updates the user; in the opposite order here, each side could hold the row the other
        // waits for.
        Execute(connection, transaction, "DELETE FROM sessions WHERE user_id = @id", ("id", id));
        Execute(connection, transaction, "UPDATE users SET password_hash = @hash WHERE id = @id", ("hash", hash), ("id", id));
        transaction.Commit();
    }

    /// <inheritdoc/>
    public void SetDisabled(string loginId, bool disabled)
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        long id = UserId(connection, transaction, loginId);
        // Enabling has no sessions to end, as disabling already deleted them; the pupil signs in
        // anew.
        if (disabled) Execute(connection, transaction, "DELETE FROM sessions WHERE user_id = @id", ("id", id));
        Execute(connection, transaction, "UPDATE users SET is_disabled = @disabled WHERE id = @id", ("disabled", disabled), ("id", id));
        transaction.Commit();
    }

    /// <inheritdoc/>
    public void SetClosedPeriod(string school, int? grade, int? classNumber, string? start, string? end)
    {
        AdminRules.CheckClosedPeriod(start, end);
        using var connection = _source.OpenConnection();
        // Without a grade the period belongs to the school, otherwise to the class. A missing
        // class already throws in ClassId, so 0 changed rows below means a missing school.
        // Clearing a class's times lets OpenSessionAsync fall back to those of the school.
        int changed = grade is null
            ? Execute(connection, null, "UPDATE schools SET closed_start = @start, closed_end = @end WHERE lower(name) = lower(@school)",
                ("start", start), ("end", end), ("school", school))
            : Execute(connection, null, "UPDATE classes SET closed_start = @start, closed_end = @end WHERE id = @class",
                ("start", start), ("end", end), ("class", ClassId(connection, null, school, grade.Value, classNumber ?? 0)));
        if (changed == 0) throw new AdminException($"school '{school}' does not exist");
    }

    /// <inheritdoc/>
    public IReadOnlyList<PupilProgress> ClassProgress(string school, int grade, int classNumber)
    {
        using var connection = _source.OpenConnection();
        long classId = ClassId(connection, null, school, grade, classNumber);
        // The left join keeps pupils who have no star document yet. Disabled pupils are listed
        // too, so a student number may appear twice, and the name then settles the order.
        using var command = Command(connection, null, """
            SELECT u.student_number, u.name, u.login_id, u.is_disabled, d.content
            FROM users u LEFT JOIN star_documents d ON d.user_id = u.id
            WHERE u.class_id = @class ORDER BY u.student_number, u.name
            """, ("class", classId));
        using var reader = command.ExecuteReader();
        var pupils = new List<PupilProgress>();
        while (reader.Read())
        {
            // Stays an empty grid for a pupil without a star document.
            StarGrid stars = new();
            if (!reader.IsDBNull(4)) StarGrid.TryParse(reader.GetString(4), out stars, out _);
            pupils.Add(new PupilProgress(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetBoolean(3), stars));
        }
        return pupils;
    }

    /// <summary>Adds a pupil inside the caller's transaction with its password already hashed.</summary>
    private string AddPupil(NpgsqlConnection connection, NpgsqlTransaction transaction, NewPupil pupil, string passwordHash)
    {
        AdminRules.CheckPupil(pupil, _options.GuestLoginId);
        // Disabled accounts count here, so a pupil who left still holds the login ID, although the
        // student number becomes free below.
        if (Scalar(connection, transaction, "SELECT id FROM users WHERE lower(login_id) = lower(@login)", ("login", pupil.LoginId)) is not null)
            throw AdminRules.LoginTaken(pupil.LoginId);
        long classId = EnsureClass(connection, transaction, pupil.School, pupil.Grade, pupil.ClassNumber);
        // A pupil who left keeps a disabled account and frees the number for a newcomer.
        using (var holder = Command(connection, transaction,
                   "SELECT name, login_id FROM users WHERE class_id = @class AND student_number = @number AND NOT is_disabled",
                   ("class", classId), ("number", pupil.StudentNumber)))
        using (var reader = holder.ExecuteReader())
        {
            if (reader.Read()) throw AdminRules.NumberTaken(pupil, reader.GetString(0), reader.GetString(1));
        }
        string userNo = Secrets.NewUserNo();
        // Within a savepoint, so that a login ID another teacher took a moment ago fails this pupil only.
        transaction.Save("pupil");
        try
        {
            Execute(connection, transaction, """
                INSERT INTO users (user_no, login_id, password_hash, name, class_id, student_number, created_at)
                VALUES (@no, @login, @hash, @name, @class, @number, @now)
                """, ("no", userNo), ("login", pupil.LoginId), ("hash", passwordHash),
                ("name", pupil.Name), ("class", classId), ("number", pupil.StudentNumber), ("now", Now));
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            // After a failed statement PostgreSQL refuses further ones in the transaction until it
            // is rolled back to a savepoint, so this keeps the caller's transaction usable.
            transaction.Rollback("pupil");
            throw AdminRules.LoginTaken(pupil.LoginId);
        }
        transaction.Release("pupil");
        return userNo;
    }

    /// <summary>
    /// Returns the id of the class, creating it if needed. The id is read by a second statement
    /// because an insert that meets a conflict returns no row; that statement also sees a class
    /// another server has just committed.
    /// </summary>
    private static long EnsureClass(NpgsqlConnection connection, NpgsqlTransaction? transaction, string school, int grade, int classNumber)
    {
        AdminRules.CheckClass(grade, classNumber);
        long schoolId = SchoolId(connection, transaction, school);
        Execute(connection, transaction, """
            INSERT INTO classes (school_id, grade, class_number) VALUES (@school, @grade, @class)
            ON CONFLICT (school_id, grade, class_number) DO NOTHING
            """, ("school", schoolId), ("grade", grade), ("class", classNumber));
        return ClassId(connection, transaction, school, grade, classNumber);
    }

    /// <summary>
    /// The cast matches only a boxed long, so the id column must be a bigint: an int would read as
    /// a missing school. The same holds for ClassId and UserId.
    /// </summary>
    private static long SchoolId(NpgsqlConnection connection, NpgsqlTransaction? transaction, string school) =>
        Scalar(connection, transaction, "SELECT id FROM schools WHERE lower(name) = lower(@name)", ("name", school)) as long?
        ?? throw new AdminException($"school '{school}' does not exist (add it with add-school)");

    /// <summary>
    /// Only looks up, unlike EnsureClass. The school is resolved first, so an unknown school and an
    /// unknown class give different messages.
    /// </summary>
    private static long ClassId(NpgsqlConnection connection, NpgsqlTransaction? transaction, string school, int grade, int classNumber)
    {
        AdminRules.CheckClass(grade, classNumber);
        long schoolId = SchoolId(connection, transaction, school);
        return Scalar(connection, transaction, "SELECT id FROM classes WHERE school_id = @school AND grade = @grade AND class_number = @class",
                   ("school", schoolId), ("grade", grade), ("class", classNumber)) as long?
               ?? throw new AdminException($"{school} has no class {grade}-{classNumber}");
    }

    /// <summary>
    /// Finds pupils, guests and disabled accounts alike, ignoring case, so a disabled account can
    /// be enabled or given a new password.
    /// </summary>
    private static long UserId(NpgsqlConnection connection, NpgsqlTransaction? transaction, string loginId) =>
        Scalar(connection, transaction, "SELECT id FROM users WHERE lower(login_id) = lower(@login)", ("login", loginId)) as long?
        ?? throw new AdminException($"no account with login ID '{loginId}'");
}
