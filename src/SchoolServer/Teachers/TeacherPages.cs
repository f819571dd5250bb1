/*
 * Turns browser requests into teacher pages, CSV downloads and redirects. Map ties addresses to
 * handlers, and class addresses pass first through OnClass or OnClassPost, which settle the
 * session and the class and hand the handler a ClassRequest holding all it needs. Posts go through
 * ReadCheckedForm before anything else happens, so a handler that changes data runs after the
 * token check. HTML answers are built as a body string, wrapped by Document and sent by Write,
 * while CSV goes through WriteCsv. Sign-in creates a stored session and starts it in the browser,
 * and later requests find their teacher through it.
 */
using System.Globalization;
using SchoolServer.Api;
using SchoolServer.Security;
using SchoolServer.Storage;

namespace SchoolServer.Teachers;

/// <summary>
/// The teachers' pages below "/teacher", served by the school server itself as plain HTML with one stylesheet and
/// no script: the classes, a class's stars, the words it misses, a pupil, the class's pupils and its closed period.
/// Every page but the sign-in needs a teacher's session; every class, pupil and result is looked up within the
/// teacher's school (and class), so a changed number in an address finds nothing rather than another school's data.
/// Every change goes to the audit. A form post without its anti-forgery token is refused with 400.
/// </summary>
internal sealed partial class TeacherPages(ISchoolStore store, LoginThrottle throttle, TimeProvider clock, SchoolServerOptions options,
    ILogger<TeacherPages> logger)
{
    /// <summary>
    /// Used twice: as the input's maxlength in SignInPage, which a client can ignore, and again in
    /// SignIn before the lookup.
    /// </summary>
    private const int MaxLoginIdLength = AdminRules.MaxTextLength;
    /// <summary>
    /// Also checked on both sides. A longer password fails in SignIn even if its hash would match,
    /// so code that sets teacher passwords has to keep to this limit.
    /// </summary>
    private const int MaxPasswordLength = 128;

    /// <summary>
    /// Loaded at the first use of Value, not at construction. Lazy's default mode lets one thread
    /// load while others wait, and if the load throws, the same exception comes back at later uses
    /// of this instance.
    /// </summary>
    private readonly Lazy<QuizTable> _quizzes = new(() => QuizTable.Load(options.QuizTablePath, logger));
    private readonly Days _days = new(clock);

    private ITeacherStore Teachers => store.Teachers;

    /// <summary>Maps the pages.</summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        // The TeacherPages parameter is filled from the service container, so the class has to be
        // registered there before these routes can work.
        routes.MapGet("/teacher", (HttpContext c, TeacherPages p) => p.Home(c));
        // Any other address below "/teacher" is a page that does not exist, told as a page rather than as JSON.
        routes.MapGet("/teacher/{**rest}", (HttpContext c, TeacherPages p) => p.Unknown(c));
        // A literal address outranks the catch-all above whatever the order of mapping, so the
        // stylesheet is not swallowed by Unknown. It asks for no session because the sign-in page
        // needs it too.
        routes.MapGet(TeacherStyle.Path, (HttpContext c) => Style(c));
        routes.MapPost("/teacher/sign-in", (HttpContext c, TeacherPages p) => p.SignIn(c));
        routes.MapPost("/teacher/sign-out", (HttpContext c, TeacherPages p) => p.SignOut(c));
        // The placeholders carry no number constraint. FindClass parses them itself, so
        // "/teacher/class/x/2" reaches OnClass and ends in the 404 page for a signed-in teacher.
        const string Class = "/teacher/class/{grade}/{class}";
        routes.MapGet(Class, (HttpContext c, TeacherPages p) => p.OnClass(c, p.ClassGrid));
        routes.MapGet(Class + "/progress.csv", (HttpContext c, TeacherPages p) => p.OnClass(c, p.ProgressCsv));
        routes.MapGet(Class + "/words", (HttpContext c, TeacherPages p) => p.OnClass(c, p.Words));
        routes.MapGet(Class + "/words.csv", (HttpContext c, TeacherPages p) => p.OnClass(c, p.WordsCsv));
        routes.MapGet(Class + "/pupils", (HttpContext c, TeacherPages p) => p.OnClass(c, p.Pupils));
        routes.MapGet(Class + "/pupils.csv", (HttpContext c, TeacherPages p) => p.OnClass(c, p.PupilsCsv));
        routes.MapPost(Class + "/pupils/add", (HttpContext c, TeacherPages p) => p.OnClassPost(c, p.AddPupil));
        routes.MapPost(Class + "/pupils/import", (HttpContext c, TeacherPages p) => p.OnClassPost(c, p.ImportPupils));
        routes.MapGet(Class + "/pupil/{pupil}", (HttpContext c, TeacherPages p) => p.OnClass(c, p.Pupil));
        routes.MapPost(Class + "/pupil/{pupil}/password", (HttpContext c, TeacherPages p) => p.OnClassPost(c, p.ResetPassword));
        // Disable and enable share one handler. The flag is fixed here by the address and not read
        // from the form.
        routes.MapPost(Class + "/pupil/{pupil}/disable", (HttpContext c, TeacherPages p) => p.OnClassPost(c, r => p.SetDisabled(r, true)));
        routes.MapPost(Class + "/pupil/{pupil}/enable", (HttpContext c, TeacherPages p) => p.OnClassPost(c, r => p.SetDisabled(r, false)));
        routes.MapGet(Class + "/closed-period", (HttpContext c, TeacherPages p) => p.OnClass(c, p.ClosedPeriod));
        routes.MapPost(Class + "/closed-period", (HttpContext c, TeacherPages p) => p.OnClassPost(c, p.SaveClosedPeriod));
    }

    /// <summary>A request for one of the teacher's classes, with its pupils and, for posts, the form.</summary>
    private sealed record ClassRequest(HttpContext Context, Teacher Teacher, string Token, int Grade, int ClassNumber,
        IReadOnlyList<ClassPupil> Pupils, IFormCollection? Form)
    {
        /// <summary>
        /// Built from the parsed numbers, not the requested text, so a request for
        /// "/teacher/class/03/2" yields links below "/teacher/class/3/2".
        /// </summary>
        public string Base => $"/teacher/class/{Grade}/{ClassNumber}";
        public string Name => $"{Grade}-{ClassNumber}";
    }

    private static Task Style(HttpContext context)
    {
        context.Response.ContentType = "text/css; charset=utf-8";
        // "no-cache" lets the browser keep a copy but makes it ask the server before reusing it,
        // so a changed stylesheet shows at the next page load.
        context.Response.Headers.CacheControl = "no-cache";
        return context.Response.WriteAsync(TeacherStyle.Css);
    }

    /// <summary>
    /// One address serves two pages: the sign-in when no teacher is found, the class list
    /// otherwise. That is why the other handlers can send a visitor without a session simply to
    /// "/teacher".
    /// </summary>
    private async Task Home(HttpContext context)
    {
        var teacher = TeacherAuth.Teacher(context, Teachers);
        if (teacher is null)
        {
            // The presence of the key is enough and its value is ignored: SignOut sends
            // "?signed-out=1", but "?signed-out=" shows the note as well.
            string? note = context.Request.Query["signed-out"].Count > 0 ? "signed-out" : null;
            await SignInPage(context, StatusCodes.Status200OK, note is null ? null : Message(true, "로그아웃했습니다.", "Signed out."));
            return;
        }
        // The "!" rests on a found teacher implying a session ID in the request, so this must stay
        // below the null check.
        var token = TeacherAuth.SessionToken(TeacherAuth.SessionId(context)!);
        var classes = Teachers.Classes(teacher, _days.WeekStart());
        var body = new Html();
        body.Raw($"<h1>{Html.Ko("반 목록", "Classes")}</h1><section class=\"panel\">");
        if (classes.Count == 0)
            body.Raw($"<p class=\"muted\">{Html.Ko("아직 반이 없습니다. 관리자에게 반을 만들어 달라고 해 주세요.", "No classes yet; ask the server's administrator to add one.")}</p>");
        else
        {
            body.Raw($"<table><thead><tr><th>{Html.Ko("반", "Class")}</th><th class=\"num\">{Html.Ko("학생", "Pupils")}</th>" +
                     $"<th class=\"num\">{Html.Ko("모은 별", "Stars won")}</th><th class=\"num\">{Html.Ko("이번 주 놀이 시간", "Play time this week")}</th></tr></thead><tbody>");
            foreach (var c in classes)
                body.Raw($"<tr><td><a href=\"/teacher/class/{c.Grade}/{c.ClassNumber}\">{c.Grade}학년 {c.ClassNumber}반 <span class=\"en\">Class {c.Grade}-{c.ClassNumber}</span></a></td>" +
                         $"<td class=\"num\">{c.Pupils}</td><td class=\"num\">{StarMarks.Mark(true, 22)} {c.Stars}</td><td class=\"num\">{Days.Minutes(c.PlayMinutes)}</td></tr>");
            body.Raw("</tbody></table>");
        }
        body.Raw("</section>");
        await Write(context, StatusCodes.Status200OK, Document("반 목록 Classes", teacher, token, body.ToString()));
    }

    /// <summary>
    /// Shown with 200 by Home and with 429, 401 or 403 by SignIn. The message is inserted as ready
    /// HTML, so it should come from Message and not be plain text.
    /// </summary>
    private async Task SignInPage(HttpContext context, int status, string? message)
    {
        // A session cookie that no longer opens a session (expired, signed out elsewhere) is dropped.
        if (TeacherAuth.SessionId(context) is not null) TeacherAuth.EndSession(context);
        // This token goes into the hidden field and is checked by ReadCheckedForm with signIn set,
        // as there is no session yet to tie a token to. It is fetched before Write because cookies
        // cannot be changed once the response has started.
        string token = TeacherAuth.SignInToken(context);
        var body = new Html();
        body.Raw($"<section class=\"panel signin\"><h1>{Html.Ko("선생님 로그인", "Teachers' sign-in")}</h1>");
        if (message is not null) body.Raw(message);
        body.Raw($"""
            <form class="stack" method="post" action="/teacher/sign-in">
            <input type="hidden" name="{TeacherAuth.TokenField}" value="{Html.E(token)}">
            <label>{Html.Ko("아이디", "Login ID")}<input type="text" name="login" autocomplete="username" required maxlength="{MaxLoginIdLength}" autofocus></label>
            <label>{Html.Ko("비밀번호", "Password")}<input type="password" name="password" autocomplete="current-password" required maxlength="{MaxPasswordLength}"></label>
            <button type="submit">{Html.Ko("로그인", "Sign in")}</button>
            </form></section>
            """);
        await Write(context, status, Document("로그인 Sign in", null, token, body.ToString()));
    }

    /// <summary>
    /// The order matters: token, attempt limit, password, disabled account, and a session last.
    /// Each refusal returns at once, so no session is created on a refused path.
    /// </summary>
    private async Task SignIn(HttpContext context)
    {
        if (await ReadCheckedForm(context, signIn: true) is not { } form) return;
        // The login is trimmed but the password is not, since spaces may belong to it. A missing
        // field reads as an empty string and is then refused like any wrong entry.
        string login = form["login"].ToString().Trim(), password = form["password"].ToString();
        var address = context.Connection.RemoteIpAddress;
        // Counted apart from the game's login IDs, with the same limits and the same per-address count of failures.
        if (!await throttle.TryAttemptAsync(address, "teacher:" + login.ToLowerInvariant()))
        {
            logger.LogWarning("teacher sign-in attempts over the limit from {Address}", address);
            await SignInPage(context, StatusCodes.Status429TooManyRequests, Message(false, GameMessages.TooManyAttempts, "Too many attempts; wait a minute and try again."));
            return;
        }
        // An empty or overlong login skips the store and leaves the account null. The flow still
        // goes on to the hash check and ends in the same 401 as a wrong password.
        var account = login.Length is > 0 and <= MaxLoginIdLength ? Teachers.FindTeacher(login) : null;
        // Always run the hash check (note the single '&'), so no answer comes faster than another.
        bool valid = password.Length <= MaxPasswordLength & Secrets.VerifyPassword(account?.PasswordHash, password, out bool rehash);
        // An unknown login and a wrong password get the same status and text, so the answer does
        // not tell which of the two was wrong.
        if (!valid || account is null)
        {
            await throttle.RecordFailureAsync(address);
            logger.LogInformation("teacher sign-in refused: wrong credentials");
            await SignInPage(context, StatusCodes.Status401Unauthorized, Message(false, GameMessages.WrongCredentials, "Wrong login ID or password."));
            return;
        }
        // Tested after the password, so the disabled state is told to someone who knows the
        // password and not to anyone trying names. This refusal is not recorded as a failure for
        // the address.
        if (account.IsDisabled)
        {
            await SignInPage(context, StatusCodes.Status403Forbidden, Message(false, "사용이 중지된 계정입니다.", "This account is disabled."));
            return;
        }
        // When the check asks for a rehash, a new hash is made here, where the plain password is
        // at hand, and given to the store along with the new session. Null means the stored hash
        // stays as it is.
        string session = Teachers.CreateTeacherSession(account.Id, rehash ? Secrets.HashPassword(password) : null);
        TeacherAuth.StartSession(context, session);
        logger.LogInformation("teacher {TeacherId} signed in", account.Id);
        Redirect(context, "/teacher");
    }

    /// <summary>
    /// Ends the session in the store as well as in the browser, so a copied session ID does not
    /// outlive the sign-out. A post without a session ID skips the first step and still ends at the
    /// start page.
    /// </summary>
    private async Task SignOut(HttpContext context)
    {
        if (await ReadCheckedForm(context) is null) return;
        if (TeacherAuth.SessionId(context) is { } session) Teachers.EndTeacherSession(session);
        TeacherAuth.EndSession(context);
        Redirect(context, "/teacher?signed-out=1");
    }

    /// <summary>Runs a class page for a signed-in teacher who may see the class; else the sign-in (no session) or 404.</summary>
    private async Task OnClass(HttpContext context, Func<ClassRequest, Task> page)
    {
        var teacher = TeacherAuth.Teacher(context, Teachers);
        if (teacher is null)
        {
            Redirect(context, "/teacher");
            return;
        }
        // The null form marks a page view: handlers run through OnClass find Form null, while
        // those run through OnClassPost can rely on it.
        if (FindClass(context, teacher, null) is not { } request)
        {
            await NotFound(context, teacher);
            return;
        }
        await page(request);
    }

    /// <summary>Runs a form post on a class: the token first (400 without it), then the session and the class as for a page.</summary>
    private async Task OnClassPost(HttpContext context, Func<ClassRequest, Task> action)
    {
        // ReadCheckedForm has already written the 400 answer when it returns null, so nothing more
        // may be written here.
        if (await ReadCheckedForm(context) is not { } form) return;
        var teacher = TeacherAuth.Teacher(context, Teachers);
        if (teacher is null)
        {
            Redirect(context, "/teacher");
            return;
        }
        // The form read above is passed on in the request, so the action does not read the body
        // again.
        if (FindClass(context, teacher, form) is not { } request)
        {
            await NotFound(context, teacher);
            return;
        }
        await action(request);
    }

    /// <summary>
    /// Returns null both for a bad number and for a class the store does not give this teacher, and
    /// the callers answer 404 to both alike. A class with no pupils is an empty list, not null, so
    /// it still opens and pupils can be added to it.
    /// </summary>
    private ClassRequest? FindClass(HttpContext context, Teacher teacher, IFormCollection? form)
    {
        if (!RouteNumber(context, "grade", out int grade) || !RouteNumber(context, "class", out int classNumber)) return null;
        if (Teachers.ClassPupils(teacher, grade, classNumber) is not { } pupils) return null;
        return new ClassRequest(context, teacher, TeacherAuth.SessionToken(TeacherAuth.SessionId(context)!), grade, classNumber, pupils, form);
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+3", "-3" and " 3" fail, as does a missing route
    /// value. The range is 1 to 999: "0" and "1000" are refused, while "007" passes as 7. Use the
    /// value only when the result is true, since "1000" leaves 1000 in it.
    /// </summary>
    private static bool RouteNumber(HttpContext context, string name, out int value) =>
        int.TryParse(context.Request.RouteValues[name] as string, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value is > 0 and < 1000;

    /// <summary>
    /// Digits alone, as in RouteNumber, so the value is not negative and one too big for a long
    /// fails. There is no range check and 0 passes, so the ID still has to be looked up among the
    /// class's pupils.
    /// </summary>
    private static bool RouteId(HttpContext context, string name, out long value) =>
        long.TryParse(context.Request.RouteValues[name] as string, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads a post's form and checks its token; answers 400 and returns null when either fails.</summary>
    private async Task<IFormCollection?> ReadCheckedForm(HttpContext context, bool signIn = false)
    {
        IFormCollection? form = null;
        // ReadFormAsync throws on a body that is not a form, so other content types skip it and
        // are refused below with form still null.
        if (context.Request.HasFormContentType)
        {
            try
            {
                form = await context.Request.ReadFormAsync(context.RequestAborted);
            }
            catch (Exception e) when (e is InvalidDataException || (e is IOException && e is not BadHttpRequestException && !context.RequestAborted.IsCancellationRequested))
            {
                form = null;
            }
        }
        // The signIn flag tells TokenMatches which kind of token to expect: the sign-in page's or
        // the session's. A wrong flag in a caller would refuse that caller's genuine forms.
        if (form is not null && TeacherAuth.TokenMatches(context, form, signIn)) return form;
        logger.LogInformation("teacher form refused: no valid anti-forgery token on {Path}", LogText.Safe(context.Request.Path.Value));
        var body = $"<section class=\"panel\"><h1>{Html.Ko("요청을 받을 수 없습니다", "Request refused")}</h1>" +
                   $"<p>{Html.Ko("페이지가 오래되었거나 다른 곳에서 보낸 요청입니다. 페이지를 다시 열고 해 주세요.", "The page was too old or the request came from elsewhere; open the page again and retry.")}</p>" +
                   $"<p><a class=\"button\" href=\"/teacher\">{Html.Ko("처음으로", "Start page")}</a></p></section>";
        // With no teacher given, Document leaves out the sign-out form, so the empty token is not
        // used.
        await Write(context, StatusCodes.Status400BadRequest, Document("400", null, "", body));
        return null;
    }

    /// <summary>
    /// A visitor without a session is sent to the sign-in and not told that the page is missing.
    /// </summary>
    private Task Unknown(HttpContext context)
    {
        if (TeacherAuth.Teacher(context, Teachers) is { } teacher) return NotFound(context, teacher);
        Redirect(context, "/teacher");
        return Task.CompletedTask;
    }

    private async Task NotFound(HttpContext context, Teacher teacher)
    {
        var token = TeacherAuth.SessionToken(TeacherAuth.SessionId(context)!);
        var body = $"<section class=\"panel\"><h1>{Html.Ko("찾을 수 없습니다", "Not found")}</h1>" +
                   $"<p>{Html.Ko("선생님이 볼 수 있는 반이나 학생이 아닙니다.", "This is not a class or pupil of yours.")}</p>" +
                   $"<p><a class=\"button\" href=\"/teacher\">{Html.Ko("반 목록", "Classes")}</a></p></section>";
        await Write(context, StatusCodes.Status404NotFound, Document("404", teacher, token, body));
    }

    /// <summary>
    /// Only fills in the response and does not stop the caller, which has to return without writing
    /// a body, as the length is set to 0. Status 303 makes the browser fetch the new address with
    /// GET, so reloading after a post does not send the form again.
    /// </summary>
    private static void Redirect(HttpContext context, string location)
    {
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = location;
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentLength = 0;
    }

    /// <summary>
    /// Returns finished HTML for Raw. The flag picks the "ok" or "bad" class, which TeacherStyle
    /// colours green or orange.
    /// </summary>
    private static string Message(bool ok, string korean, string english) =>
        $"<p class=\"message {(ok ? "ok" : "bad")}\" role=\"status\">{Html.Ko(korean, english)}</p>";

    /// <summary>
    /// Status and headers are set before the first write, because they are fixed once the response
    /// starts.
    /// </summary>
    private static async Task Write(HttpContext context, int status, string html)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        SecurityHeaders(context);
        await context.Response.WriteAsync(html, context.RequestAborted);
    }

    private static async Task WriteCsv(HttpContext context, string fileName, Action<TextWriter> write)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/csv; charset=utf-8";
        // The name goes between the quotes unescaped, so callers must pass plain ASCII without
        // quotes or line breaks.
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"{fileName}\"";
        SecurityHeaders(context);
        // The whole file is built in memory first, so an exception in the callback comes before
        // any of the body is sent. The invariant culture keeps numbers written through it the same
        // whatever the server's locale.
        var text = new StringWriter(CultureInfo.InvariantCulture);
        write(text);
        // With a byte-order mark, so that spreadsheet programs show Korean names correctly.
        await context.Response.WriteAsync("\uFEFF" + text, context.RequestAborted);
    }

    private static void SecurityHeaders(HttpContext context)
    {
        var headers = context.Response.Headers;
        headers.CacheControl = "no-store";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "same-origin";
        headers.XFrameOptions = "DENY";
        // Scripts, inline style elements and style attributes are all blocked by this policy, so
        // new looks belong in TeacherStyle.Css. Forms may post to this server alone, and images
        // may come from it or from data addresses.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
    }

    /// <summary>The page around a body: the header with the teacher and the sign-out, and the class's tabs when given.</summary>
    private static string Document(string title, Teacher? teacher, string token, string body, ClassRequest? tabsOf = null, string? current = null)
    {
        // The title is escaped here but the body goes in as it is, so callers have to escape names
        // and other stored text with Html.E beforehand.
        var page = new Html();
        page.Raw($"""
            <!doctype html>
            <html lang="ko"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{Html.E(title)} · Vellora</title><link rel="stylesheet" href="{TeacherStyle.Path}"></head>
            <body>{StarMarks.Symbols}<header class="top"><a class="brand" href="/teacher">벨로라 선생님 <span class="en">Vellora for teachers</span></a>
            """);
        if (teacher is not null)
        {
            // A teacher with a grade gets a suffix such as " · 3-2" after the school's name. One
            // without a grade gets none.
            string scope = teacher.Grade is { } g ? $" · {g}-{teacher.ClassNumber}" : "";
            page.Raw($"<span class=\"who\">{Html.E(teacher.Name)} <span class=\"en\">{Html.E(teacher.School)}{scope}</span></span>");
            page.Raw($"<form method=\"post\" action=\"/teacher/sign-out\"><input type=\"hidden\" name=\"{TeacherAuth.TokenField}\" value=\"{Html.E(token)}\">" +
                     $"<button type=\"submit\">{Html.Ko("로그아웃", "Sign out")}</button></form>");
        }
        page.Raw("</header><main>");
        if (tabsOf is not null)
        {
            page.Raw($"<h1>{tabsOf.Grade}학년 {tabsOf.ClassNumber}반 <span class=\"en\">Class {tabsOf.Name}</span></h1><nav class=\"tabs\">");
            // The path is both the link's ending and the key compared with current, so a page must
            // pass exactly "/words" to light that tab. The stars tab is the empty string, and null
            // lights no tab.
            foreach (var (path, korean, english) in new[]
                     { ("", "별", "Stars"), ("/words", "틀린 단어", "Words missed"), ("/pupils", "학생", "Pupils"), ("/closed-period", "쉬는 시간", "Closed period") })
                page.Raw($"<a href=\"{tabsOf.Base}{path}\"{(current == path ? " aria-current=\"page\"" : "")}>{Html.Ko(korean, english)}</a>");
            page.Raw("</nav>");
        }
        page.Raw(body).Raw("</main></body></html>");
        return page.ToString();
    }

    /// <summary>The fixed confirmation of a change named by "?done=" after its redirect; unknown names show nothing.</summary>
    private static string Done(HttpContext context) => context.Request.Query["done"].ToString() switch
    {
        "password" => Message(true, "비밀번호를 바꿨습니다. 학생은 새 비밀번호로 다시 로그인합니다.", "Password changed; the pupil signs in again with the new one."),
        "disabled" => Message(true, "계정을 중지했습니다. 아래에서 다시 쓸 수 있게 할 수 있습니다.", "Account disabled; you can enable it again below."),
        "enabled" => Message(true, "계정을 다시 쓸 수 있습니다.", "Account enabled."),
        "added" => Message(true, "학생을 추가했습니다.", "Pupil added."),
        "period-set" => Message(true, "쉬는 시간을 저장했습니다. 학생은 다음 로그인부터 이 시간에 놀 수 없습니다.", "Closed period saved; pupils meet it from their next sign-in."),
        "period-cleared" => Message(true, "쉬는 시간을 없앴습니다.", "Closed period removed."),
        _ => "",
    };
}
