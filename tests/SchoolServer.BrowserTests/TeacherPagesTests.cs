/*
 * Drives the teachers' pages with Playwright and checks them against the database, the admin tool
 * and the game itself. The tests share one browser through the class fixture, but each starts its
 * own SchoolOnServer and its own browser context, so no data or cookies pass between them. A test
 * usually prepares the school, signs in through SignIn, works on the page and then looks for the
 * effect elsewhere: in a query, an audit line, a game run or GameLogin. Form builds posts that go
 * around the pages' own forms, and QuizContent supplies the expected questions and answers.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Playwright;

namespace SchoolServer.BrowserTests;

/// <summary>
/// The teachers' pages in a real browser against a real server, after real headless stages of the game: what a
/// teacher sees and downloads, what they change and how the game then behaves, and who is kept out. A screenshot of
/// every page goes to TestResults/screenshots beside this project.
/// </summary>
public sealed class TeacherPagesTests(Chromium chromium) : IClassFixture<Chromium>
{
    /// <summary>
    /// Worked out when the class is first used, so a missing repository root stops the tests before
    /// any of them starts.
    /// </summary>
    private static readonly string s_screenshots = Path.Combine(ProjectFolder(), "TestResults", "screenshots");

    [Fact]
    public async Task A_teacher_sees_the_stars_of_a_played_stage_downloads_progress_csv_and_signs_out()
    {
        await using var school = await SchoolOnServer.StartAsync();
        // Played before the page is opened, and run to its end: PlayStage returns only when the
        // game has exited, so the result is there for the page to show. The game's output serves
        // as the failure message.
        var played = school.PlayStage("1-1", "correct");
        Assert.True(played.ExitCode == 0, played.Output);
        // A full class of thirty, as a projector shows it.
        int classmatesStars = school.AddClassmates(29, seed: 27);
        // Declared after the school, so it is disposed first: the browser lets go of the pages
        // before the server stops.
        await using var context = await chromium.NewContextAsync(school.BaseUrl);
        var page = await context.NewPageAsync();

        await SignIn(page, SchoolOnServer.Teacher, SchoolOnServer.TeacherPassword);
        var classRow = page.Locator("tbody tr").Filter(new() { HasText = "3학년 2반" });
        Assert.Equal(1, await classRow.CountAsync());
        // Cells count from 0: the second holds the number of pupils, kim01 and the 29 classmates,
        // and the third the class's stars. The expected sum is the 3 stars of the stage just
        // played and what AddClassmates returned.
        Assert.Equal("30", await classRow.Locator("td").Nth(1).InnerTextAsync());
        Assert.Equal((3 + classmatesStars).ToString(CultureInfo.InvariantCulture), (await classRow.Locator("td").Nth(2).InnerTextAsync()).Trim());
        await Shoot(page, "classes");

        await classRow.Locator("a").ClickAsync();
        await page.WaitForURLAsync("**/teacher/class/3/2");
        Assert.Equal(30, await page.Locator("table.grid tbody tr").CountAsync());
        var pupil = page.Locator("table.grid tbody tr").Filter(new() { HasText = SchoolOnServer.PupilName });
        // Two cells come before the six stages, so stage 1 is at index 2 and the total at index 8.
        // kim01 has played only one level, so both show 3.
        var stage1 = pupil.Locator("td").Nth(2);
        Assert.Equal("3", await stage1.Locator("summary b").InnerTextAsync());
        Assert.Equal("3", await pupil.Locator("td").Nth(8).InnerTextAsync());
        // Folded: the first level's mark is a whole gold star, the other five are slots; opened, the level shows three stars.
        Assert.Equal("#star-won", await stage1.Locator("summary use").First.GetAttributeAsync("href"));
        Assert.Equal(5, await stage1.Locator("summary use[href='#star-slot']").CountAsync());
        Assert.False(await stage1.Locator(".levels").IsVisibleAsync());
        // The levels must be hidden before this click and can be counted as shown only after it,
        // so the checks of the folded state come first.
        await stage1.Locator("summary").ClickAsync();
        Assert.Equal(3, await stage1.Locator(".levels div").First.Locator("use[href='#star-won']").CountAsync());
        Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), "the grid scrolls sideways at 1366 px");
        await Shoot(page, "class");

        // Sorted by the total, most stars first: the first row holds the most, whoever it is.
        await page.Locator("th a[href*='sort=total']").ClickAsync();
        // Reading all the texts at once does not wait for the page, so the address has to change
        // first; otherwise the totals could still come from the unsorted grid.
        await page.WaitForURLAsync("**sort=total&dir=desc");
        // nth-child counts from 1, so this is the same total column as Nth(8) above. Only the
        // numbers are compared, so pupils with equal totals may stand in any order.
        var totals = await page.Locator("table.grid tbody tr td:nth-child(9)").AllInnerTextsAsync();
        Assert.Equal(totals.Select(int.Parse).OrderByDescending(t => t), totals.Select(int.Parse));

        // On a tablet the grid scrolls inside its panel; the page itself does not.
        await page.SetViewportSizeAsync(1024, 768);
        Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), "the page scrolls sideways on a tablet");
        await Shoot(page, "class-tablet");
        await page.SetViewportSizeAsync(1366, 768);

        // Requests made through the page carry its context's cookies, so this one goes out as the
        // signed-in teacher, and the relative address is resolved against the context's base URL.
        var csv = await page.APIRequest.GetAsync("teacher/class/3/2/progress.csv");
        Assert.Equal(200, csv.Status);
        Assert.StartsWith("text/csv", csv.Headers["content-type"]);
        // The admin tool's CSV for the same class is the expected text, which holds the two to one
        // format. A byte order mark in the download and differing line endings are evened out
        // first.
        string expected = school.Admin("progress", "--school", SchoolOnServer.School, "--grade", "3", "--class", "2", "--csv");
        Assert.Equal(expected.ReplaceLineEndings("\n"), (await csv.TextAsync()).TrimStart('\uFEFF').ReplaceLineEndings("\n"));

        await page.Locator("header form button").ClickAsync();
        await page.WaitForURLAsync("**/teacher?signed-out=1");
        Assert.Contains("로그아웃했습니다", await page.Locator(".message").InnerTextAsync());
        // The address that showed the grid before must now bring up the sign-in form, which proves
        // that the session has ended and not just that the message was shown.
        await page.GotoAsync("teacher/class/3/2");
        Assert.Equal(1, await page.Locator("input[name=password]").CountAsync());
        Assert.Equal(0, await page.Locator("table.grid").CountAsync());
    }

    [Fact]
    public async Task The_words_of_a_stage_answered_wrong_are_listed_with_their_question_and_answer_and_in_words_csv()
    {
        await using var school = await SchoolOnServer.StartAsync();
        var played = school.PlayStage("1-2", "wrong");
        Assert.True(played.ExitCode == 0, played.Output);
        // The column lists quiz numbers separated by commas, and a number is repeated when its
        // quiz was missed more than once. With "12,40,12" the page must show two rows, and the row
        // of 12 must count 2.
        var wrong = ((string)school.Query("SELECT quizzes_wrong FROM stage_results")!).Split(',').Select(int.Parse).ToList();
        Assert.NotEmpty(wrong);
        var quizzes = QuizContent();
        await using var context = await chromium.NewContextAsync(school.BaseUrl);
        var page = await context.NewPageAsync();
        await SignIn(page, SchoolOnServer.Teacher, SchoolOnServer.TeacherPassword);

        await page.GotoAsync("teacher/class/3/2/words");
        var rows = page.Locator("tbody tr");
        Assert.Equal(wrong.Distinct().Count(), await rows.CountAsync());
        foreach (int index in wrong.Distinct())
        {
            var (question, answer) = quizzes[index];
            // The inner locator is looked up within each row, so only a row whose first cell holds
            // the question matches. The text may match in part, hence the check for exactly one
            // row.
            var row = rows.Filter(new() { Has = page.Locator("td:first-child", new() { HasTextString = question }) });
            Assert.Equal(1, await row.CountAsync());
            Assert.Equal(answer, await row.Locator("td").Nth(1).InnerTextAsync());
            Assert.Equal(wrong.Count(i => i == index).ToString(CultureInfo.InvariantCulture), await row.Locator("td").Nth(3).InnerTextAsync());
        }
        await Shoot(page, "words");

        // Trimming each line also removes a carriage return, so the lines compare the same with
        // either line ending.
        var csv = (await (await page.APIRequest.GetAsync("teacher/class/3/2/words.csv")).TextAsync()).TrimStart('\uFEFF')
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("question,answer,asked,wrong", csv[0]);
        var (firstQuestion, firstAnswer) = quizzes[wrong[0]];
        // Asked and wrong are the same number here, because the autopilot answered wrong each time
        // the quiz came up.
        Assert.Contains($"{firstQuestion},{firstAnswer},{wrong.Count(i => i == wrong[0])},{wrong.Count(i => i == wrong[0])}", csv);

        // The pupil's own page: the chart, the play time and the same missed words.
        await page.GotoAsync("teacher/class/3/2/pupils");
        await Shoot(page, "pupils");
        await page.Locator("tbody a", new() { HasTextString = SchoolOnServer.PupilName }).ClickAsync();
        Assert.Equal(2, await page.Locator("svg.chart").CountAsync());
        // The pupil's list must be as long as the class's, since kim01 is the only one who has
        // played.
        Assert.Equal(wrong.Distinct().Count(), await page.Locator("section:has(h2:has-text('틀린 단어')) tbody tr").CountAsync());
        await Shoot(page, "pupil");
    }

    [Fact]
    public async Task A_closed_period_saved_on_the_page_refuses_the_game_and_is_in_the_audit()
    {
        await using var school = await SchoolOnServer.StartAsync();
        await using var context = await chromium.NewContextAsync(school.BaseUrl);
        var page = await context.NewPageAsync();
        await SignIn(page, SchoolOnServer.Teacher, SchoolOnServer.TeacherPassword);
        await page.GotoAsync("teacher/class/3/2/closed-period");

        // The period spans an hour on each side of the local time, so it is still closed when the
        // game starts later in the test. Late in the evening it runs over midnight: at 23:30 it is
        // 22:30 to 00:30. The invariant culture keeps the colon, which the time fields need.
        var now = DateTime.Now;
        string start = now.AddHours(-1).ToString("HH:mm", CultureInfo.InvariantCulture), end = now.AddHours(1).ToString("HH:mm", CultureInfo.InvariantCulture);
        await page.Locator("input[name=start]").FillAsync(start);
        await page.Locator("input[name=end]").FillAsync(end);
        await page.Locator("input[name=confirm]").CheckAsync();
        await page.Locator("button[value=set]").ClickAsync();
        // The redirect to this address shows that the period is stored, so the game can be started
        // after it.
        await page.WaitForURLAsync("**/closed-period?done=period-set");
        Assert.Contains($"{start} – {end}", await page.Locator(".periods .panel").First.InnerTextAsync());
        await Shoot(page, "closed-period");

        var played = school.PlayStage("1-1", "correct");
        // Exit code 3 is how the game reports this refusal, and its output carries the message for
        // the pupil. The query then makes sure that no result was stored; SQLite returns counts as
        // long, hence 0L.
        Assert.True(played.ExitCode == 3, played.Output);
        Assert.Contains("종료시간이 되어 게임이 종료됩니다.", played.Output);
        Assert.Equal(0L, school.Query("SELECT COUNT(*) FROM stage_results"));
        Assert.Contains($"park (박선생)  {SchoolOnServer.School}  set the closed period of class 3-2 to {start}-{end}", school.Admin("audit"));

        // Removed again, the game plays.
        await page.Locator("input[name=confirm]").CheckAsync();
        await page.Locator("button[value=clear]").ClickAsync();
        await page.WaitForURLAsync("**/closed-period?done=period-cleared");
        Assert.Equal(0, school.PlayStage("1-1", "idle").ExitCode);
    }

    [Fact]
    public async Task Pupils_other_schools_teachers_and_posts_without_the_token_are_refused()
    {
        await using var school = await SchoolOnServer.StartAsync();
        const string Other = "새솔초등학교";
        school.Admin("add-school", "--name", Other);
        // The other school has a class 3-2 as well, so one and the same address must lead each
        // teacher to different pupils.
        school.Admin("add-user", "--login", "sae01", "--password", "sae-pass-1", "--name", "최새솔", "--school", Other,
            "--grade", "3", "--class", "2", "--number", "1");
        school.AddTeacher("choi", "choi-pass-1", "최선생", Other);
        // Unlike park and choi, lee is bound to a single class, 3-1. That class is added below
        // without pupils, so that lee has a page of their own to open.
        school.AddTeacher("lee", "lee-pass-1", "이선생", SchoolOnServer.School, 3, 1);
        school.Admin("add-class", "--school", SchoolOnServer.School, "--grade", "3", "--class", "1");
        long kim = (long)school.Query("SELECT id FROM users WHERE login_id = 'kim01'")!;
        await using var context = await chromium.NewContextAsync(school.BaseUrl);
        var page = await context.NewPageAsync();

        // A pupil's account does not open the pages, and says no more than a wrong password would.
        var refused = await SignIn(page, SchoolOnServer.Pupil, SchoolOnServer.PupilPassword);
        Assert.Equal(401, refused!.Status);
        Assert.Contains("아이디 또는 비밀번호가 올바르지 않습니다.", await page.Locator(".message").InnerTextAsync());
        await Shoot(page, "sign-in-refused");

        // Without the token, the sign-in itself and a signed-in teacher's change are refused with 400.
        var noToken = await page.APIRequest.PostAsync("teacher/sign-in", new() { Form = Form(page, ("login", "choi"), ("password", "choi-pass-1")) });
        Assert.Equal(400, noToken.Status);

        // Another school's teacher reaches only their own school, whatever the address says.
        await SignIn(page, "choi", "choi-pass-1");
        await page.GotoAsync("teacher/class/3/2");
        Assert.Contains("최새솔", await page.Locator("table.grid").InnerTextAsync());
        Assert.DoesNotContain(SchoolOnServer.PupilName, await page.ContentAsync());
        // The first address names a pupil of the other school under a class choi does have; the
        // rest name class 3-1, which choi's school lacks. The answer is 404 in each case, and its
        // text must not give away the pupil's name.
        foreach (string address in new[] { $"teacher/class/3/2/pupil/{kim}", "teacher/class/3/1", "teacher/class/3/1/words", "teacher/class/3/1/progress.csv" })
        {
            var response = await page.GotoAsync(address);
            Assert.True(response!.Status == 404, address);
            Assert.DoesNotContain(SchoolOnServer.PupilName, await response.TextAsync());
        }
        // This token is genuine, taken from choi's own page, so the post below gets past the token
        // check and its 404 is about the pupil.
        string token = await page.Locator("header input[name=__token]").InputValueAsync();
        var forged = await page.APIRequest.PostAsync($"teacher/class/3/2/pupil/{kim}/disable", new() { Form = Form(page, ("__token", token), ("confirm", "yes")) });
        Assert.Equal(404, forged.Status);
        var missing = await page.APIRequest.PostAsync("teacher/class/3/2/closed-period",
            new() { Form = Form(page, ("start", "00:00"), ("end", "23:59"), ("scope", "school"), ("confirm", "yes"), ("action", "set")) });
        Assert.Equal(400, missing.Status);
        // The token has the right length but the wrong content, so a check of its presence or
        // length alone would not pass this test.
        var wrongToken = await page.APIRequest.PostAsync("teacher/class/3/2/closed-period",
            new() { Form = Form(page, ("__token", new string('0', token.Length)), ("start", "00:00"), ("end", "23:59"), ("confirm", "yes"), ("action", "set")) });
        Assert.Equal(400, wrongToken.Status);
        // Looks into the database as well, because a refusal by status alone would not show that
        // nothing was changed. Query turns a database NULL into null, which here means that no
        // closed period is set.
        Assert.Null(school.Query("SELECT closed_start FROM schools WHERE name = '새솔초등학교'"));
        Assert.Equal(0L, school.Query("SELECT is_disabled FROM users WHERE id = " + kim));
        // Signs choi out, since lee signs in on the same page with the same cookies.
        await page.Locator("header form button").ClickAsync();

        // A class teacher sees their class and no other of their school.
        await SignIn(page, "lee", "lee-pass-1");
        Assert.Equal(1, await page.Locator("tbody tr").CountAsync());
        Assert.Equal(404, (await page.GotoAsync("teacher/class/3/2"))!.Status);
        Assert.Equal(200, (await page.GotoAsync("teacher/class/3/1"))!.Status);
    }

    [Fact]
    public async Task A_teacher_resets_a_password_disables_and_enables_a_pupil_and_imports_pupils_with_rejected_rows_listed()
    {
        await using var school = await SchoolOnServer.StartAsync();
        await using var context = await chromium.NewContextAsync(school.BaseUrl);
        var page = await context.NewPageAsync();
        await SignIn(page, SchoolOnServer.Teacher, SchoolOnServer.TeacherPassword);
        await page.GotoAsync("teacher/class/3/2/pupils");
        await page.Locator("tbody a", new() { HasTextString = SchoolOnServer.PupilName }).ClickAsync();

        // The pupil's page holds several forms, some with fields of the same name, so each one is
        // picked by the end of its action address.
        await page.Locator("form[action$='/password'] input[name=password]").FillAsync("new-pass-7");
        await page.Locator("form[action$='/password'] input[name=confirm]").CheckAsync();
        await page.Locator("form[action$='/password'] button").ClickAsync();
        Assert.Contains("비밀번호를 바꿨습니다", await page.Locator(".message").InnerTextAsync());
        // The new password is tried at the game's own login, where 1 means accepted. After the
        // account is disabled the same password must give -2, and after enabling 1 again, so the
        // difference comes from the account's state.
        Assert.Equal(1, await GameLogin(school, SchoolOnServer.Pupil, "new-pass-7"));

        await page.Locator("form[action$='/disable'] input[name=confirm]").CheckAsync();
        await page.Locator("form[action$='/disable'] button").ClickAsync();
        Assert.Contains("계정을 중지했습니다", await page.Locator(".message").InnerTextAsync());
        Assert.Equal(-2, await GameLogin(school, SchoolOnServer.Pupil, "new-pass-7"));
        await page.Locator("form[action$='/enable'] button").ClickAsync();
        Assert.Equal(1, await GameLogin(school, SchoolOnServer.Pupil, "new-pass-7"));

        await page.GotoAsync("teacher/class/3/2/pupils");
        await page.Locator("input[name=file]").SetInputFilesAsync(new FilePayload
        {
            Name = "pupils.csv",
            MimeType = "text/csv",
            Buffer = System.Text.Encoding.UTF8.GetBytes(
                "login,password,name,school,grade,class,number\n" +
                $"park02,pw-park-2,박지우,{SchoolOnServer.School},3,2,2\n" +
                "han03,pw-han-3,한서준,새솔초등학교,3,2,3\n" +
                $"oh04,pw-oh-4,오하린,{SchoolOnServer.School},3,2,1\n"),
        });
        await page.Locator("form[action$='/import'] button").ClickAsync();
        var rejected = page.Locator("ul.rejected li");
        Assert.Equal(2, await rejected.CountAsync());
        Assert.Contains("line 3:", await rejected.Nth(0).InnerTextAsync());
        Assert.Contains("line 4: number 1 of class 3-2 is already 김민준 (kim01)", await rejected.Nth(1).InnerTextAsync());
        // The good row is imported although others in the same file were rejected.
        Assert.Equal(1, await page.Locator("tbody tr", new() { HasTextString = "박지우" }).CountAsync());
        // Each change made on the pages above must have left its own audit entry, the import with
        // both of its counts.
        string audit = school.Admin("audit", "--school", SchoolOnServer.School);
        foreach (string action in new[] { "reset the password of kim01 (3-2)", "disabled kim01 (3-2)", "enabled kim01 (3-2)", "imported 1 pupil(s) into 3-2, rejected 2 row(s)" })
            Assert.Contains(action, audit);
    }

    /// <summary>Signs in through the form; returns the response of the form's post.</summary>
    private static async Task<IResponse?> SignIn(IPage page, string login, string password)
    {
        await page.GotoAsync("teacher");
        await page.Locator("input[name=login]").FillAsync(login);
        await page.Locator("input[name=password]").FillAsync(password);
        // Starts listening before the click, so a quick answer is not missed. The response is that
        // of the post itself and not of a page it redirects to, which lets a caller see the 401 of
        // a refused sign-in.
        var response = await page.RunAndWaitForResponseAsync(() => page.Locator("form[action='/teacher/sign-in'] button").ClickAsync(),
            r => r.Url.EndsWith("/teacher/sign-in", StringComparison.Ordinal));
        await page.WaitForLoadStateAsync();
        return response;
    }

    /// <summary>
    /// Logs in over HTTP as a game client would, without the browser and its cookies, and returns
    /// the "code" of the JSON reply. The HTTP status is not looked at.
    /// </summary>
    private static async Task<int> GameLogin(SchoolOnServer school, string login, string password)
    {
        using var http = new HttpClient { BaseAddress = school.Server.BaseAddress };
        using var reply = await http.PostAsync("api/game/login", new FormUrlEncodedContent(
            new Dictionary<string, string> { ["gameNo"] = "4", ["loginId"] = login, ["loginPw"] = password }));
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetInt32();
    }

    /// <summary>
    /// Sends just the fields it is given and adds no token, so each caller decides whether
    /// "__token" is missing, wrong or genuine.
    /// </summary>
    private static IFormData Form(IPage page, params (string Name, string Value)[] fields)
    {
        var data = page.APIRequest.CreateFormData();
        foreach (var (name, value) in fields) data.Set(name, value);
        return data;
    }

    /// <summary>
    /// The name becomes part of the file name ("class" gives teacher-class.png), so two shots need
    /// different names or the later one replaces the earlier.
    /// </summary>
    private static async Task Shoot(IPage page, string name)
    {
        Directory.CreateDirectory(s_screenshots);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(s_screenshots, $"teacher-{name}.png"), FullPage = true });
    }

    /// <summary>The quizzes of the shipped content (content/quiz/Grade*.tsv): question and answer by number.</summary>
    private static Dictionary<int, (string Question, string Answer)> QuizContent()
    {
        var quizzes = new Dictionary<int, (string, string)>();
        foreach (string file in Directory.GetFiles(Path.Combine(RepositoryRoot(), "content", "quiz"), "Grade*.tsv"))
        foreach (string line in File.ReadLines(file).Skip(1))
        {
            // The number is in the first column, the question in the fifth and the answer in the
            // sixth, so a line needs at least six cells. Shorter lines and those without a number
            // are skipped, and of a repeated number the first one read is kept.
            var cells = line.Split('\t');
            if (cells.Length > 5 && int.TryParse(cells[0], out int index)) quizzes.TryAdd(index, (cells[4], cells[5]));
        }
        return quizzes;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file. Past the
        // top of the drive the parent is null, which ends the loop and leads to the exception.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Vellora.slnx"))) folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    private static string ProjectFolder() => Path.Combine(RepositoryRoot(), "tests", "SchoolServer.BrowserTests");
}
