/*
 * Creates and changes the guest account, schools, classes and pupils, and reads a class's
 * progress. The public methods each open a connection of their own and write on it directly,
 * without taking a turn in the write queue. Callers name things by school, grade, class number or
 * login ID; SchoolId, ClassId and UserId turn those into row ids and throw AdminException when
 * nothing matches. The private overloads work on an open connection, so their steps can sit inside
 * one transaction of the caller, as in EnsureGuestAccount and AddPupils.
 */
using Microsoft.Data.Sqlite;
using SchoolServer.Security;
using Vellora.Protocol;

namespace SchoolServer.Storage;

internal sealed partial class SqliteSchoolStore
{
    /// <inheritdoc/>
    public void EnsureGuestAccount()
    {
        using var connection = OpenConnection();
        // Under the write lock from the check on: a server and an admin command starting together on a
        // new file would otherwise both find no guest and both create one.
        SqliteDatabase.Execute(connection, "BEGIN IMMEDIATE;");
        // The transaction was begun with plain SQL, so it is also ended by SQL: COMMIT after
        // success, ROLLBACK before the error goes on to the caller.
        try
        {
            EnsureGuestAccount(connection);
            SqliteDatabase.Execute(connection, "COMMIT;");
        }
        catch
        {
            SqliteDatabase.Execute(connection, "ROLLBACK;");
            throw;
        }
    }

    /// <summary>
    /// Brings the guest account in line with the options, inside the caller's transaction. If the
    /// guest login ID changes from 'guest' to 'visitor', a row is made for 'visitor' and the one
    /// for 'guest' is disabled; changing back enables the old row again, because is_disabled is
    /// computed afresh for all guests.
    /// </summary>
    private void EnsureGuestAccount(SqliteConnection connection)
    {
        LoginAccount? existing = null;
        using (var find = Command(connection, "SELECT id, password_hash, is_guest, is_disabled FROM users WHERE login_id = $login",
                   ("$login", _options.GuestLoginId)))
        using (var reader = find.ExecuteReader())
        {
            if (reader.Read()) existing = new LoginAccount(reader.GetInt64(0), reader.GetString(1), reader.GetBoolean(2), reader.GetBoolean(3));
        }
        // A pupil may already hold the configured ID. Stopping here keeps that account from having
        // its password replaced by the guest's below.
        if (existing is { IsGuest: false })
            throw new AdminException($"the guest login ID '{_options.GuestLoginId}' belongs to a pupil's account");
        if (existing is null)
        {
            Execute(connection, """
                INSERT INTO users (user_no, login_id, password_hash, name, is_guest, created_at)
                VALUES ($no, $login, $hash, $name, 1, $now)
                """, ("$no", Secrets.NewUserNo()), ("$login", _options.GuestLoginId),
                ("$hash", Secrets.HashPassword(_options.GuestPassword)), ("$name", _options.GuestName), ("$now", Now));
        }
        else if (!Secrets.VerifyPassword(existing.PasswordHash, _options.GuestPassword, out _))
        {
            // Reached only when the stored hash does not match the configured password, so a start
            // with unchanged options leaves the hash alone.
            Execute(connection, "UPDATE users SET password_hash = $hash WHERE id = $id",
                ("$hash", Secrets.HashPassword(_options.GuestPassword)), ("$id", existing.Id));
        }
        // A guest account left from an earlier guest login ID must not keep signing people in.
        Execute(connection, """
            DELETE FROM sessions WHERE user_id IN (SELECT id FROM users WHERE is_guest = 1 AND login_id <> $login);
            UPDATE users SET is_disabled = (login_id <> $login) WHERE is_guest = 1;
            """, ("$login", _options.GuestLoginId));
    }

    /// <inheritdoc/>
    public void AddSchool(string name)
    {
        AdminRules.CheckText("school", name);
        using var connection = OpenConnection();
        // One statement decides: a school added by another admin between a look and an insert is no raw constraint error.
        if (Execute(connection, "INSERT INTO schools (name) VALUES ($name) ON CONFLICT DO NOTHING", ("$name", name)) == 0)
            throw AdminRules.SchoolExists(name);
    }

