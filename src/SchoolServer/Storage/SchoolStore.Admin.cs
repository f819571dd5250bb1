using Microsoft.Data.Sqlite;
using SchoolServer.Security;

namespace SchoolServer.Storage;

internal sealed partial class SchoolStore
{
    /// <summary>Longest login ID, name or school name accepted.</summary>
    public const int MaxTextLength = 64;

    /// <summary>
    /// Makes sure the configured guest account exists with the configured password, so a fresh
    /// database accepts the game's guest login. Fails if a pupil already holds that login ID.
    /// </summary>
    public void EnsureGuestAccount()
    {
        using var connection = OpenConnection();
        var existing = FindLogin(_options.GuestLoginId);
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
            Execute(connection, "UPDATE users SET password_hash = $hash WHERE id = $id",
                ("$hash", Secrets.HashPassword(_options.GuestPassword)), ("$id", existing.Id));
        }
        // A guest account left from an earlier guest login ID must not keep signing people in.
        Execute(connection, """
            DELETE FROM sessions WHERE user_id IN (SELECT id FROM users WHERE is_guest = 1 AND login_id <> $login);
            UPDATE users SET is_disabled = (login_id <> $login) WHERE is_guest = 1;
            """, ("$login", _options.GuestLoginId));
    }

    /// <summary>Adds a school; fails if the name is taken.</summary>
    public void AddSchool(string name)
    {
        CheckText("school", name);
        using var connection = OpenConnection();
        if (Scalar(connection, "SELECT id FROM schools WHERE name = $name", ("$name", name)) is not null)
            throw new AdminException($"school '{name}' already exists");
        Execute(connection, "INSERT INTO schools (name) VALUES ($name)", ("$name", name));
    }

    /// <summary>Adds a class of a school (grade 1-6, class 1-99); an existing one is left as it is.</summary>
    public void AddClass(string school, int grade, int classNumber)
    {
        using var connection = OpenConnection();
        EnsureClass(connection, school, grade, classNumber);
    }

    /// <summary>
    /// Adds a pupil's account to a class of an existing school, creating the class if needed; returns
    /// the userNo. Fails if the login ID is taken or an enabled pupil of the class has the same number.
    /// </summary>
    public string AddPupil(NewPupil pupil)
    {
        using var connection = OpenConnection();
        return AddPupil(connection, pupil, Secrets.HashPassword(pupil.Password));
    }

    /// <summary>Sets a new password and ends the account's sessions.</summary>
    public void ResetPassword(string loginId, string password)
    {
        CheckPassword(password);
        using var connection = OpenConnection();
        long id = UserId(connection, loginId);
        Execute(connection, "UPDATE users SET password_hash = $hash WHERE id = $id", ("$hash", Secrets.HashPassword(password)), ("$id", id));
        Execute(connection, "DELETE FROM sessions WHERE user_id = $id", ("$id", id));
    }

    /// <summary>Disables (ending its sessions) or enables an account.</summary>
    public void SetDisabled(string loginId, bool disabled)
    {
        using var connection = OpenConnection();
        long id = UserId(connection, loginId);
        Execute(connection, "UPDATE users SET is_disabled = $disabled WHERE id = $id", ("$disabled", disabled), ("$id", id));
        if (disabled) Execute(connection, "DELETE FROM sessions WHERE user_id = $id", ("$id", id));
    }

    /// <summary>
    /// Sets (or, with null times, clears) the daily closed period of a class, or of a whole school
    /// when no grade and class are given. Times are "HH:mm"; a start later than the end runs over midnight.
    /// </summary>
    public void SetClosedPeriod(string school, int? grade, int? classNumber, string? start, string? end)
    {
        if ((start is null) != (end is null) || (start is not null && (!ClockTime.IsValid(start) || !ClockTime.IsValid(end))))
            throw new AdminException("start and end must both be given as HH:mm (for example 09:00)");
        using var connection = OpenConnection();
        int changed = grade is null
            ? Execute(connection, "UPDATE schools SET closed_start = $start, closed_end = $end WHERE name = $school",
                ("$start", start), ("$end", end), ("$school", school))
            : Execute(connection, "UPDATE classes SET closed_start = $start, closed_end = $end WHERE id = $class",
                ("$start", start), ("$end", end), ("$class", ClassId(connection, school, grade.Value, classNumber ?? 0)));
        if (changed == 0) throw new AdminException($"school '{school}' does not exist");
    }

    /// <summary>The pupils of a class in student-number order with their star documents.</summary>
    public IReadOnlyList<PupilProgress> ClassProgress(string school, int grade, int classNumber)
    {
        using var connection = OpenConnection();
        long classId = ClassId(connection, school, grade, classNumber);
        using var command = Command(connection, """
            SELECT u.student_number, u.name, u.login_id, u.is_disabled, d.content
            FROM users u LEFT JOIN star_documents d ON d.user_id = u.id
            WHERE u.class_id = $class ORDER BY u.student_number, u.name
            """, ("$class", classId));
        using var reader = command.ExecuteReader();
        var pupils = new List<PupilProgress>();
        while (reader.Read())
        {
            StarDocument stars = new();
            if (!reader.IsDBNull(4)) StarDocument.TryParse(reader.GetString(4), out stars, out _);
            pupils.Add(new PupilProgress(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetBoolean(3), stars));
        }
        return pupils;
    }

    /// <summary>Adds a pupil on an open connection (inside the caller's transaction, if any) with its password already hashed.</summary>
    internal string AddPupil(SqliteConnection connection, NewPupil pupil, string passwordHash)
    {
        CheckText("login ID", pupil.LoginId);
        if (pupil.LoginId.Any(char.IsWhiteSpace)) throw new AdminException("the login ID must not contain blanks");
        CheckText("name", pupil.Name);
        CheckPassword(pupil.Password);
        if (pupil.StudentNumber is < 1 or > 99) throw new AdminException("the student number must be 1 to 99");
        if (string.Equals(pupil.LoginId, _options.GuestLoginId, StringComparison.OrdinalIgnoreCase))
            throw new AdminException($"'{pupil.LoginId}' is the guest login ID");
        if (Scalar(connection, "SELECT id FROM users WHERE login_id = $login", ("$login", pupil.LoginId)) is not null)
            throw new AdminException($"login ID '{pupil.LoginId}' is already taken");
        long classId = EnsureClass(connection, pupil.School, pupil.Grade, pupil.ClassNumber);
        // A pupil who left keeps a disabled account and frees the number for a newcomer.
        using (var holder = Command(connection,
                   "SELECT name, login_id FROM users WHERE class_id = $class AND student_number = $number AND is_disabled = 0",
                   ("$class", classId), ("$number", pupil.StudentNumber)))
        using (var reader = holder.ExecuteReader())
        {
            if (reader.Read())
                throw new AdminException($"number {pupil.StudentNumber} of class {pupil.Grade}-{pupil.ClassNumber} is already {reader.GetString(0)} ({reader.GetString(1)})");
        }
        string userNo = Secrets.NewUserNo();
        Execute(connection, """
            INSERT INTO users (user_no, login_id, password_hash, name, class_id, student_number, created_at)
            VALUES ($no, $login, $hash, $name, $class, $number, $now)
            """, ("$no", userNo), ("$login", pupil.LoginId), ("$hash", passwordHash),
            ("$name", pupil.Name), ("$class", classId), ("$number", pupil.StudentNumber), ("$now", Now));
        return userNo;
    }

    /// <summary>Opens a direct connection for a batch of admin changes.</summary>
    internal SqliteConnection OpenAdminConnection() => OpenConnection();

    private long EnsureClass(SqliteConnection connection, string school, int grade, int classNumber)
    {
        CheckClass(grade, classNumber);
        long schoolId = SchoolId(connection, school);
        Execute(connection, """
            INSERT INTO classes (school_id, grade, class_number) VALUES ($school, $grade, $class)
            ON CONFLICT (school_id, grade, class_number) DO NOTHING
            """, ("$school", schoolId), ("$grade", grade), ("$class", classNumber));
        return ClassId(connection, school, grade, classNumber);
    }

    private static long SchoolId(SqliteConnection connection, string school) =>
        Scalar(connection, "SELECT id FROM schools WHERE name = $name", ("$name", school)) as long?
        ?? throw new AdminException($"school '{school}' does not exist (add it with add-school)");

    private static long ClassId(SqliteConnection connection, string school, int grade, int classNumber)
    {
        CheckClass(grade, classNumber);
        long schoolId = SchoolId(connection, school);
        return Scalar(connection, "SELECT id FROM classes WHERE school_id = $school AND grade = $grade AND class_number = $class",
                   ("$school", schoolId), ("$grade", grade), ("$class", classNumber)) as long?
               ?? throw new AdminException($"{school} has no class {grade}-{classNumber}");
    }

    private static long UserId(SqliteConnection connection, string loginId) =>
        Scalar(connection, "SELECT id FROM users WHERE login_id = $login", ("$login", loginId)) as long?
        ?? throw new AdminException($"no account with login ID '{loginId}'");

    private static void CheckClass(int grade, int classNumber)
    {
        if (grade is < 1 or > 6) throw new AdminException("the grade must be 1 to 6");
        if (classNumber is < 1 or > 99) throw new AdminException("the class must be 1 to 99");
    }

    private static void CheckText(string what, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new AdminException($"the {what} is empty");
        if (text.Length > MaxTextLength) throw new AdminException($"the {what} is longer than {MaxTextLength} characters");
        if (text.Any(char.IsControl)) throw new AdminException($"the {what} contains control characters");
    }

    private static void CheckPassword(string password)
    {
        if (password.Length is < 4 or > 128) throw new AdminException("the password must be 4 to 128 characters");
    }
}
