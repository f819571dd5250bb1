/*
 * Plays whole pupil and guest sessions against the reference server and checks both the game's
 * static state and the rows in the server's database. SignIn performs the two logins in order, and
 * Report or SessionResultReporter then sends results and stars, which are awaited before the
 * database is read. To imitate a later session, tests reset the static managers, set the server
 * address again and sign in once more. The server and its database are shared by the class, so
 * tests that record something add a pupil of their own.
 */
using Kesto.Vellora;
using Vellora.Protocol;

namespace Vellora.Tests.server;

/// <summary>The game's sign-in, results, stars and reports against the reference school server.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class SchoolServerFlowTests : IClassFixture<ReferenceSchoolServer>, IDisposable
{
    private readonly ReferenceSchoolServer _school;
    private readonly ServerTestEngine _engine = new();

    public SchoolServerFlowTests(ReferenceSchoolServer school)
    {
        _school = school;
        NetworkManager.serverUrl = school.Url;
    }

    /// <summary>
    /// Only the engine belongs to a single test; xUnit disposes the class fixture after the last
    /// one.
    /// </summary>
    public void Dispose() => _engine.Dispose();

    /// <summary>A finished stage as the result popup reports it through the shipped result seam; returns the stars.</summary>
    private static int Report(int grade, int mainStage, int subStage, int correct, int wrong)
    {
        // The arguments are zero-based indexes, while StageClear takes the numbers made by
        // GameContract. Grade index 2 and stage index 1 end up under "grade3" and "stage2" on the
        // server.
        var reporter = SessionResultReporter.Instance;
        // Guests and signed-out players skip the stage result, but the star record below is
        // attempted for them too; the reporter itself has to ignore it.
        if (reporter.IsLogin && !reporter.IsGuestLogin)
            reporter.StageClear(GameContract.ToNumber(grade), GameContract.ToNumber(mainStage), GameContract.ToNumber(subStage));
        // The tests rely on these cases: 4 right and 1 wrong give 3 stars, 3 and 2 give 2, 1 and 4
        // give 1.
        int stars = StarDataManager.CheckStarCount(correct, wrong);
        reporter.CheckNewRecord(grade, mainStage, subStage, stars);
        return stars;
    }

    /// <summary>The login panel's ID/password login, then the lobby's session login, as a pupil does it.</summary>
    private static void SignIn(string loginId, string password)
    {
        var panel = ServerScene.AddLoginPanel(loginId, password);
        panel.loginButton!.Click();
        // The uuid from this first login is what the session login below works with, so the two
        // cannot be swapped.
        ServerTestEngine.StepUntil(() => NetworkManager.uuid != null, "the ID/password login");
        Assert.False(panel.SceneObject.ActiveSelf);

        NetworkManager.Login();
        ServerTestEngine.StepUntil(() => NetworkManager.isLogin, "the session login");
        // Lets requests that follow the login finish, so that a test can count its own from zero.
        ServerTestEngine.Settle();
    }

    [Fact]
    public void The_result_seam_records_a_pupils_stage_and_stars_and_counts_its_requests_until_acknowledged()
    {
        var (loginId, password) = _school.AddPupil();
        ServerScene.AddPopup();
        var reporter = SessionResultReporter.Instance;
        Assert.False(reporter.IsLogin);
        SignIn(loginId, password);
        Assert.Equal(0, NetworkManager.RequestsUnderWay);

        Assert.True(reporter.IsLogin && !reporter.IsGuestLogin);
        // This call and the next mean the same stage: numbers 3, 2, 4 here and indexes 2, 1, 3
        // there, with 3 stars as the last argument.
        reporter.StageClear(3, 2, 4);
        reporter.CheckNewRecord(2, 1, 3, 3);
        // Both requests count from the moment of the call, before the engine has made a step, and
        // leave the count only when they are acknowledged.
        Assert.Equal(2, NetworkManager.RequestsUnderWay);
        ServerTestEngine.StepUntil(() => NetworkManager.RequestsUnderWay == 0, "the acknowledgements");

        Assert.Equal(1, _school.StageResults(loginId));
        // Level index 3 is the fourth of six places. Spaces are removed so that the JSON layout
        // does not matter.
        Assert.Contains("\"stage2\":[0,0,0,3,0,0]", _school.StarDocument(loginId)!.Replace(" ", ""));
    }

    [Fact]
    public void A_stage_result_carries_its_quizzes_and_score_to_the_server()
    {
        var (loginId, password) = _school.AddPupil();
        ServerScene.AddPopup();
        SignIn(loginId, password);

        SessionResultReporter.Instance.StageClear(3, 1, 2, new StageQuizReport([3201, 3202, 3201], [3201], 4200));
        ServerTestEngine.StepUntil(() => NetworkManager.RequestsUnderWay == 0, "the acknowledgement");

        // The conditions are all in the query, so a count of 1 proves the whole row. Quiz 3201 was
        // asked twice and must stay twice, in order, in the asked list, but once in the wrong
        // list.
        Assert.Equal(1, _school.Count("""
            SELECT COUNT(*) FROM stage_results r JOIN users u ON u.id = r.user_id
            WHERE u.login_id = $login AND r.quizzes_asked = '3201,3202,3201' AND r.quizzes_wrong = '3201' AND r.score = 4200 AND r.level = 2
            """, loginId));
    }

    [Fact]
    public void The_result_seam_records_nothing_for_a_guest()
    {
        ServerScene.AddPopup();
        NetworkManager.AndroidLogin(true);
        ServerTestEngine.StepUntil(() => NetworkManager.uuid != null, "the guest login");
        NetworkManager.Login();
        ServerTestEngine.StepUntil(() => NetworkManager.isLogin, "the session login");
        ServerTestEngine.Settle();

        var reporter = SessionResultReporter.Instance;
        Assert.True(reporter.IsGuestLogin);
        reporter.StageClear(3, 1, 1);
        reporter.CheckNewRecord(0, 0, 0, 3);

        // No request was even begun, and the 3 stars offered for the first stage did not reach the
        // local table either.
        Assert.Equal(0, NetworkManager.RequestsUnderWay);
        Assert.Equal(0, StarDataManager.StarDatas[0, 0, 0]);
    }

    [Fact]
    public void A_pupil_signs_in_gets_the_stored_stars_and_reports_the_session_at_once_every_minute_and_at_quit()
    {
        var (loginId, password) = _school.AddPupil();
        ServerScene.AddPopup();
        SignIn(loginId, password);
        // Stars stored by an earlier session on another machine.
        StarDataManager.Instance.CheckNewRecord(2, 3, 1, 2);
        // The stars have to be in the database before the reset below, or the second sign-in would
        // have nothing to fetch.
        ServerTestEngine.StepUntil(() => _school.StarDocument(loginId) != null, "the upload");
        NetworkManager.ResetForTests();
        // Empties the local table, so the 2 stars checked further down can only come from the
        // server.
        StarDataManager.ResetForTests();
        NetworkManager.serverUrl = _school.Url;

        SignIn(loginId, password);

        Assert.False(NetworkManager.isGuestLogin);
        Assert.False(string.IsNullOrEmpty(NetworkManager.userNo));
        // The lobby greets the pupil by name and offers the stages of the class's grade.
        Assert.Equal(("김민준", 3), (NetworkManager.userName, NetworkManager.userGrade));
        Assert.Equal(("김민준", 3), (new VlNetworkLobbySession().PlayerName, new VlNetworkLobbySession().PlayerGrade));
        Assert.Equal(2, StarDataManager.StarDatas[2, 3, 1]);
        // The sign-ins have sent reports already, so the later checks count from this number and
        // not from zero.
        long reports = _school.SessionReports(loginId);
        // Stops one second short of the interval, where no report may have arrived; the last
        // second then brings exactly one.
        ServerTestEngine.Advance(NetworkManager.ReportIntervalSeconds - 1f);
        ServerTestEngine.Settle();
        Assert.Equal(reports, _school.SessionReports(loginId));
        ServerTestEngine.Advance(1f);
        ServerTestEngine.StepUntil(() => _school.SessionReports(loginId) == reports + 1, "the report a minute later");

        Assert.True(NetworkManager.QuitGameOnExit(NetworkManager.QuitReportWait));
        // The timed report and the one at quitting. No step is needed in between, because the call
        // returns only once the report is stored.
        Assert.Equal(reports + 2, _school.SessionReports(loginId));
        // The session has been closed by the first call, so a second one has nothing to report.
        Assert.False(NetworkManager.QuitGameOnExit(NetworkManager.QuitReportWait));
    }

    [Fact]
    public void A_stage_result_and_its_stars_are_recorded_and_the_next_sign_in_opens_that_stage()
    {
        var (loginId, password) = _school.AddPupil();
        SignIn(loginId, password);

        int stars = Report(2, 1, 0, 4, 1);
        // The result and the stars travel in separate requests, so both are awaited, in whichever
        // order they arrive.
        ServerTestEngine.StepUntil(() => _school.StageResults(loginId) == 1 && _school.StarDocument(loginId) != null, "the result and the stars");

        Assert.Equal(3, stars);
        Assert.Contains("\"grade3\":{\"stage2\":[3,0,0,0,0,0]}", _school.StarDocument(loginId));

        NetworkManager.ResetForTests();
        NetworkManager.serverUrl = _school.Url;
        // The lobby has to exist before the sign-in, which is when the stage is chosen in it.
        var lobby = ServerScene.AddLobby();
        SignIn(loginId, password);

        Assert.Equal((eGrade.Es3, eMainStage.Two), (VlNetDataCenter.Grade, VlNetDataCenter.MainStage));
        // Chosen once, and with the stage number 2, which belongs to the stage index 1 reported
        // above.
        Assert.Equal(new[] { 2 }, lobby.Chosen);
    }

    [Fact]
    public void A_sixth_level_keeps_its_stars_on_the_server_and_the_next_sign_in_brings_them_back()
    {
        var (loginId, password) = _school.AddPupil();
        SignIn(loginId, password);

        Assert.Equal(2, Report(2, 1, 5, 3, 2));
        ServerTestEngine.StepUntil(() => _school.StarDocument(loginId) != null, "the stars");
        // Level index 5 fills the last of the six places; a document with only five would lose
        // these stars.
        Assert.Contains("\"stage2\":[0,0,0,0,0,2]", _school.StarDocument(loginId));

        NetworkManager.ResetForTests();
        StarDataManager.ResetForTests();
        NetworkManager.serverUrl = _school.Url;
        SignIn(loginId, password);
        Assert.Equal(2, StarDataManager.StarDatas[2, 1, 5]);
    }

    [Fact]
    public void A_guest_plays_without_recording_anything()
    {
        // The whole guest session runs inside the capture, so the log check at the end covers both
        // logins and the result.
        var lines = LogCapture.Run(() =>
        {
            NetworkManager.AndroidLogin(true);
            ServerTestEngine.StepUntil(() => NetworkManager.uuid != null, "the guest login");
            NetworkManager.Login();
            ServerTestEngine.StepUntil(() => NetworkManager.isLogin, "the session login");

            // The star is still worked out for the guest's result popup; only the recording is
            // left out.
            Assert.Equal(1, Report(2, 0, 0, 1, 4));
            ServerTestEngine.Settle();
        });

        Assert.True(NetworkManager.isGuestLogin);
        Assert.Equal((string.Empty, 0), (NetworkManager.userName, NetworkManager.userGrade));
        // Guests sign in to the server under the login ID from the settings, so anything recorded
        // would appear under that ID.
        Assert.Equal(0, _school.StageResults(NetworkManager.Settings.GuestLoginId));
        Assert.Null(_school.StarDocument(NetworkManager.Settings.GuestLoginId));
        Assert.DoesNotContain(lines, line => line.StartsWith("[송신") || line.StartsWith("[수신"));
    }
}
