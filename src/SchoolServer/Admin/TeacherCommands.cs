/*
 * Carries out the teacher commands that AdminTool.Dispatch passes on, using the Teachers part of
 * the store it has already opened. Each command reads its options, refuses leftovers and only then
 * touches an account or the audit log. Passwords come from TeacherPassword, not from the options.
 * Failures are thrown for AdminTool.Run to turn into exit codes, so a normal return is 0.
 */
using System.Globalization;
using SchoolServer.Storage;

namespace SchoolServer.Admin;

/// <summary>The admin tool's commands about teachers: their accounts and the audit of what they changed.</summary>
internal static class TeacherCommands
{
    /// <summary>Runs one of "add-teacher", "reset-teacher-password", "disable-teacher", "enable-teacher", "audit"; returns the exit code.</summary>
    public static int Run(string command, AdminArguments options, ISchoolStore store, TextWriter output, TextWriter error,
        Func<string, string?> environment)
    {
        var teachers = store.Teachers;
        switch (command)
        {
            case "add-teacher":
            {
                string school = options.Required("--school"), login = options.Required("--login"), name = options.Required("--name");
                int? grade = options.OptionalNumber("--grade"), number = options.OptionalNumber("--class");
                // One without the other would leave it unclear which class is meant, so --class 2
                // alone is refused.
                if ((grade is null) != (number is null)) throw new UsageException("give --grade and --class together, or neither for every class of the school");
                RefusePasswordOption(options);
                options.RejectUnused();
                // Read only after the options have passed, so nobody is asked for a password by a
                // command that is going to be refused.
                string password = TeacherPassword.Read(login, environment, error);
                teachers.AddTeacher(new NewTeacher(login, password, name, school, grade, number));
                output.WriteLine(grade is null
                    ? $"added teacher {name} ({login}) of every class of {school}"
                    : $"added teacher {name} ({login}) of {school} {grade}-{number}");
                return 0;
            }
            case "reset-teacher-password":
            {
                string login = options.Required("--login");
                RefusePasswordOption(options);
                options.RejectUnused();
                // The password is read before the reset is called, so a failure while reading
                // leaves the old one in force.
                teachers.ResetTeacherPassword(login, TeacherPassword.Read(login, environment, error));
                output.WriteLine($"password of teacher {login} changed");
                return 0;
            }
            case "disable-teacher" or "enable-teacher":
            {
                string login = options.Required("--login");
                options.RejectUnused();
                bool disable = command == "disable-teacher";
                teachers.SetTeacherDisabled(login, disable);
                output.WriteLine($"teacher {login} {(disable ? "disabled" : "enabled")}");
                return 0;
            }
            // Stands for "audit", the one command of the five without a case of its own. A name
            // newly passed on by Dispatch would also land here until it gets a case.
            default:
            {
                string? school = options.Optional("--school");
                int limit = options.OptionalNumber("--limit") ?? 50;
                options.RejectUnused();
                if (limit < 1) throw new UsageException("--limit must be at least 1");
                var entries = teachers.AuditLog(school, limit);
                if (entries.Count == 0) output.WriteLine("no changes by teachers yet");
                foreach (var entry in entries)
                {
                    // The stored time is in milliseconds since 1970 UTC and is shown in the time
                    // zone of the machine running the tool.
                    string at = DateTimeOffset.FromUnixTimeMilliseconds(entry.At).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                    output.WriteLine($"{at}  {entry.TeacherLogin} ({entry.TeacherName})  {entry.School}  {entry.Action}");
                }
                return 0;
            }
        }
    }

    // A password typed into the command line stays in the shell's history and the process list.
    private static void RefusePasswordOption(AdminArguments options)
    {
        // Must run before RejectUnused, so that the user learns where the password belongs.
        if (options.Optional("--password") is not null)
            throw new UsageException($"--password is not taken on the command line; give it in {TeacherPassword.Variable} or on the terminal");
    }
}
