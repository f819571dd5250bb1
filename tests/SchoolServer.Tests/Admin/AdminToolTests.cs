/*
 * Runs the admin command line in process, against the database of a running test server, and
 * checks exit codes, printed text and the rows left behind. The tests sit in an abstract class
 * whose constructor takes a store backend; xUnit runs them through the nested sealed subclasses,
 * once on SQLite and once on PostgreSQL. Tests that need no database sit in the SQLite subclass
 * alone, so they are not repeated per backend. Each database test starts its own fixture through
 * Start, issues commands with Admin or AdminOk, then confirms the result by signing in, by SQL or
 * from the exported text.
 */
using System.Text;
using SchoolServer.Admin;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Admin;

/// <summary>The teachers' tool, run on the file a live server is serving.</summary>
public abstract class AdminToolTests(StoreBackend backend)
{
    /// <summary>On a SQLite file, with the tests that need no database at all.</summary>
    public sealed class OnSqlite() : AdminToolTests(StoreBackend.Sqlite)
    {
        /// <summary>
        /// Two rules are layered here: a risky first character gets an apostrophe, then the cell is
        /// quoted if it holds a comma, a quote or a carriage return. So "\rCR" gets both,
        /// "+SUM(A1:A9)" only the apostrophe, and a tab needs no quotes. The position matters:
        /// "a=b" is unchanged because its equals sign is not first.
        /// </summary>
        [Theory]
        [InlineData("=HYPERLINK(\"http://x.example\",\"click\")", "\"'=HYPERLINK(\"\"http://x.example\"\",\"\"click\"\")\"")]
        [InlineData("+SUM(A1:A9)", "'+SUM(A1:A9)")]
        [InlineData("-2+3", "'-2+3")]
        [InlineData("@cmd", "'@cmd")]
        [InlineData("\tTAB", "'\tTAB")]
        [InlineData("\rCR", "\"'\rCR\"")]
        [InlineData("a=b", "a=b")]
        [InlineData("김, 민준", "\"김, 민준\"")]
        [InlineData("", "")]
        public void Csv_text_cells_that_a_spreadsheet_would_run_as_a_formula_start_with_an_apostrophe(string text, string cell) =>
            Assert.Equal(cell, CsvText.Field(text));

