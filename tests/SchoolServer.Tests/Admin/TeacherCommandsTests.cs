/*
 * Checks the teacher accounts that the admin tool manages, on a SQLite database made afresh for
 * each test case. InitializeAsync creates the database and one school, the tests send commands
 * through Run, and DisposeAsync releases the database. Run stands between the tests and AdminTool:
 * it adds the database options and supplies the password through a fake environment lookup, so the
 * process environment is never changed.
 */
using SchoolServer.Admin;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Admin;

/// <summary>The admin tool's teacher commands: the password only from the environment or the terminal, and the audit.</summary>
public sealed class TeacherCommandsTests : IAsyncLifetime
{
    private TestDatabase _database = null!;

    /// <summary>
    /// xUnit makes a new instance and calls this before each test and each theory row, so no case
    /// sees another's teachers. The school is added here because add-teacher refuses a school that
    /// does not exist.
    /// </summary>
    public async Task InitializeAsync()
    {
        _database = await StoreBackend.Sqlite.CreateAsync();
        Assert.Equal(0, Run(null, "add-school", "--name", "한빛초등학교").Code);
    }

    public Task DisposeAsync()
    {
        _database.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The command name has to come first, so the database options are spliced in after args[0];
    /// args must therefore not be empty. The lookup answers only for TeacherPassword.Variable, and
    /// a null password acts as an unset variable.
    /// </summary>
    private (int Code, string Output, string Error) Run(string? password, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AdminTool.Run([args[0], .. _database.AdminArguments, .. args[1..]], output, error,
            name => name == TeacherPassword.Variable ? password : null);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_teacher_is_added_with_the_password_of_the_environment_and_their_password_reset_the_same_way()
    {
        var added = Run("teach-pw-1", "add-teacher", "--school", "한빛초등학교", "--login", "park", "--name", "박선생", "--grade", "3", "--class", "2");
        Assert.True(added.Code == 0, added.Error);
        Assert.Equal("added teacher 박선생 (park) of 한빛초등학교 3-2\n", added.Output.ReplaceLineEndings("\n"));
        Assert.Equal(3L, Convert.ToInt64(_database.Query("SELECT grade FROM teachers WHERE login_id = 'park'")));
        // The table holds a single teacher, so the query needs no condition. The stored value must
        // not contain the password, yet must verify against it.
        string hash = (string)_database.Query("SELECT password_hash FROM teachers")!;
        Assert.DoesNotContain("teach-pw-1", hash);
        Assert.True(SchoolServer.Security.Secrets.VerifyPassword(hash, "teach-pw-1", out _));

        Assert.Equal(0, Run("teach-pw-2", "reset-teacher-password", "--login", "park").Code);
        Assert.True(SchoolServer.Security.Secrets.VerifyPassword((string)_database.Query("SELECT password_hash FROM teachers")!, "teach-pw-2", out _));
        Assert.Equal(0, Run(null, "disable-teacher", "--login", "park").Code);
        Assert.Equal(1L, Convert.ToInt64(_database.Query("SELECT is_disabled FROM teachers")));
        Assert.Equal(0, Run(null, "enable-teacher", "--login", "park").Code);
        Assert.Equal(0L, Convert.ToInt64(_database.Query("SELECT is_disabled FROM teachers")));
        // The audit lists changes made by teachers; the add, reset, disable and enable done here
        // with the admin tool do not count.
        Assert.Equal("no changes by teachers yet\n", Run(null, "audit").Output.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Code 2 marks a faulty command line, code 1 a well-formed request that is refused, such as a
    /// three-character password. The first row shows that --password is refused even when the
    /// environment supplies one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "add-teacher", "--school", "한빛초등학교", "--login", "park", "--name", "박선생", "--password", "on-the-line" }, "teach-pw-1", 2, "--password is not taken on the command line")]
    [InlineData(new[] { "add-teacher", "--school", "한빛초등학교", "--login", "park", "--name", "박선생", "--grade", "3" }, "teach-pw-1", 2, "give --grade and --class together")]
    [InlineData(new[] { "add-teacher", "--school", "없는학교", "--login", "park", "--name", "박선생" }, "teach-pw-1", 1, "school '없는학교' does not exist")]
    [InlineData(new[] { "add-teacher", "--school", "한빛초등학교", "--login", "park", "--name", "박선생" }, "abc", 1, "the password must be 4 to 128 characters")]
    [InlineData(new[] { "reset-teacher-password", "--login", "nobody" }, "teach-pw-1", 1, "no teacher with login ID 'nobody'")]
    [InlineData(new[] { "audit", "--limit", "0" }, null, 2, "--limit must be at least 1")]
    public void Wrong_teacher_commands_are_refused_with_the_reason(string[] args, string? password, int code, string reason)
    {
        var refused = Run(password, args);
        Assert.Equal(code, refused.Code);
        Assert.Contains(reason, refused.Error);
        // A refusal must leave nothing half done: no teacher row exists after any of these cases.
        Assert.Equal(0L, Convert.ToInt64(_database.Query("SELECT COUNT(*) FROM teachers")));
    }
}
