/*
 * Signs a newly added pupil in through HeadlessSession while the reference server's play period is
 * closed from 09:00 to 10:00. The constructor points the static NetworkManager.serverUrl at that
 * server and sets the period before each case; the test then fixes NetworkManager.Clock and
 * compares the result and the message.
 */
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Vellora.Tests.server;

namespace Vellora.Tests.desktop;

/// <summary>The sign-in of a run without a window against the reference school server, on a clock the test sets.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class HeadlessSessionTests : IClassFixture<ReferenceSchoolServer>, IDisposable
{
    private static readonly DateTime LoginDay = new(2024, 3, 5);

    private readonly ReferenceSchoolServer _school;
    private readonly ServerTestEngine _engine = new();

    public HeadlessSessionTests(ReferenceSchoolServer school)
    {
        _school = school;
        NetworkManager.serverUrl = school.Url;
        school.Admin("set-closed-period", "--school", ReferenceSchoolServer.School, "--start", "09:00", "--end", "10:00");
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(9, 30, false)]
    [InlineData(10, 30, true)]
    public void A_closed_play_period_refuses_the_run_with_one_line_and_outside_it_the_run_goes_on(int hour, int minute, bool plays)
    {
        var (loginId, password) = _school.AddPupil();
        // Set before SignIn, which is judged by this time: 9:30 falls inside the closed hour,
        // 10:30 after it.
        NetworkManager.Clock = new FixedClock(LoginDay.AddHours(hour).AddMinutes(minute));
        Assert.True(DesktopOptions.TryParse(["--headless", "--stage", "1-1", "--login", loginId], out var options, out var problem), problem);

        bool signedIn = HeadlessSession.SignIn(options, password, out problem);

        // The login holds in both cases, so a refused run comes from the play period and not from
        // the password.
        Assert.True(NetworkManager.isLogin);
        Assert.Equal(plays, signedIn);
        Assert.Equal(plays ? null : "종료시간이 되어 게임이 종료됩니다. (play is closed from 09:00 to 10:00)", problem);
    }
}