    /// <inheritdoc/>
    public void AddClass(string school, int grade, int classNumber)
    {
        using var connection = OpenConnection();
        EnsureClass(connection, school, grade, classNumber);
    }

    /// <inheritdoc/>
    public string AddPupil(NewPupil pupil)
    {
        using var connection = OpenConnection();
        return AddPupil(connection, pupil, Secrets.HashPassword(pupil.Password));
    }

    /// <inheritdoc/>
    public void ResetPassword(string loginId, string password)
    {
        AdminRules.CheckPassword(password);
        using var connection = OpenConnection();
        long id = UserId(connection, loginId);
        Execute(connection, "UPDATE users SET password_hash = $hash WHERE id = $id", ("$hash", Secrets.HashPassword(password)), ("$id", id));
        // Ends the sessions opened with the old password; the new one is needed to sign in again.
        Execute(connection, "DELETE FROM sessions WHERE user_id = $id", ("$id", id));
    }

    /// <inheritdoc/>
    public void SetDisabled(string loginId, bool disabled)
    {
        using var connection = OpenConnection();
        long id = UserId(connection, loginId);
        Execute(connection, "UPDATE users SET is_disabled = $disabled WHERE id = $id", ("$disabled", disabled), ("$id", id));
        if (disabled) Execute(connection, "DELETE FROM sessions WHERE user_id = $id", ("$id", id));
    }

    /// <inheritdoc/>
    public void SetClosedPeriod(string school, int? grade, int? classNumber, string? start, string? end)
    {
        AdminRules.CheckClosedPeriod(start, end);
        using var connection = OpenConnection();
        // Without a grade the period is set for the school, otherwise for the one class. A null is
        // stored as NULL, and for a class that means the school's value applies when a session is
        // opened.
        int changed = grade is null
            ? Execute(connection, "UPDATE schools SET closed_start = $start, closed_end = $end WHERE name = $school",
                ("$start", start), ("$end", end), ("$school", school))
            : Execute(connection, "UPDATE classes SET closed_start = $start, closed_end = $end WHERE id = $class",
                ("$start", start), ("$end", end), ("$class", ClassId(connection, school, grade.Value, classNumber ?? 0)));
        // An unknown class has already thrown in ClassId, so zero rows here means the school name
        // was not found.
        if (changed == 0) throw new AdminException($"school '{school}' does not exist");
    }

    /// <inheritdoc/>
    public IReadOnlyList<PupilProgress> ClassProgress(string school, int grade, int classNumber)
    {
        using var connection = OpenConnection();
        long classId = ClassId(connection, school, grade, classNumber);
        // The outer join keeps pupils who have no star document yet; their content is NULL and
        // they show an empty grid. Disabled pupils are listed too, with their flag.
        using var command = Command(connection, """
            SELECT u.student_number, u.name, u.login_id, u.is_disabled, d.content
            FROM users u LEFT JOIN star_documents d ON d.user_id = u.id
            WHERE u.class_id = $class ORDER BY u.student_number, u.name
            """, ("$class", classId));
        using var reader = command.ExecuteReader();
        var pupils = new List<PupilProgress>();
        while (reader.Read())
        {
            StarGrid stars = new();
            if (!reader.IsDBNull(4)) StarGrid.TryParse(reader.GetString(4), out stars, out _);
            pupils.Add(new PupilProgress(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetBoolean(3), stars));
        }
        return pupils;
    }

    /// <inheritdoc/>
    public IReadOnlyList<string?> AddPupils(IReadOnlyList<(NewPupil Pupil, string PasswordHash)> pupils)
    {
        // One slot per pupil in the order given: null for an added pupil, the refusal's text
        // otherwise. Three rows with the second one's number taken give null, text, null, and the
        // first and third are kept.
        var reasons = new string?[pupils.Count];
        using var connection = OpenConnection();
        // One write transaction for the whole list, so a row is also checked against those added
        // before it in the same list, and no other writer comes between.
        SqliteDatabase.Execute(connection, "BEGIN IMMEDIATE;");
        for (int i = 0; i < pupils.Count; i++)
        {
            // The savepoint confines a refusal to its own row. It also undoes a class that
            // EnsureClass created before the refusal.
            SqliteDatabase.Execute(connection, "SAVEPOINT row;");
            try
            {
                AddPupil(connection, pupils[i].Pupil, pupils[i].PasswordHash);
                SqliteDatabase.Execute(connection, "RELEASE row;");
            }
            catch (AdminException e)
            {
                // ROLLBACK TO undoes the row's changes but leaves the savepoint open, so RELEASE
                // follows to remove it.
                SqliteDatabase.Execute(connection, "ROLLBACK TO row; RELEASE row;");
                reasons[i] = e.Message;
            }
        }
        SqliteDatabase.Execute(connection, "COMMIT;");
        return reasons;
    }

