/*
 * Turns one admin command line into calls on the school store, and the outcome into text and an
 * exit code. Run answers requests for help first, then loads and checks the settings and opens an
 * AdminSession that lasts as long as the command. Dispatch picks the work by the command's name
 * and passes the teacher commands on to TeacherCommands. migrate-to-postgres takes its own path
 * through MigrateToPostgres, since it needs two databases at once. The commands report failure by
 * throwing; the catch clauses in Run turn a UsageException into 2 and a database failure into 1.
 */
using SchoolServer.Storage;

namespace SchoolServer.Admin;

/// <summary>
/// The teachers' tool, <c>schoolserver admin &lt;command&gt; --db PATH ...</c> (or
/// <c>--postgres CONNECTION</c>). It works on the database directly and may run while servers
/// are serving the same database.
/// </summary>
internal static class AdminTool
{
    /// <summary>
    /// Printed as it stands wherever Run answers with help. Nothing ties it to the code, so a
    /// command or option changed in Dispatch, MigrateToPostgres or TeacherCommands must be changed
    /// here by hand.
    /// </summary>
    internal const string Help = """
        usage: schoolserver admin <command> (--db PATH | --postgres CONNECTION) [options]

        --db PATH names the school's SQLite file; --postgres CONNECTION a PostgreSQL database
        ("Host=db;Database=school;Username=vellora;Password=..."), which the setting Postgres
        (e.g. the environment variable SchoolServer__Postgres) gives when neither is on the command line

        commands:
          init                                      create the database (with the guest account) or bring it up to date
          add-school --name SCHOOL                  add a school
          add-class --school SCHOOL --grade N --class N
                                                    add a class (grade 1-6, class 1-99)
          add-user --login ID --password PW --name NAME --school SCHOOL --grade N --class N --number N
                                                    add a pupil (the class is created if the school has none yet)
          import-users FILE.csv                     add pupils from a CSV file with the header
                                                    login,password,name,school,grade,class,number
                                                    (UTF-8 or the Korean Windows code page); rejected rows are listed
          reset-password --login ID --password PW   set a new password; the pupil signs in again
          disable --login ID                        stop an account from signing in
          enable --login ID                         allow a disabled account again
          set-closed-period --school SCHOOL [--grade N --class N] --start HH:mm --end HH:mm
                                                    daily period without play, for a class or (without
                                                    --grade/--class) the whole school; 22:00 to 06:00 spans midnight
          set-closed-period --school SCHOOL [--grade N --class N] --clear
                                                    remove that period
          progress --school SCHOOL --grade N --class N [--csv [--out FILE]]
                                                    stars per stage and level of each pupil, as a table or as CSV
                                                    (to the screen, or to FILE ready for a spreadsheet)
          add-teacher --school SCHOOL --login ID --name NAME [--grade N --class N]
                                                    add a teacher for the teachers' pages (/teacher): of that class
                                                    only, or without --grade/--class of every class of the school;
                                                    the password from VELLORA_TEACHER_PASSWORD or asked on the terminal
          reset-teacher-password --login ID         set a teacher's new password (as for add-teacher); they sign in again
          disable-teacher --login ID                stop a teacher signing in (enable-teacher allows it again)
          audit [--school SCHOOL] [--limit N]       what teachers changed on the teachers' pages, newest first (default 50)
          migrate-to-postgres --db PATH --postgres CONNECTION
                                                    copy the school's SQLite file into PostgreSQL (which may
                                                    hold other schools already) and check the counts; stop the
                                                    server on the file first

        exit codes: 0 done, 1 failed (or some rows rejected), 2 wrong usage
        """;