        /// <summary>
        /// Help wins over everything else on the line: over an unknown command, over missing
        /// options, and even where --help stands in the place of a value, as after --login.
        /// </summary>
        [Theory]
        [InlineData("--help")]
        [InlineData("-h")]
        [InlineData("help")]
        [InlineData("add-school", "--help")]
        [InlineData("progress", "-h", "--db", "x.db")]
        [InlineData("add-user", "--login", "--help")]
        [InlineData("frobnicate", "--help")]
        public void Help_anywhere_prints_the_commands_and_exits_0_without_opening_a_database(params string[] args)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, AdminTool.Run(args, output, error));
            Assert.Contains("usage: schoolserver admin", output.ToString());
            Assert.Equal("", error.ToString());
            // Relevant to the row that passes --db x.db: opening that SQLite path could have
            // created the file in the working directory.
            Assert.False(File.Exists("x.db"));
        }

        [Fact]
        public void Help_lists_every_command()
        {
            var output = new StringWriter();
            Assert.Equal(0, AdminTool.Run(["--help"], output, TextWriter.Null));
            // The spaces on both sides bound the name, so a line for "disable-teacher" cannot
            // satisfy the check for "disable".
            foreach (string command in new[] { "init", "add-school", "add-class", "add-user", "import-users", "reset-password", "disable", "set-closed-period", "progress", "migrate-to-postgres" })
                Assert.Contains("  " + command + " ", output.ToString());
        }
    }

    /// <summary>On PostgreSQL.</summary>
    [OnPostgres, Collection(PostgresAdminCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : AdminToolTests(StoreBackend.Postgres(server));

    /// <summary>
    /// Passes the subclass's backend to the fixture, so a test that calls this stays free of any
    /// database choice. Calling the fixture directly without the backend would break that.
    /// </summary>
    private Task<SchoolServerFixture> Start(SchoolServerOptions? options = null, TimeProvider? clock = null, bool withPupils = true) =>
        SchoolServerFixture.StartAsync(options, clock, withPupils, backend);

    /// <summary>
    /// A bad row does not undo the good ones. Rows 2, 3 and 13 of the file are valid and rows 4 to
    /// 12 each break a different rule, so the order of the rows below is tied to the line numbers
    /// and indexes asserted later.
    /// </summary>
    [BackendFact]
    public async Task Import_adds_valid_rows_and_reports_each_rejected_row_with_its_line()
    {
        await using var f = await Start();
        string csv = Path.Combine(Path.GetTempPath(), $"pupils-{Guid.NewGuid():N}.csv");
        File.WriteAllText(csv, $"""
            name,login,password,school,grade,class,number
            박지호,park03,pw-park-3,{SchoolServerFixture.School},3,2,3
            "최, 유나",choi04,"pw ""q"" 4",{SchoolServerFixture.School},3,1,4
            중복,kim01,whatever,{SchoolServerFixture.School},3,2,9
            학교없음,nosch,whatever,없는학교,3,2,5
            학년,grade7,whatever,{SchoolServerFixture.School},7,2,5
            숫자,nonum,whatever,{SchoolServerFixture.School},3,2,x
            짧은,short,pw,{SchoolServerFixture.School},3,2,6
            같은파일,park03,whatever,{SchoolServerFixture.School},3,2,7
            번호,samenum,whatever,{SchoolServerFixture.School},3,2,1
            잘린,줄
            Kim, A,comma,whatever,{SchoolServerFixture.School},3,2,8
            빈칸,trail,pw-trail-1,{SchoolServerFixture.School},3,2,8,,

            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        try
        {
            // Rejected rows make the exit code 1 even though valid rows were imported.
            var (code, output, _) = f.Admin("import-users", csv);
            Assert.Equal(1, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal("imported 3 pupil(s), rejected 9 row(s)", lines[0]);
            // Splitting on spaces and colons leaves the file's line number as the second piece of
            // each report line. The reports must come in file order.
            Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11, 12], lines[1..].Select(l => int.Parse(l.Split(' ', ':')[1])));
            Assert.Contains("already taken", lines[1]);
            Assert.Contains("does not exist", lines[2]);
            Assert.Contains("number 1 of class 3-2 is already 김민준 (kim01)", lines[7]);
            Assert.Contains("2 field(s) where the header has 7", lines[8]);
            // The unquoted comma in "Kim, A" makes eight fields and is rejected, whereas the row
            // for "trail" has nine and passes because its extra fields are empty.
            Assert.Contains("8 field(s) where the header has 7", lines[9]);

            // Signing in shows that the passwords were stored as parsed: the doubled quotes in the
            // file become single ones in choi04's password.
            await f.SignIn("park03", "pw-park-3");
            await f.SignIn("choi04", "pw \"q\" 4");
            Assert.Equal("최, 유나", f.Query("SELECT name FROM users WHERE login_id = 'choi04'"));
            await f.SignIn("trail", "pw-trail-1");
            // Null means that no row matched, so none of these rejected logins left an account
            // behind.
            Assert.Null(f.Query("SELECT id FROM users WHERE login_id IN ('nosch', 'grade7', 'nonum', 'short', 'samenum', 'comma')"));

            // Once the holder of a number has left (disabled), a newcomer may take it.
            f.AdminOk("disable", "--login", SchoolServerFixture.Pupil1);
            // Number 1 of class 3-2 was refused to "samenum" above; the same number is accepted
            // here only because its holder is now disabled.
            f.AdminOk("add-user", "--login", "newcomer", "--password", "pw-new-1", "--name", "새친구", "--school", SchoolServerFixture.School,
                "--grade", "3", "--class", "2", "--number", "1");
        }
        finally
        {
            File.Delete(csv);
        }
    }

    /// <summary>
    /// The columns here are in another order than in the test above, so the import has to find them
    /// by header name and not by position.
    /// </summary>
    [BackendFact]
    public async Task Import_reads_the_korean_windows_code_page_and_refuses_a_file_without_the_header()
    {
        await using var f = await Start();
        string csv = Path.Combine(Path.GetTempPath(), $"pupils-{Guid.NewGuid():N}.csv");
        // .NET does not offer code page 949 until this provider is registered; without it,
        // GetEncoding(949) below throws.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        try
        {
            File.WriteAllText(csv, $"login,password,name,school,grade,class,number\r\njung05,pw-jung-5,정하늘,{SchoolServerFixture.School},3,2,5\r\n",
                Encoding.GetEncoding(949));
            Assert.Equal(0, f.Admin("import-users", csv).Code);
            Assert.Equal("정하늘", f.Query("SELECT name FROM users WHERE login_id = 'jung05'"));

            // Reuses the path with a file that has none of the expected columns. The complaint
            // goes to the error stream, not to the per-row report.
            File.WriteAllText(csv, "id,pw\r\nx,y\r\n");
            var (code, _, error) = f.Admin("import-users", csv);
            Assert.Equal(1, code);
            Assert.Contains("header lacks", error);
        }
        finally
        {
            File.Delete(csv);
        }
    }

    /// <summary>
    /// Checks one set of stars in three forms: the aligned table, CSV on standard output and CSV in
    /// a file. Pupil 1 has no stars and must still be listed, with zeros.
    /// </summary>
    [BackendFact]
    public async Task Progress_prints_stars_per_stage_and_level_as_a_table_and_as_csv()
    {
        await using var f = await Start();
        var (uuid, _, _) = await f.SignIn(SchoolServerFixture.Pupil2, SchoolServerFixture.Password2);
        // A document of an earlier game (five levels), then a sixth level's stars from this one.
        await f.Post("game/prog/detail/save", ("gameId", "4"), ("starData", """{"grade3":{"stage1":[3,2,1,0,0],"stage6":[0,0,0,0,3]}}"""), ("uuid", uuid));
        // The shorter list for stage 6 gains a sixth level and keeps its fifth: [0,0,0,0,3] and
        // [0,0,0,0,0,2] merge to 0,0,0,0,3,2.
        await f.Post("game/prog/detail/save", ("gameId", "4"), ("starData", """{"grade3":{"stage6":[0,0,0,0,0,2]}}"""), ("uuid", uuid));

        string[] table = f.AdminOk("progress", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("2 pupil(s)", table[0]);
        Assert.StartsWith("No", table[1]);
        Assert.Contains("levels 1-6", table[0]);
        Assert.Equal(["1", "김민준", "kim01", "000000", "000000", "000000", "000000", "000000", "000000", "0"], Cells(table[2]));
        // One group of six digits per stage, one digit per level. The total is 3+2+1 from stage 1
        // plus 3+2 from stage 6, which is 11.
        Assert.Equal(["2", "이서연", "lee02", "321000", "000000", "000000", "000000", "000000", "000032", "11"], Cells(table[3]));

        string[] csv = f.AdminOk("progress", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--csv")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, csv.Length);
        // Three identity columns, 6 stages times 6 levels, and the total: 3 + 36 + 1 = 40.
        Assert.Equal(40, csv[0].Split(',').Length);
        Assert.StartsWith("number,name,login,S1L1,S1L2,S1L3,S1L4,S1L5,S1L6,S2L1,", csv[0]);
        Assert.EndsWith(",S6L5,S6L6,total", csv[0]);
        // Six cells for stage 1, 24 zeros for stages 2 to 5, six cells for stage 6, then the
        // total.
        Assert.Equal("2,이서연,lee02,3,2,1,0,0,0," + string.Join(',', Enumerable.Repeat("0", 24)) + ",0,0,0,0,3,2,11", csv[2]);

        string file = Path.Combine(Path.GetTempPath(), $"progress-{Guid.NewGuid():N}.csv");
        f.AdminOk("progress", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--csv", "--out", file);
        byte[] bytes = File.ReadAllBytes(file);
        // Deleted before the assertions, so a failing one leaves no file behind.
        File.Delete(file);
        // The file starts with the UTF-8 byte order mark, by which spreadsheet programs recognise
        // the encoding of the Korean names. The rest must equal the CSV printed above, apart from
        // line endings.
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        Assert.Equal(string.Join('\n', csv), Encoding.UTF8.GetString(bytes[3..]).Trim().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Carries the rule of CsvText.Field through the whole export: both the name and the login are
    /// free text and start with a risky character. The new pupil has number 3, so the row is
    /// csv[3], after the header and the two existing pupils.
    /// </summary>
    [BackendFact]
    public async Task Progress_csv_writes_a_formula_like_name_and_login_as_text()
    {
        await using var f = await Start();
        f.AdminOk("add-user", "--login", "@evil", "--password", "pw-evil-1", "--name", "=HYPERLINK(\"http://x.example\",\"상\")",
            "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--number", "3");
        string[] csv = f.AdminOk("progress", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--csv")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("3,\"'=HYPERLINK(\"\"http://x.example\"\",\"\"상\"\")\",'@evil,0,", csv[3]);
    }

    /// <summary>
    /// Drops the padding between columns, so the assertions do not depend on column widths. It
    /// works only while names contain no space.
    /// </summary>
    private static string[] Cells(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Exit code 2 is for a command line that cannot be understood: unknown command, missing or
    /// misspelled option, a grade that is not a number. Exit code 1 is for one that parses but is
    /// refused, such as grade 7, a name already in use or the time "9:00" without its leading zero.
    /// </summary>
    [BackendTheory]
    [InlineData(2, "frobnicate")]
    [InlineData(2, "add-user", "--login", "x")]
    [InlineData(2, "add-school", "--name", "S", "--nmae", "typo")]
    [InlineData(2, "add-class", "--school", SchoolServerFixture.School, "--grade", "three", "--class", "1")]
    [InlineData(1, "add-class", "--school", SchoolServerFixture.School, "--grade", "7", "--class", "1")]
    [InlineData(1, "add-school", "--name", SchoolServerFixture.School)]
    [InlineData(1, "reset-password", "--login", "nobody", "--password", "secret")]
    [InlineData(1, "disable", "--login", "nobody")]
    [InlineData(1, "set-closed-period", "--school", SchoolServerFixture.School, "--start", "9:00", "--end", "10:00")]
    [InlineData(1, "set-closed-period", "--school", "없는학교", "--start", "09:00", "--end", "10:00")]
    [InlineData(1, "progress", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "9")]
    [InlineData(1, "add-user", "--login", "guest", "--password", "secret", "--name", "N", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--number", "3")]
    public async Task Wrong_commands_fail_with_a_message_and_exit_code(int expected, params string[] args)
    {
        await using var f = await Start();
        var (code, _, error) = f.Admin(args);
        Assert.Equal(expected, code);
        Assert.StartsWith("schoolserver admin: ", error);
    }

    /// <summary>
    /// Six callers race to insert one name. The losers must get the ordinary "already exists"
    /// message with exit code 1, not a raw constraint or locking error from the database.
    /// </summary>
    [BackendFact]
    public async Task Admins_adding_the_same_school_at_once_get_one_school_and_the_others_hear_it_exists()
    {
        await using var f = await Start();
        using var start = new Barrier(6);

        var results = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() =>
        {
            // Holds the tasks until all six have arrived, so that the commands overlap. The time
            // limit lets the test go on if the thread pool is slow to start them.
            start.SignalAndWait(TimeSpan.FromSeconds(10));
            return f.Admin("add-school", "--name", "동시초등학교");
        })));

        Assert.Single(results, r => r.Code == 0);
        foreach (var (code, output, error) in results.Where(r => r.Code != 0))
        {
            Assert.True(code == 1, error + output);
            Assert.Equal("schoolserver admin: the school already exists: '동시초등학교'", error.TrimEnd());
        }

        // The exit codes alone would not reveal a duplicate row, so the table is counted too.
        Assert.Equal(1L, Convert.ToInt64(f.Query("SELECT COUNT(*) FROM schools WHERE name = $n", ("$n", "동시초등학교"))));
    }
}
