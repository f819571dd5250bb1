/*
 * Tests the teachers' web pages by sending real HTTP requests to a server started for the test.
 * Start() brings up the server, adds one teacher through the admin tool and returns a client that
 * keeps cookies but does not follow redirects. SignIn() then fetches the form and posts it back
 * with its token, as a browser would. Because redirects are not followed, the tests see a 303
 * answer and its target themselves. Tests about time limits pass in a manual clock and advance it
 * instead of waiting.
 */
using System.Net;
using System.Text.RegularExpressions;
using SchoolServer.Admin;

namespace SchoolServer.Tests.Teachers;

/// <summary>
/// The teachers' pages over plain HTTP with the server's clock in the test's hand: the cookies' attributes, the idle
/// timeout, a stale session cookie at the next sign-in, and text from pupils that must stay text in pages and CSV.
/// (The pages in a browser, after real stages of the game, are tested in SchoolServer.BrowserTests.)
/// </summary>
public sealed partial class TeacherPagesHttpTests
{
    private const string Teacher = "park", TeacherPassword = "teach-pw-1";

    /// <summary>
    /// Captures the hex token from the form's hidden field; SignIn must send it back with the login
    /// and password.
    /// </summary>
    [GeneratedRegex("name=\"__token\" value=\"([0-9a-f]+)\"")]
    private static partial Regex TokenField();

