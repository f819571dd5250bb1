/*
 * Runs the database work behind teacher accounts, sign-in sessions and the pages on which a
 * teacher views and manages a class. A sign-in reads the account with FindTeacher and then calls
 * CreateTeacherSession; later requests pass the session ID to OpenTeacherSession, whose Teacher
 * record scopes the page methods. Those methods turn school, grade and class number into a class
 * row through ClassId, or check one pupil through IsPupilOf, before they read or change pupil
 * data. The object keeps no state between calls: each public database method opens and disposes
 * its own connection. SQL goes through Command, directly or by way of Scalar and Execute, so
 * parameter binding has one set of rules.
 */
using System.Data.Common;
using SchoolServer.Security;
using Vellora.Protocol;

namespace SchoolServer.Storage;

/// <summary>
/// The teachers' store over either database. The teachers' pages read a class at a time and change little, so one
/// set of plain statements serves both: names compared with lower() (the SQLite file's columns are case-blind as
/// well), booleans as NOT and as parameters, and each change in a transaction of its own on a connection of the
/// store's pool (on SQLite beside the game's single writer, which the file's busy timeout orders).
/// </summary>
internal sealed class TeacherStore(Func<DbConnection> open, SchoolServerOptions options, TimeProvider clock) : ITeacherStore
{
    /// <summary>
    /// Unix milliseconds, the unit of the stored times this value is written to and compared with.
    /// It comes from the injected clock, so a test can control session expiry.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <inheritdoc/>
    public void AddTeacher(NewTeacher teacher)
    {
        // Input is checked and the password hashed before a connection is opened, so bad input
        // costs no database work and the transaction does not span the hashing.
        AdminRules.CheckText("login ID", teacher.LoginId);
        if (teacher.LoginId.Any(char.IsWhiteSpace)) throw new AdminException("the login ID must not contain blanks");
        AdminRules.CheckText("name", teacher.Name);
        AdminRules.CheckPassword(teacher.Password);
        // The two null tests differ only when exactly one value was given: grade 3 without a class
        // is refused, while both or neither pass. SeesWholeSchool looks at Grade alone and relies
        // on this pairing.
        if ((teacher.Grade is null) != (teacher.ClassNumber is null))
            throw new AdminException("give --grade and --class together, or neither for every class of the school");
        // ClassNumber cannot be null here, because the check above has already refused a grade
        // without a class.
        if (teacher.Grade is { } grade) AdminRules.CheckClass(grade, teacher.ClassNumber!.Value);
        string hash = Secrets.HashPassword(teacher.Password);
        using var connection = open();
        using var transaction = connection.BeginTransaction();
        // The name matches regardless of case through lower() on both sides. Convert.ToInt64
        // accepts whichever integer type the provider boxes, where a direct unboxing cast would
        // need the exact type.
        long schoolId = Scalar(connection, transaction, "SELECT id FROM schools WHERE lower(name) = lower(@name)", ("name", teacher.School)) is { } id
            ? Convert.ToInt64(id)
            : throw new AdminException($"school '{teacher.School}' does not exist (add it with add-school)");
        // Compared in lower case, as FindTeacher and TeacherId do; two IDs differing only in case
        // would make those lookups ambiguous.
        if (Scalar(connection, transaction, "SELECT id FROM teachers WHERE lower(login_id) = lower(@login)", ("login", teacher.LoginId)) is not null)
            throw new AdminException($"a teacher with login ID '{teacher.LoginId}' already exists");
        // A null grade and class are stored as NULL, which OpenTeacherSession reads back as a
        // teacher who sees the whole school.
        Execute(connection, transaction, """
            INSERT INTO teachers (login_id, password_hash, name, school_id, grade, class_number, created_at)
            VALUES (@login, @hash, @name, @school, @grade, @class, @now)
            """, ("login", teacher.LoginId), ("hash", hash), ("name", teacher.Name), ("school", schoolId),
            ("grade", teacher.Grade), ("class", teacher.ClassNumber), ("now", Now));
        transaction.Commit();
    }

