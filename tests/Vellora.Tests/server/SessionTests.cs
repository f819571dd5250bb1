/*
 * Checks what a session login does with the server's answer: who is signed in, when play is
 * closed, which stage opens, and when session reports go out. SignIn scripts the user info reply,
 * sends the login and steps frames until it has been handled; the tests then read NetworkManager,
 * the popup, the lobby and the posts the server recorded. Time comes from two sources: a fixed
 * clock decides whether play is closed, while engine time, moved by the test, triggers the
 * repeated report.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.server;

/// <summary>The session flows against a scripted server: refusals, the play-time window, the last stage, the reports.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// Midnight of the login day; the tests add hours to it for the clock and for the expected
    /// start and end of the closed period.
    /// </summary>
    private static readonly DateTime LoginDay = new(2024, 3, 5);

    private readonly ServerTestEngine _engine = new();
    private readonly ScriptedGameServer _server = ScriptedGameServer.Start();
    private readonly PopupManager _popup;

    public SessionTests()
    {
        NetworkManager.serverUrl = _server.Url;
        NetworkManager.Configure(new NetworkSettings { RetryFirstDelaySeconds = 0f });
        NetworkManager.uuid = "s1";
        _popup = ServerScene.AddPopup();
    }

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// The extra text lands after the closing brace of "data", so it must begin with a comma and
    /// its fields sit at the top level. With ,"lastGrade":3 as extra the reply reads
    /// {"code":1,"data":{...},"lastGrade":3}.
    /// </summary>
    private static string UserInfo(string extra = "", bool isGuest = false) =>
        $$"""{"code":1,"data":{"userNo":"u1","uuid":"s1","isGuest":{{(isGuest ? "true" : "false")}}}{{extra}}}""";

    private void SignIn(string reply)
    {
        _server.Answer("game/userInfo", reply);
        NetworkManager.Login();
        // A count of 1 merely means that the request reached the server; Settle then lets the
        // reply be handled. The wait fits the first session login of a test, as a later one would
        // find the count already met.
        ServerTestEngine.StepUntil(() => _server.Count("game/userInfo") == 1, "the session login");
        ServerTestEngine.Settle();
    }

    [Fact]
    public void A_refused_session_login_opens_the_popup_whose_confirm_quits()
    {
        SignIn("""{"code":-1,"error":"다시 로그인해 주세요."}""");

        Assert.True(_popup.IsOpen);
        Assert.Equal("다시 로그인해 주세요.", _popup.message!.Text);
        // With no cancel button, confirming is the choice left, and it quits the game.
        Assert.False(_popup.cancelButton!.ActiveSelf);
        Assert.False(NetworkManager.isLogin);
        _popup.ConfirmButton();
        Assert.True(Engine.IsQuitting);
    }

    [Fact]
    public void A_login_refused_with_code_minus_1_shows_the_error_and_a_second_press_sends_again_while_minus_2_is_fatal()
    {
        var panel = ServerScene.AddLoginPanel("kim01", "wrong");
        _server.Answer("game/login", """{"code":-1,"error":"아이디 또는 비밀번호가 맞지 않습니다."}""");

        panel.loginButton!.Click();
        ServerTestEngine.StepUntil(() => !NetworkManager.isLoginning, "the refusal");

        Assert.True(panel.errorObject!.ActiveSelf);
        Assert.Equal("아이디 또는 비밀번호가 맞지 않습니다.", panel.errorText!.Text);
        // Compares names, values and order of the form fields, and Single also proves that one
        // press sent one request.
        Assert.Equal(new[] { ("gameNo", "4"), ("loginId", "kim01"), ("loginPw", "wrong") },
            _server.Posts.Single().Fields.Select(f => (f.Key, f.Value)));

        // Replaces the scripted answer for the same path, so the second press meets the fatal
        // code.
        _server.Answer("game/login", """{"code":-2,"error":"사용할 수 없는 계정입니다."}""");
        panel.loginButton.Click();
        ServerTestEngine.StepUntil(() => _popup.IsOpen, "the fatal popup");

        Assert.Equal(2, _server.Count("game/login"));
        Assert.Equal("사용할 수 없는 계정입니다.", _popup.message!.Text);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Start and end are both placed on the login day, so 22:00 to 06:00 has its end before its
    /// start. Hour 23 is past the start and hour 5 is before the end, so both are closed; hour 12
    /// is neither, so play goes on.
    /// </summary>
    [Theory]
    [InlineData(23, true)]
    [InlineData(5, true)]
    [InlineData(12, false)]
    public void A_closed_period_over_midnight_ends_play_inside_it(int hour, bool closed)
    {
        // Has to be set before signing in, because the handling of the reply already depends on
        // the time.
        NetworkManager.Clock = new FixedClock(LoginDay.AddHours(hour));

        SignIn(UserInfo(""","startTime":"22:00","endTime":"06:00","lastGrade":0,"lastStage":0"""));
        ServerTestEngine.Settle();

        Assert.Equal(LoginDay.AddHours(22), NetworkManager.shutDownStartDateTime);
        Assert.Equal(LoginDay.AddHours(6), NetworkManager.shutDownEndDateTime);
        Assert.Equal(closed, _popup.IsOpen);
        if (closed)
            Assert.Equal(NetworkManager.ShutDownMessage, _popup.message!.Text);
    }

    [Fact]
    public void A_popup_closed_without_confirming_opens_again_on_the_next_frame()
    {
        NetworkManager.Clock = new FixedClock(LoginDay.AddHours(23));
        SignIn(UserInfo(""","startTime":"22:00","endTime":"06:00" """));

        _popup.ClosePopup();
        // A single frame of zero seconds is enough, so the reopening does not hang on engine time.
        Engine.Step(0f);

        Assert.True(_popup.IsOpen);
        _popup.ConfirmButton();
        Assert.True(Engine.IsQuitting);
    }

    /// <summary>
    /// The end time is read before the start time, and "9:00" fails to parse. What was handled
    /// earlier stays in force (the user, the end time, the session report), while the last stage
    /// and the star fetch are never reached.
    /// </summary>
    [Fact]
    public void A_start_time_with_a_one_digit_hour_stops_the_handling_after_the_end_time()
    {
        NetworkManager.Clock = new FixedClock(LoginDay.AddHours(7));
        // Without a lobby in the scene, an empty list of chosen stages would prove nothing.
        var lobby = ServerScene.AddLobby();

        var lines = LogCapture.Run(() => SignIn(UserInfo(""","startTime":"9:00","endTime":"23:59","lastGrade":4,"lastStage":2""")));
        ServerTestEngine.Settle();

        Assert.True(NetworkManager.isLogin);
        Assert.Equal(("u1", "s1", false), (NetworkManager.userNo, NetworkManager.uuid, NetworkManager.isGuestLogin));
        Assert.Equal(LoginDay.AddHours(23).AddMinutes(59), NetworkManager.shutDownEndDateTime);
        // The unset start is the earliest possible date, so 07:00 lies after it and before the end
        // at 23:59, which is why the popup opens below.
        Assert.Equal(DateTime.MinValue, NetworkManager.shutDownStartDateTime);
        Assert.Equal(1, _server.Count("game/over"));
        Assert.Equal((eGrade.Es1, eMainStage.One), (VlNetDataCenter.Grade, VlNetDataCenter.MainStage));
        Assert.Empty(lobby.Chosen);
        Assert.Equal(0, _server.Count(StarDataManager.getPath));
        Assert.Contains(lines, line => line.StartsWith("game/userInfo:"));
        // With the start unset the period counts as begun.
        Assert.True(_popup.IsOpen);
    }

    /// <summary>
    /// Grade and stage count from 1, and 0 means not given. Grade 9 is outside the known grades, so
    /// it opens nothing even with a valid stage.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(0, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(9, 2, false)]
    public void The_last_grade_and_stage_open_that_stage_only_when_both_are_given(int lastGrade, int lastStage, bool opened)
    {
        var lobby = ServerScene.AddLobby();

        SignIn(UserInfo($$""","lastGrade":{{lastGrade}},"lastStage":{{lastStage}}"""));

        if (opened)
        {
            Assert.Equal((eGrade.Es3, eMainStage.Two), (VlNetDataCenter.Grade, VlNetDataCenter.MainStage));
            Assert.Equal(new[] { 2 }, lobby.Chosen);
        }
        else
        {
            Assert.Equal((eGrade.Es1, eMainStage.One), (VlNetDataCenter.Grade, VlNetDataCenter.MainStage));
            Assert.Empty(lobby.Chosen);
        }

        // The stars are fetched in all four cases, so a missing or unknown last stage does not cut
        // the handling short.
        Assert.Equal(1, _server.Count(StarDataManager.getPath));
    }

    [Fact]
    public void Without_an_identifier_no_session_login_and_before_one_no_session_report_is_sent()
    {
        NetworkManager.uuid = null;
        NetworkManager.Login();
        NetworkManager.QuitGame(true);
        // False tells the caller that no report was sent on exit.
        Assert.False(NetworkManager.QuitGameOnExit(TimeSpan.FromSeconds(1)));
        ServerTestEngine.Settle();

        Assert.Empty(_server.Posts);
    }

    [Fact]
    public void A_second_session_login_is_ignored_while_the_first_waits_and_the_reports_run_once()
    {
        _server.Answer("game/userInfo", UserInfo(isGuest: true));

        NetworkManager.Login();
        // No frame is stepped between the two calls, so the first login is still waiting for its
        // reply.
        NetworkManager.Login();
        ServerTestEngine.StepUntil(() => _server.Count("game/over") == 1, "the first session report");
        ServerTestEngine.Settle();
        Assert.Equal(1, _server.Count("game/userInfo"));

        // The first login has been answered by now, so this one is sent; it must not start a
        // second series of reports.
        NetworkManager.Login();
        ServerTestEngine.StepUntil(() => _server.Count("game/userInfo") == 2, "a later session login");
        ServerTestEngine.Settle();
        Assert.Equal(1, _server.Count("game/over"));

        // One interval brings the count from 1 to 2. A second series started by the later login
        // would have made it 3.
        ServerTestEngine.Advance(NetworkManager.ReportIntervalSeconds);
        ServerTestEngine.Settle();
        Assert.Equal(2, _server.Count("game/over"));
        Assert.Equal(new[] { "userNo", "gameNo", "uuid" }, _server.Posts.First(p => p.Path == "game/over").Names);
        // A guest session fetches no stars.
        Assert.Equal(0, _server.Count(StarDataManager.getPath));
    }
}