    /// <summary>
    /// The caller owns both the fixture and the client and disposes them. Without a clock or
    /// options, null is passed on to the fixture.
    /// </summary>
    private static async Task<(SchoolServerFixture Fixture, HttpClient Browser)> Start(ManualClock? clock = null, SchoolServerOptions? options = null)
    {
        var f = await SchoolServerFixture.StartAsync(options, clock: clock);
        // The password is not among the arguments: the tool asks for it by variable name through
        // the last parameter, which answers null for other names. The tool's output is discarded,
        // so the exit code alone shows success.
        int code = AdminTool.Run(["add-teacher", .. f.Database.AdminArguments, "--school", SchoolServerFixture.School, "--login", Teacher, "--name", "박선생"],
            TextWriter.Null, TextWriter.Null, name => name == SchoolServer.Admin.TeacherPassword.Variable ? TeacherPassword : null);
        Assert.Equal(0, code);
        // With redirects followed, a 303 would be seen as the page it leads to. The cookie
        // container carries the form and session cookies from one request to the next.
        var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() })
            { BaseAddress = f.Server.BaseAddress };
        return (f, browser);
    }

    /// <summary>
    /// The page must be fetched first, since it supplies both the token and the form cookie that
    /// goes with the post. The response is returned unchecked, so tests can look at refusals too.
    /// </summary>
    private static async Task<HttpResponseMessage> SignIn(HttpClient browser, string login = Teacher, string password = TeacherPassword)
    {
        string page = await browser.GetStringAsync("teacher");
        string token = TokenField().Match(page).Groups[1].Value;
        return await browser.PostAsync("teacher/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
            { ["__token"] = token, ["login"] = login, ["password"] = password }));
    }

    [Fact]
    public async Task Sign_ins_are_limited_per_login_as_the_games_are_and_a_disabled_teacher_is_refused()
    {
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 4, 8, 0, 0, TimeSpan.Zero));
        // Two attempts per minute: the third sign-in below is over the limit, and 61 seconds later
        // the window has passed.
        var options = new SchoolServerOptions { LoginAttemptsPerLoginId = 2, LoginWindow = TimeSpan.FromMinutes(1) };
        var (f, browser) = await Start(clock, options);
        await using var _ = f;
        using var __ = browser;

        Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(browser, password: "wrong-1")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(browser, password: "wrong-2")).StatusCode);
        // The limit is the login's: now even the right password waits for the window to pass.
        var limited = await SignIn(browser);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Contains("로그인 시도가 너무 많습니다.", await limited.Content.ReadAsStringAsync());
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.SeeOther, (await SignIn(browser)).StatusCode);

        f.AdminOk("disable-teacher", "--login", Teacher);
        // Disabling the teacher ends the running session as well, so a page that needs one
        // redirects.
        Assert.Equal(HttpStatusCode.SeeOther, (await browser.GetAsync("teacher/class/3/2")).StatusCode);
        // Moves past the window again, so that the refusal is about the account (403) and not
        // about too many attempts (429).
        clock.Advance(TimeSpan.FromSeconds(61));
        var disabled = await SignIn(browser);
        Assert.Equal(HttpStatusCode.Forbidden, disabled.StatusCode);
        Assert.Contains("사용이 중지된 계정입니다.", await disabled.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Cookies_are_HttpOnly_and_SameSite_Strict_an_idle_session_ends_and_its_stale_cookie_does_not_stop_the_next_sign_in()
    {
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 4, 8, 0, 0, TimeSpan.Zero));
        var (f, browser) = await Start(clock);
        await using var _ = f;
        using var __ = browser;

        var first = await browser.GetAsync("teacher");
        // The first visit sets one cookie, the form's; there is no session cookie before sign-in.
        string formCookie = Assert.Single(first.Headers.GetValues("Set-Cookie"));
        Assert.StartsWith("vellora_form=", formCookie);
        var signedIn = await SignIn(browser);
        Assert.Equal(HttpStatusCode.SeeOther, signedIn.StatusCode);
        // The response may set more than one cookie, so the session's is picked by name; Single
        // fails if it is missing or set twice.
        string session = signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("vellora_teacher=", StringComparison.Ordinal));
        foreach (string cookie in new[] { formCookie, session })
        {
            Assert.Contains("; path=/teacher", cookie);
            Assert.Contains("; samesite=strict", cookie);
            Assert.Contains("; httponly", cookie);
            // Plain HTTP on loopback: a Secure cookie would never be sent back.
            Assert.DoesNotContain("secure", cookie);
        }
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("teacher/class/3/2")).StatusCode);

        // One minute beyond the 30 that a teacher's session may idle.
        clock.Advance(TimeSpan.FromMinutes(31));
        var expired = await browser.GetAsync("teacher/class/3/2");
        Assert.Equal(HttpStatusCode.SeeOther, expired.StatusCode);
        Assert.Equal("/teacher", expired.Headers.Location!.OriginalString);
        // Uses the same cookie container as before, so whatever the ended session left in it is
        // sent along with this sign-in.
        Assert.Equal(HttpStatusCode.SeeOther, (await SignIn(browser)).StatusCode);
        var page = await browser.GetAsync("teacher/class/3/2");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
        // Pages with pupils' data must not be kept in the browser's cache.
        Assert.Equal("no-store", page.Headers.CacheControl!.ToString());
    }

    [Fact]
    public async Task A_pupils_name_stays_text_in_the_pages_and_cannot_become_a_formula_in_the_class_list()
    {
        var (f, browser) = await Start();
        await using var _ = f;
        using var __ = browser;
        // One name is HTML markup, the other starts with an equals sign, which a spreadsheet would
        // take for a formula.
        f.AdminOk("add-user", "--login", "odd03", "--password", "pw-odd-3", "--name", "<img src=x onerror=alert(1)>", "--school", SchoolServerFixture.School,
            "--grade", "3", "--class", "2", "--number", "3");
        f.AdminOk("add-user", "--login", "odd04", "--password", "pw-odd-4", "--name", "=HYPERLINK(\"http://x.example\")", "--school", SchoolServerFixture.School,
            "--grade", "3", "--class", "2", "--number", "4");
        // The result needs no check: without a session the pages redirect, and GetStringAsync
        // throws on that.
        await SignIn(browser);

        foreach (string address in new[] { "teacher/class/3/2", "teacher/class/3/2/pupils" })
        {
            string html = await browser.GetStringAsync(address);
            // Both checks are needed: the name must appear in escaped form, and the raw tag must
            // appear nowhere.
            Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", html);
            Assert.DoesNotContain("<img src=x", html);
        }
        string csv = await browser.GetStringAsync("teacher/class/3/2/pupils.csv");
        // The apostrophe in front makes a spreadsheet read the cell as text. The field is quoted,
        // so the quotes inside the name are doubled.
        Assert.Contains("\"'=HYPERLINK(\"\"http://x.example\"\")\"", csv);
        string progress = await browser.GetStringAsync("teacher/class/3/2/progress.csv");
        Assert.Contains("\"'=HYPERLINK(\"\"http://x.example\"\")\"", progress);
    }

    /// <summary>
    /// The same unknown address gives 404 with a session and a redirect without one, so a visitor
    /// who is not signed in does not learn which addresses exist.
    /// </summary>
    [Theory]
    [InlineData("teacher/nothing-here", true, HttpStatusCode.NotFound)]
    [InlineData("teacher/class/3/99", true, HttpStatusCode.NotFound)]
    [InlineData("teacher/class/x/2", true, HttpStatusCode.NotFound)]
    [InlineData("teacher/class/3/2/pupil/999999", true, HttpStatusCode.NotFound)]
    [InlineData("teacher/nothing-here", false, HttpStatusCode.SeeOther)]
    [InlineData("teacher/class/3/2", false, HttpStatusCode.SeeOther)]
    [InlineData("teacher/class/3/2/words.csv", false, HttpStatusCode.SeeOther)]
    public async Task Addresses_that_are_not_the_teachers_are_a_page_not_found_and_without_a_session_the_sign_in(string address, bool signedIn, HttpStatusCode status)
    {
        var (f, browser) = await Start();
        await using var _ = f;
        using var __ = browser;
        if (signedIn) await SignIn(browser);

        var response = await browser.GetAsync(address);

        Assert.Equal(status, response.StatusCode);
        // A 404 must still carry an HTML page, not an empty answer; the other rows must lead to
        // the sign-in page.
        if (status == HttpStatusCode.NotFound) Assert.StartsWith("text/html", response.Content.Headers.ContentType!.ToString());
        else Assert.Equal("/teacher", response.Headers.Location!.OriginalString);
    }
}