    /// <inheritdoc/>
    public void ResetTeacherPassword(string loginId, string password)
    {
        AdminRules.CheckPassword(password);
        string hash = Secrets.HashPassword(password);
        using var connection = open();
        using var transaction = connection.BeginTransaction();
        // Throws AdminException for an unknown login ID, and disposing the uncommitted transaction
        // then leaves nothing changed.
        long id = TeacherId(connection, transaction, loginId);
        // Sessions are removed in the same transaction that sets the new hash, so a session opened
        // with the old password does not outlive it.
        Execute(connection, transaction, "DELETE FROM teacher_sessions WHERE teacher_id = @id", ("id", id));
        Execute(connection, transaction, "UPDATE teachers SET password_hash = @hash WHERE id = @id", ("hash", hash), ("id", id));
        transaction.Commit();
    }

    /// <inheritdoc/>
    public void SetTeacherDisabled(string loginId, bool disabled)
    {
        using var connection = open();
        using var transaction = connection.BeginTransaction();
        long id = TeacherId(connection, transaction, loginId);
        // Only disabling removes sessions. OpenTeacherSession refuses a disabled teacher anyway,
        // but without the delete an unexpired session would work again as soon as the account was
        // enabled.
        if (disabled) Execute(connection, transaction, "DELETE FROM teacher_sessions WHERE teacher_id = @id", ("id", id));
        Execute(connection, transaction, "UPDATE teachers SET is_disabled = @disabled WHERE id = @id", ("disabled", disabled), ("id", id));
        transaction.Commit();
    }