    /// <summary>Adds a pupil on an open connection (inside the caller's transaction, if any) with its password already hashed.</summary>
    private string AddPupil(SqliteConnection connection, NewPupil pupil, string passwordHash)
    {
        // The pupil's data and the login ID are checked before EnsureClass, which may already
        // insert a class.
        AdminRules.CheckPupil(pupil, _options.GuestLoginId);
        if (Scalar(connection, "SELECT id FROM users WHERE login_id = $login", ("$login", pupil.LoginId)) is not null)
            throw AdminRules.LoginTaken(pupil.LoginId);
        long classId = EnsureClass(connection, pupil.School, pupil.Grade, pupil.ClassNumber);
        // A pupil who left keeps a disabled account and frees the number for a newcomer.
        using (var holder = Command(connection,
                   "SELECT name, login_id FROM users WHERE class_id = $class AND student_number = $number AND is_disabled = 0",
                   ("$class", classId), ("$number", pupil.StudentNumber)))
        using (var reader = holder.ExecuteReader())
        {
            if (reader.Read()) throw AdminRules.NumberTaken(pupil, reader.GetString(0), reader.GetString(1));
        }
        string userNo = Secrets.NewUserNo();
        Execute(connection, """
            INSERT INTO users (user_no, login_id, password_hash, name, class_id, student_number, created_at)
            VALUES ($no, $login, $hash, $name, $class, $number, $now)
            """, ("$no", userNo), ("$login", pupil.LoginId), ("$hash", passwordHash),
            ("$name", pupil.Name), ("$class", classId), ("$number", pupil.StudentNumber), ("$now", Now));
        return userNo;
    }

    /// <summary>
    /// Returns the id of the class, creating it if missing. The school must already exist; it is
    /// not created here.
    /// </summary>
    private long EnsureClass(SqliteConnection connection, string school, int grade, int classNumber)
    {
        AdminRules.CheckClass(grade, classNumber);
        long schoolId = SchoolId(connection, school);
        Execute(connection, """
            INSERT INTO classes (school_id, grade, class_number) VALUES ($school, $grade, $class)
            ON CONFLICT (school_id, grade, class_number) DO NOTHING
            """, ("$school", schoolId), ("$grade", grade), ("$class", classNumber));
        // Read back rather than taken from the insert, because DO NOTHING yields no new id when
        // the class was already there.
        return ClassId(connection, school, grade, classNumber);
    }

    /// <summary>
    /// SQLite hands integers back as long, so the cast gives null when no row was found, and that
    /// becomes the error.
    /// </summary>
    private static long SchoolId(SqliteConnection connection, string school) =>
        Scalar(connection, "SELECT id FROM schools WHERE name = $name", ("$name", school)) as long?
        ?? throw new AdminException($"school '{school}' does not exist (add it with add-school)");

    /// <summary>
    /// Looks up a class without creating it, so a mistyped grade or number in a progress query or a
    /// closed period is an error instead of a new empty class.
    /// </summary>
    private static long ClassId(SqliteConnection connection, string school, int grade, int classNumber)
    {
        AdminRules.CheckClass(grade, classNumber);
        long schoolId = SchoolId(connection, school);
        return Scalar(connection, "SELECT id FROM classes WHERE school_id = $school AND grade = $grade AND class_number = $class",
                   ("$school", schoolId), ("$grade", grade), ("$class", classNumber)) as long?
               ?? throw new AdminException($"{school} has no class {grade}-{classNumber}");
    }

    private static long UserId(SqliteConnection connection, string loginId) =>
        Scalar(connection, "SELECT id FROM users WHERE login_id = $login", ("$login", loginId)) as long?
        ?? throw new AdminException($"no account with login ID '{loginId}'");
}
