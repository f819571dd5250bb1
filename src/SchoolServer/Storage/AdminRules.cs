namespace SchoolServer.Storage;

/// <summary>The checks every store applies to a teacher's input before it touches the database.</summary>
internal static class AdminRules
{
    /// <summary>Longest login ID, name or school name accepted.</summary>
    public const int MaxTextLength = 64;

    /// <summary>Checks a pupil's own fields (the store then checks the login ID, class and school against the database).</summary>
    public static void CheckPupil(NewPupil pupil, string guestLoginId)
    {
        CheckText("login ID", pupil.LoginId);
        if (pupil.LoginId.Any(char.IsWhiteSpace)) throw new AdminException("the login ID must not contain blanks");
        CheckText("name", pupil.Name);
        CheckPassword(pupil.Password);
        if (pupil.StudentNumber is < 1 or > 99) throw new AdminException("the student number must be 1 to 99");
        if (string.Equals(pupil.LoginId, guestLoginId, StringComparison.OrdinalIgnoreCase))
            throw new AdminException($"'{pupil.LoginId}' is the guest login ID");
    }

    /// <summary>Grade 1-6 and class 1-99.</summary>
    public static void CheckClass(int grade, int classNumber)
    {
        if (grade is < 1 or > 6) throw new AdminException("the grade must be 1 to 6");
        if (classNumber is < 1 or > 99) throw new AdminException("the class must be 1 to 99");
    }

    /// <summary>Not empty, not longer than <see cref="MaxTextLength"/>, no control characters.</summary>
    public static void CheckText(string what, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new AdminException($"the {what} is empty");
        if (text.Length > MaxTextLength) throw new AdminException($"the {what} is longer than {MaxTextLength} characters");
        if (text.Any(char.IsControl)) throw new AdminException($"the {what} contains control characters");
    }

    /// <summary>4 to 128 characters.</summary>
    public static void CheckPassword(string password)
    {
        if (password.Length is < 4 or > 128) throw new AdminException("the password must be 4 to 128 characters");
    }

    /// <summary>Both times "HH:mm", or both null to clear.</summary>
    public static void CheckClosedPeriod(string? start, string? end)
    {
        if ((start is null) != (end is null) || (start is not null && (!ClockTime.IsValid(start) || !ClockTime.IsValid(end))))
            throw new AdminException("start and end must both be given as HH:mm (for example 09:00)");
    }

    /// <summary>"number N of class G-C is already NAME (LOGIN)": the refusal when an enabled pupil holds the number.</summary>
    public static AdminException NumberTaken(NewPupil pupil, string name, string loginId) =>
        new($"number {pupil.StudentNumber} of class {pupil.Grade}-{pupil.ClassNumber} is already {name} ({loginId})");

    /// <summary>The refusal when a school of that name is there already (also when another admin added it a moment ago).</summary>
    public static AdminException SchoolExists(string name) => new($"the school already exists: '{name}'");

    /// <summary>The refusal when the login ID is taken.</summary>
    public static AdminException LoginTaken(string loginId) => new($"login ID '{loginId}' is already taken");
}