    /// <inheritdoc/>
    public TeacherAccount? FindTeacher(string loginId)
    {
        // A disabled account is returned too, with its flag set, so the caller has to test
        // IsDisabled itself; null means that no account has this login ID.
        using var connection = open();
        using var command = Command(connection, null,
            "SELECT id, password_hash, is_disabled FROM teachers WHERE lower(login_id) = lower(@login)", ("login", loginId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new TeacherAccount(reader.GetInt64(0), reader.GetString(1), reader.GetBoolean(2)) : null;
    }

    /// <inheritdoc/>
    public string CreateTeacherSession(long teacherId, string? newHash)
    {
        // Neither the password nor the disabled flag is checked here, so the caller must have done
        // that. The table receives only the key derived from the ID; the ID itself leaves through
        // the return value and cannot be read back from the row.
        string sessionId = Secrets.NewSessionId();
        // One reading of the clock serves the cutoff and both timestamps, so a new session starts
        // with created_at equal to last_seen_at.
        long now = Now;
        using var connection = open();
        using var transaction = connection.BeginTransaction();
        // Expired sessions go whenever a teacher signs in: there are few of them.
        Execute(connection, transaction, "DELETE FROM teacher_sessions WHERE last_seen_at < @cutoff", ("cutoff", Cutoff(now)));
        Execute(connection, transaction, """
            INSERT INTO teacher_sessions (token_hash, teacher_id, created_at, last_seen_at) VALUES (@key, @teacher, @now, @now)
            """, ("key", Secrets.SessionKey(sessionId)), ("teacher", teacherId), ("now", now));
        // A non-null newHash replaces the stored hash in the same transaction as the new session;
        // null leaves the password row untouched.
        if (newHash is not null)
            Execute(connection, transaction, "UPDATE teachers SET password_hash = @hash WHERE id = @id", ("hash", newHash), ("id", teacherId));
        transaction.Commit();
        return sessionId;
    }

    /// <inheritdoc/>
    public Teacher? OpenTeacherSession(string sessionId)
    {
        // An empty or over-long ID is turned away before any hashing or database access.
        if (string.IsNullOrEmpty(sessionId) || sessionId.Length > 64) return null;
        long now = Now;
        byte[] key = Secrets.SessionKey(sessionId);
        using var connection = open();
        Teacher? teacher = null;
        // The row ID is carried out of the reader block so that the update runs after the reader
        // is closed; a PostgreSQL connection cannot run another command while a reader is open on
        // it.
        long sessionRow = 0;
        using (var command = Command(connection, null, """
                   SELECT s.id, t.id, t.login_id, t.name, t.school_id, sc.name, t.grade, t.class_number
                   FROM teacher_sessions s JOIN teachers t ON t.id = s.teacher_id JOIN schools sc ON sc.id = t.school_id
                   WHERE s.token_hash = @key AND s.last_seen_at >= @cutoff AND NOT t.is_disabled
                   """, ("key", key), ("cutoff", Cutoff(now))))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                sessionRow = reader.GetInt64(0);
                // Grade and class number are read from the teachers row on each call, so a change
                // to them there applies to sessions already open.
                teacher = new Teacher(reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4), reader.GetString(5),
                    reader.IsDBNull(6) ? null : reader.GetInt32(6), reader.IsDBNull(7) ? null : reader.GetInt32(7));
            }
        }
        // Each successful opening moves last_seen_at forward, so the timeout counts from the last
        // use and not from the sign-in. An expired session finds no row above and is therefore not
        // revived.
        if (teacher is not null)
            Execute(connection, null, "UPDATE teacher_sessions SET last_seen_at = @now WHERE id = @id", ("now", now), ("id", sessionRow));
        return teacher;
    }

    /// <inheritdoc/>
    public void EndTeacherSession(string sessionId)
    {
        // Deleting a key that matches no row changes nothing, so ending a session twice does no
        // harm.
        using var connection = open();
        Execute(connection, null, "DELETE FROM teacher_sessions WHERE token_hash = @key", ("key", Secrets.SessionKey(sessionId)));
    }

    /// <inheritdoc/>
    public IReadOnlyList<ClassSummary> Classes(Teacher teacher, long since)
    {
        using var connection = open();
        // Only fixed SQL text is spliced in; the values still travel as parameters. The school
        // condition stands in both queries, so this text can only narrow the result within the
        // teacher's school.
        string onlyClass = teacher.SeesWholeSchool ? "" : " AND c.grade = @grade AND c.class_number = @class";
        var parameters = new (string, object?)[] { ("school", teacher.SchoolId), ("grade", teacher.Grade), ("class", teacher.ClassNumber), ("since", since) };
        // Star totals by class ID, added up in code because the counts sit inside JSON documents
        // that SQL here does not take apart.
        var stars = new Dictionary<long, int>();
        using (var command = Command(connection, null, $"""
                   SELECT c.id, c.grade, d.content FROM classes c
                   JOIN users u ON u.class_id = c.id JOIN star_documents d ON d.user_id = u.id
                   WHERE c.school_id = @school AND NOT u.is_disabled{onlyClass}
                   """, parameters))
        using (var reader = command.ExecuteReader())
        {
            // Only stars of the class's own grade count: two pupils of a grade 3 class holding 10
            // and 7 stars in grade 3 give 17, whatever they hold in other grades. A document that
            // does not parse adds nothing.
            while (reader.Read())
                if (StarGrid.TryParse(reader.GetString(2), out var document, out _))
                    stars[reader.GetInt64(0)] = stars.GetValueOrDefault(reader.GetInt64(0)) + GradeTotal(document, reader.GetInt32(1));
        }
        // This query starts from classes, so a class without pupils or star documents is still
        // listed, with zeros. Active minutes are distinct pairs of pupil and whole minute: reports
        // at 120000 and 179999 both fall in minute 2 and count once for one pupil, but twice if
        // they come from two pupils.
        var classes = new List<ClassSummary>();
        using (var command = Command(connection, null, $"""
                   SELECT c.id, c.grade, c.class_number,
                          (SELECT COUNT(*) FROM users u WHERE u.class_id = c.id AND NOT u.is_disabled),
                          (SELECT COUNT(*) FROM (SELECT DISTINCT r.user_id, r.reported_at / 60000 AS minute
                                                 FROM session_reports r JOIN users u ON u.id = r.user_id
                                                 WHERE u.class_id = c.id AND r.reported_at >= @since) AS minutes)
                   FROM classes c WHERE c.school_id = @school{onlyClass}
                   ORDER BY c.grade, c.class_number
                   """, parameters))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                classes.Add(new ClassSummary(reader.GetInt32(1), reader.GetInt32(2), Convert.ToInt32(reader.GetValue(3)),
                    stars.GetValueOrDefault(reader.GetInt64(0)), Convert.ToInt32(reader.GetValue(4))));
        }
        return classes;
    }

    /// <inheritdoc/>
    public IReadOnlyList<ClassPupil>? ClassPupils(Teacher teacher, int grade, int classNumber)
    {
        using var connection = open();
        // Null means that the class is outside the teacher's reach or does not exist, while an
        // empty list means a class without pupils.
        if (ClassId(connection, teacher, grade, classNumber) is not { } classId) return null;
        // The left join keeps pupils who have no star document, and disabled pupils are listed
        // with their flag; guests are left out.
        using var command = Command(connection, null, """
            SELECT u.id, u.student_number, u.name, u.login_id, u.is_disabled, d.content,
                   (SELECT MAX(r.recorded_at) FROM stage_results r WHERE r.user_id = u.id),
                   (SELECT MAX(p.reported_at) FROM session_reports p WHERE p.user_id = u.id)
            FROM users u LEFT JOIN star_documents d ON d.user_id = u.id
            WHERE u.class_id = @class AND NOT u.is_guest
            ORDER BY u.student_number, u.name, u.id
            """, ("class", classId));
        using var reader = command.ExecuteReader();
        var pupils = new List<ClassPupil>();
        while (reader.Read())
        {
            // A pupil without a document keeps this empty grid.
            StarGrid stars = new();
            if (!reader.IsDBNull(5)) StarGrid.TryParse(reader.GetString(5), out stars, out _);
            long? result = reader.IsDBNull(6) ? null : reader.GetInt64(6), report = reader.IsDBNull(7) ? null : reader.GetInt64(7);
            // Last activity is the later of the newest stage result and the newest session report.
            // With only one of them that one is used, and with neither it stays null.
            long? last = result is null ? report : report is null ? result : Math.Max(result.Value, report.Value);
            pupils.Add(new ClassPupil(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2), reader.GetString(3), reader.GetBoolean(4), stars, last));
        }
        return pupils;
    }

    /// <inheritdoc/>
    public IReadOnlyList<StageResultRow> ClassResults(Teacher teacher, int grade, int classNumber, long since, long? pupilId = null)
    {
        using var connection = open();
        // A class that is out of reach or missing gives an empty list here, not null as in
        // ClassPupils, so the caller cannot tell it from a class without results.
        if (ClassId(connection, teacher, grade, classNumber) is not { } classId) return [];
        // The class condition stays in place when one pupil is asked for, so an ID from another
        // class yields no rows.
        string onePupil = pupilId is null ? "" : " AND u.id = @pupil";
        // Oldest first; the row ID settles the order of results recorded in the same millisecond.
        using var command = Command(connection, null, $"""
            SELECT r.user_id, r.recorded_at, r.grade, r.stage, r.level, r.quizzes_asked, r.quizzes_wrong, r.score
            FROM stage_results r JOIN users u ON u.id = r.user_id
            WHERE u.class_id = @class AND r.recorded_at >= @since{onePupil}
            ORDER BY r.recorded_at, r.id
            """, ("class", classId), ("since", since), ("pupil", pupilId));
        using var reader = command.ExecuteReader();
        var results = new List<StageResultRow>();
        while (reader.Read())
        {
            // A NULL asked column means the run carried no quizzes, so the whole record is null;
            // an empty string gives a record with empty lists. For example, asked "3101,3102,3101"
            // and wrong "3102" give three asked, one wrong and Correct 2. A NULL wrong column
            // reads as no wrong answers.
            StageQuizzes? quizzes = reader.IsDBNull(5) ? null
                : new StageQuizzes(StageQuizzes.Split(reader.GetString(5)), StageQuizzes.Split(reader.IsDBNull(6) ? null : reader.GetString(6)),
                    reader.IsDBNull(7) ? null : reader.GetInt32(7));
            results.Add(new StageResultRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4), quizzes));
        }
        return results;
    }

    /// <inheritdoc/>
    public IReadOnlyList<long> SessionReports(Teacher teacher, int grade, int classNumber, long pupilId, long since)
    {
        using var connection = open();
        if (ClassId(connection, teacher, grade, classNumber) is not { } classId) return [];
        // Pupil and class must both match, so a pupil ID from another class gives an empty list.
        using var command = Command(connection, null, """
            SELECT r.reported_at FROM session_reports r JOIN users u ON u.id = r.user_id
            WHERE u.id = @pupil AND u.class_id = @class AND r.reported_at >= @since ORDER BY r.reported_at
            """, ("pupil", pupilId), ("class", classId), ("since", since));
        using var reader = command.ExecuteReader();
        var moments = new List<long>();
        while (reader.Read()) moments.Add(reader.GetInt64(0));
        return moments;
    }

    /// <inheritdoc/>
    public ClosedPeriods? ClosedPeriods(Teacher teacher, int grade, int classNumber)
    {
        using var connection = open();
        if (ClassId(connection, teacher, grade, classNumber) is not { } classId) return null;
        using var command = Command(connection, null, """
            SELECT c.closed_start, c.closed_end, s.closed_start, s.closed_end
            FROM classes c JOIN schools s ON s.id = c.school_id WHERE c.id = @class
            """, ("class", classId));
        using var reader = command.ExecuteReader();
        // The result is not tested, because ClassId has just found this class on the same
        // connection.
        reader.Read();
        string? Text(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
        // The class's own period comes first and the school's second, both as stored with NULL as
        // null. Which of them applies is not decided here.
        return new ClosedPeriods(Text(0), Text(1), Text(2), Text(3));
    }

    /// <inheritdoc/>
    public bool ResetPupilPassword(Teacher teacher, int grade, int classNumber, long pupilId, string password)
    {
        // The password rules are checked before the pupil is looked up, so an unacceptable
        // password throws even where the answer would have been false.
        AdminRules.CheckPassword(password);
        string hash = Secrets.HashPassword(password);
        using var connection = open();
        using var transaction = connection.BeginTransaction();
        // The statements below select by pupil ID alone, so this check is what confines them to
        // the teacher's class. Returning false drops the uncommitted transaction with nothing
        // written.
        if (!IsPupilOf(connection, transaction, teacher, grade, classNumber, pupilId)) return false;
        // The pupil's sessions go together with the old password, so a signed-in game has to sign
        // in again.
        Execute(connection, transaction, "DELETE FROM sessions WHERE user_id = @id", ("id", pupilId));
        Execute(connection, transaction, "UPDATE users SET password_hash = @hash WHERE id = @id", ("hash", hash), ("id", pupilId));
        transaction.Commit();
        return true;
    }

    /// <inheritdoc/>
    public bool SetPupilDisabled(Teacher teacher, int grade, int classNumber, long pupilId, bool disabled)
    {
        using var connection = open();
        using var transaction = connection.BeginTransaction();
        if (!IsPupilOf(connection, transaction, teacher, grade, classNumber, pupilId)) return false;
        // Enabling is refused while another enabled pupil of the same class has the same student
        // number. If number 12 was disabled and the number given to a newcomer, the newcomer must
        // be disabled or renumbered first. Disabling skips the check, as it cannot create such a
        // clash.
        if (!disabled && Scalar(connection, transaction, """
                SELECT o.login_id FROM users o JOIN users u ON u.class_id = o.class_id AND u.student_number = o.student_number
                WHERE u.id = @id AND o.id <> u.id AND NOT o.is_disabled
                """, ("id", pupilId)) is string holder)
            throw new AdminException($"another enabled pupil ({holder}) has this pupil's number now");
        // Sessions are ended only when disabling, in the same transaction as the flag.
        if (disabled) Execute(connection, transaction, "DELETE FROM sessions WHERE user_id = @id", ("id", pupilId));
        Execute(connection, transaction, "UPDATE users SET is_disabled = @disabled WHERE id = @id", ("disabled", disabled), ("id", pupilId));
        transaction.Commit();
        return true;
    }

    /// <inheritdoc/>
    public void Audit(Teacher teacher, string action)
    {
        // The entry is written on its own connection, outside the transaction of the change it
        // describes, so the caller has to call this in addition to the change. The school ID is
        // stored with the entry, and AuditLog filters by that one.
        using var connection = open();
        Execute(connection, null, "INSERT INTO teacher_audit (teacher_id, school_id, at, action) VALUES (@teacher, @school, @now, @action)",
            ("teacher", teacher.Id), ("school", teacher.SchoolId), ("now", Now), ("action", action));
    }

    /// <inheritdoc/>
    public IReadOnlyList<AuditEntry> AuditLog(string? school, int limit)
    {
        using var connection = open();
        string oneSchool = school is null ? "" : " WHERE lower(s.name) = lower(@school)";
        // Newest first, with the row ID deciding between entries of the same millisecond, so the
        // limit cuts off the oldest.
        using var command = Command(connection, null, $"""
            SELECT a.at, t.login_id, t.name, s.name, a.action
            FROM teacher_audit a JOIN teachers t ON t.id = a.teacher_id JOIN schools s ON s.id = a.school_id{oneSchool}
            ORDER BY a.at DESC, a.id DESC LIMIT @limit
            """, ("school", school), ("limit", (long)limit));
        using var reader = command.ExecuteReader();
        var entries = new List<AuditEntry>();
        while (reader.Read())
            entries.Add(new AuditEntry(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        return entries;
    }

    /// <summary>The stars a pupil holds in the stages and levels of one grade.</summary>
    public static int GradeTotal(StarGrid stars, int grade)
    {
        int total = 0;
        for (int s = 1; s <= StarGrid.Stages; s++)
        for (int l = 1; l <= StarGrid.Levels; l++)
            total += stars[grade - 1, s - 1, l - 1];
        return total;
    }

    /// <summary>
    /// The oldest last_seen_at that still counts as live. With a timeout of 30 minutes (1800000 ms)
    /// and now at 10000000 it is 8200000: a session last seen at exactly that moment still opens,
    /// and one seen a millisecond earlier is refused and later deleted.
    /// </summary>
    private long Cutoff(long now) => now - (long)options.TeacherSessionIdleTimeout.TotalMilliseconds;

    /// <summary>
    /// Gives the class's row ID, or null both when the teacher may not see the class and when the
    /// school has no such class, so callers cannot tell the two apart. The school comes from the
    /// teacher record and not from the caller's arguments, which holds a whole-school teacher to
    /// their own school as well.
    /// </summary>
    private static long? ClassId(DbConnection connection, Teacher teacher, int grade, int classNumber)
    {
        if (!teacher.MaySee(grade, classNumber)) return null;
        return Scalar(connection, null, "SELECT id FROM classes WHERE school_id = @school AND grade = @grade AND class_number = @class",
            ("school", teacher.SchoolId), ("grade", grade), ("class", classNumber)) is { } id ? Convert.ToInt64(id) : null;
    }

    /// <summary>
    /// Tests permission first and then that the pupil is in that very class; a guest does not count
    /// as a pupil. It runs in the caller's transaction, ahead of the writes that depend on it.
    /// </summary>
    private static bool IsPupilOf(DbConnection connection, DbTransaction transaction, Teacher teacher, int grade, int classNumber, long pupilId) =>
        teacher.MaySee(grade, classNumber) &&
        Scalar(connection, transaction, """
            SELECT u.id FROM users u JOIN classes c ON c.id = u.class_id
            WHERE u.id = @id AND NOT u.is_guest AND c.school_id = @school AND c.grade = @grade AND c.class_number = @class
            """, ("id", pupilId), ("school", teacher.SchoolId), ("grade", grade), ("class", classNumber)) is not null;

    /// <summary>
    /// For changes that need an existing teacher: unlike FindTeacher, it throws when the login ID
    /// is unknown.
    /// </summary>
    private static long TeacherId(DbConnection connection, DbTransaction transaction, string loginId) =>
        Scalar(connection, transaction, "SELECT id FROM teachers WHERE lower(login_id) = lower(@login)", ("login", loginId)) is { } id
            ? Convert.ToInt64(id)
            : throw new AdminException($"no teacher with login ID '{loginId}'");

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        // Callers with an open transaction must pass it along, since some ADO.NET providers refuse
        // a command that leaves out its connection's pending transaction.
        command.Transaction = transaction;
        command.CommandText = sql;
        // Names are given without the @ and found by plain text search, so a parameter name should
        // not be the beginning of a longer placeholder in the same statement.
        foreach (var (name, value) in parameters)
        {
            // Only the values the statement names: PostgreSQL refuses a parameter it cannot give a type to.
            if (!sql.Contains("@" + name, StringComparison.Ordinal)) continue;
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL; a plain null would not be sent as one.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private static int Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// First column of the first row. No row and a NULL value both come back as null, so callers
    /// can use a plain null test to mean that nothing was found.
    /// </summary>
    private static object? Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