    /// <summary>
    /// Runs one admin command; returns the exit code. <paramref name="environment"/> reads environment variables
    /// (the process's own when null), for the teacher's password.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<string, string?>? environment = null)
    {
        // The length is tested first, so args[0] is never read from an empty array.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            output.WriteLine(Help);
            // The same text counts as success when it was asked for and as wrong usage when no
            // command was given.
            return args.Length == 0 ? 2 : 0;
        }
        // Declared outside the try so that the database catch can see it; it is still null there
        // if the failure came before the settings were loaded.
        SchoolServerOptions? settings = null;
        try
        {
            var options = new AdminArguments(args[1..]);
            // Asked before the settings are loaded, because Load fails when no database is named
            // and "add-school --help" names none.
            if (options.Flag("--help") || options.Flag("-h"))
            {
                output.WriteLine(Help);
                return 0;
            }
            if (args[0] == "migrate-to-postgres")
            {
                string path = options.Required("--db");
                // Load refuses a path together with a connection string, so the SQLite path is
                // kept out of the call and handed to the copy separately. With null for the path,
                // Load either returns settings whose Postgres is not blank or throws.
                settings = AdminSettings.Load(null, options.Optional("--postgres"));
                return MigrateToPostgres(path, options, settings, output);
            }
            settings = AdminSettings.Load(options.Optional("--db"), options.Optional("--postgres"));
            // Validate gives a text when something is wrong and null otherwise. Checking before
            // the session opens means bad settings end with exit code 2 and the database
            // untouched.
            if (settings.Validate() is { } problem) throw new UsageException(problem);
            // Opening the session already ensures the guest account, whatever the command. The
            // using closes the store on return and also when Dispatch throws.
            using var session = new AdminSession(settings);
            int code = Dispatch(args[0], options, session.Store, output, error, environment ?? Environment.GetEnvironmentVariable);
            return code;
        }
        catch (UsageException) when (args.Skip(1).Any(arg => arg is "--help" or "-h"))
        {
            // "--login --help" reads --help as the login; asking for help still gets it.
            output.WriteLine(Help);
            return 0;
        }
        catch (UsageException e)
        {
            // Complaints go to error and results to output, so redirected output holds no error
            // text.
            error.WriteLine($"schoolserver admin: {e.Message}");
            error.WriteLine("'schoolserver admin --help' lists the commands and their options");
            return 2;
        }
        catch (Exception e) when (SchoolStores.IsDatabaseFailure(e))
        {
            // The message of a database that cannot be reached may quote the connection string: never its password.
            string message = settings is null ? e.Message : SchoolStores.Message(e, settings);
            // Covers the case where settings is null, and connection strings on the command line
            // that differ from the one in the settings: each one given is scrubbed from the
            // message in turn.
            foreach (string given in ConnectionStringsIn(args)) message = PostgresDatabase.Scrub(message, given);
            error.WriteLine($"schoolserver admin: {message}");
            return 1;
        }
    }

    private static IEnumerable<string> ConnectionStringsIn(string[] args)
    {
        // Stops one short of the end, so a trailing --postgres without a value is passed over
        // instead of reading beyond the array. A repeated option yields each of its values.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--postgres") yield return args[i + 1];
    }

    private static int MigrateToPostgres(string path, AdminArguments options, SchoolServerOptions settings, TextWriter output)
    {
        // Both database options have been read by now, so whatever is left over does not belong to
        // this command; it is refused before the target is opened.
        options.RejectUnused();
        if (settings.Validate() is { } problem) throw new UsageException(problem);
        using var session = new AdminSession(settings);
        // The cast depends on Load having returned settings with Postgres filled in. A relative
        // path is resolved against the current directory, so the copy and the report name the same
        // file.
        var copied = SqliteToPostgresCopy.Copy(Path.GetFullPath(path), (PostgresSchoolStore)session.Store, settings.GuestLoginId);
        output.WriteLine($"copied {Path.GetFullPath(path)} into {session.Store.Location}:");
        // Names are padded to 16 columns on the left and counts right-aligned in 8, which lines
        // the numbers up.
        foreach (var (table, rows) in copied) output.WriteLine($"  {table,-16} {rows,8} row(s)");
        output.WriteLine("counts checked: every row of the file arrived");
        return 0;
    }

    /// <summary>
    /// Runs inside the open session and returns the exit code. A command that changes the store
    /// first reads its options, then calls RejectUnused, then makes the change, so a mistyped
    /// option stops it before any change. The success line comes last, and an exception from the
    /// store skips it. A new command should keep this order.
    /// </summary>
    private static int Dispatch(string command, AdminArguments options, ISchoolStore store, TextWriter output, TextWriter error,
        Func<string, string?> environment)
    {
        switch (command)
        {
            case "add-teacher" or "reset-teacher-password" or "disable-teacher" or "enable-teacher" or "audit":
                return TeacherCommands.Run(command, options, store, output, error, environment);
            case "init":
                options.RejectUnused();
                // No work is left to do here: opening the session has already opened the store and
                // put the guest account in place.
                output.WriteLine($"database ready: {store.Location}");
                return 0;
            case "add-school":
            {
                string name = options.Required("--name");
                options.RejectUnused();
                store.AddSchool(name);
                output.WriteLine($"added school {name}");
                return 0;
            }
            case "add-class":
            {
                string school = options.Required("--school");
                int grade = options.RequiredNumber("--grade"), number = options.RequiredNumber("--class");
                options.RejectUnused();
                store.AddClass(school, grade, number);
                output.WriteLine($"added class {grade}-{number} of {school}");
                return 0;
            }
            case "add-user":
            {
                var pupil = new NewPupil(options.Required("--login"), options.Required("--password"), options.Required("--name"),
                    options.Required("--school"), options.RequiredNumber("--grade"), options.RequiredNumber("--class"),
                    options.RequiredNumber("--number"));
                options.RejectUnused();
                store.AddPupil(pupil);
                output.WriteLine($"added {pupil.Name} ({pupil.LoginId}) to {pupil.School} {pupil.Grade}-{pupil.ClassNumber}");
                return 0;
            }
            case "import-users":
            {
                // A single positional argument wins; with none, or with several, the file must
                // come from --file, or the command ends as wrong usage.
                string file = options.Positional.Count == 1 ? options.Positional[0] : options.Optional("--file")
                    ?? throw new UsageException("import-users needs one CSV file");
                options.RejectUnused();
                // The import decides the exit code: 1 when it rejected any row, even though the
                // valid rows were added.
                return PupilImport.Run(store, file, output);
            }
            case "reset-password":
            {
                string login = options.Required("--login"), password = options.Required("--password");
                options.RejectUnused();
                store.ResetPassword(login, password);
                output.WriteLine($"password of {login} changed");
                return 0;
            }
            case "disable" or "enable":
            {
                string login = options.Required("--login");
                options.RejectUnused();
                // One case serves both commands: "disable" passes true and "enable" false.
                store.SetDisabled(login, command == "disable");
                // Adding "d" to the command gives the past tense: "disable" becomes "disabled",
                // "enable" becomes "enabled".
                output.WriteLine($"{login} {command}d");
                return 0;
            }
            case "set-closed-period":
            {
                string school = options.Required("--school");
                int? grade = options.OptionalNumber("--grade"), number = options.OptionalNumber("--class");
                // Both null means the whole school and both set means one class. With --grade 3
                // alone the two tests differ, and the command is refused.
                if ((grade is null) != (number is null)) throw new UsageException("give --grade and --class together, or neither for the whole school");
                bool clear = options.Flag("--clear");
                // With --clear the times are not read and stay null, which is how the store is
                // told to remove the period; a --start given beside it is then left over for
                // RejectUnused. Without --clear both times are required.
                string? start = clear ? null : options.Required("--start"), end = clear ? null : options.Required("--end");
                options.RejectUnused();
                store.SetClosedPeriod(school, grade, number, start, end);
                // The earlier check makes grade and number null together, so testing grade is
                // enough.
                string what = grade is null ? school : $"{school} {grade}-{number}";
                output.WriteLine(clear ? $"closed period of {what} removed" : $"closed period of {what}: {start} to {end}");
                return 0;
            }
            case "progress":
            {
                string school = options.Required("--school");
                int grade = options.RequiredNumber("--grade"), number = options.RequiredNumber("--class");
                var pupils = store.ClassProgress(school, grade, number);
                string? file = options.Optional("--out");
                options.RejectUnused();
                if (!options.Flag("--csv")) ProgressReport.WriteTable(pupils, school, grade, number, output);
                else if (file is null) ProgressReport.WriteCsv(pupils, grade, output);
                else
                {
                    // With a byte-order mark, so that spreadsheet programs show Korean names correctly.
                    using var writer = new StreamWriter(file, append: false, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
                    // The rows go to the file, replacing what it held, while the count below goes
                    // to the normal output.
                    ProgressReport.WriteCsv(pupils, grade, writer);
                    output.WriteLine($"wrote {pupils.Count} pupil(s) to {file}");
                }
                return 0;
            }
            default:
                // Reached with the session already open; the exception passes through the using in
                // Run, which closes the store, and ends as exit code 2.
                throw new UsageException($"unknown command '{command}'");
        }
    }
}
