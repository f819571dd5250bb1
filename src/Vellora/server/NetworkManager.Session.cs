using System.Collections;
using System.Globalization;
using Orla;

namespace Kesto.Vellora;

public sealed partial class NetworkManager
{
    /// <summary>The message of the popup that ends the game when the daily period without play begins.</summary>
    public const string ShutDownMessage = "종료시간이 되어 게임이 종료됩니다.";

    /// <summary>Real seconds between two session reports of the play-time log.</summary>
    public const float ReportIntervalSeconds = 60f;

    /// <summary>How long the quit-time session report is waited for before the process may end.</summary>
    public static readonly TimeSpan QuitReportWait = TimeSpan.FromSeconds(1);

    private static Routine? s_playTimeLog;
    private static bool s_sessionLoginUnderWay;
    private static bool s_exitReportSent;

    /// <summary>
    /// The session login: posts "game/userInfo" with the current <see cref="uuid"/>. Code 1 signs the session in
    /// (<see cref="isLogin"/>, <see cref="userNo"/>, <see cref="uuid"/>, the play-time log, <see cref="isGuestLogin"/>,
    /// the pupil's <see cref="userName"/> and <see cref="userGrade"/>, the play-time window, the last grade and stage, and for a pupil the star fetch, in that order; an error in
    /// the reply stops there and keeps what was set). Code -1 opens the confirmation popup whose confirm button
    /// quits. A call while an earlier one waits for its reply, or before any identifier has arrived, sends nothing.
    /// </summary>
    public static void Login()
    {
        // Without an identifier the server could only refuse, and a refusal ends the game.
        if (string.IsNullOrEmpty(uuid))
        {
            KLogger.WriteWarning("game/userInfo: no session identifier yet; the session login is not sent.");
            return;
        }

        if (s_sessionLoginUnderWay)
        {
            KLogger.WriteWarning("A session login is already under way; this one is ignored.");
            return;
        }

        s_sessionLoginUnderWay = true;
        var form = new ServerForm().AddField("gameNo", gameId).AddField("uuid", uuid);
        StartRequest("game/userInfo", form, OnUserInfoReply, _ => s_sessionLoginUnderWay = false);
    }

    private static void OnUserInfoReply(string text)
    {
        s_sessionLoginUnderWay = false;
        try
        {
            var reply = ServerReply.Parse(text);
            switch (reply.Code)
            {
                case -1:
                    PopupManager.Instance.PopupOpen(false, reply.Error ?? string.Empty, Application.Quit, null);
                    break;
                case 1:
                    SignIn(reply);
                    break;
            }
        }
        catch (Exception e)
        {
            KLogger.WriteError("game/userInfo: {0}", e.Message);
        }
    }

    private static void SignIn(ServerReply reply)
    {
        var data = reply.Data;
        isLogin = true;
        userNo = ServerReply.ReadText(data, "userNo");
        uuid = ServerReply.ReadText(data, "uuid");
        LogTime();
        isGuestLogin = ServerReply.ReadBool(data, "isGuest");
        userName = isGuestLogin ? string.Empty : ServerReply.ReadText(data, "name") ?? string.Empty;
        var grade = ServerReply.ReadInt(data, "grade");
        userGrade = !isGuestLogin && grade is >= 1 and <= 6 ? grade : 0;

        var endTime = ServerReply.ReadText(reply.Root, "endTime");
        var startTime = ServerReply.ReadText(reply.Root, "startTime");
        if (endTime != null && startTime != null)
            SetPlayTimeWindow(startTime, endTime);

        int lastGrade = ServerReply.ReadInt(reply.Root, "lastGrade");
        int lastStage = ServerReply.ReadInt(reply.Root, "lastStage");
        if (lastGrade != 0 && lastStage != 0)
            ShowLastStage(lastGrade, lastStage);

        if (!isGuestLogin)
            StarDataManager.Instance.GetStarData();
    }

    /// <summary>
    /// Anchors the period to the local date of now: "yyyy-MM-dd" + " " + the time, read back exactly as
    /// "yyyy-MM-dd HH:mm". The end is set first; a time in another form throws and leaves the rest unset.
    /// </summary>
    private static void SetPlayTimeWindow(string startTime, string endTime)
    {
        var today = Clock.GetLocalNow().DateTime.Date;
        shutDownEndDateTime = AtDate(today, endTime);
        shutDownStartDateTime = AtDate(today, startTime);
    }

    private static DateTime AtDate(DateTime date, string time) => DateTime.ParseExact(
        string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd} {1}", date, time),
        "yyyy-MM-dd HH:mm",
        CultureInfo.InvariantCulture);

    private static void ShowLastStage(int lastGrade, int lastStage)
    {
        // The values index the player's choice; anything outside grades and stages 1 to 6 would select nothing real.
        if (lastGrade is < 1 or > 6 || lastStage is < 1 or > 6)
        {
            KLogger.WriteWarning("game/userInfo: last grade {0} and stage {1} are ignored.", lastGrade, lastStage);
            return;
        }

        VlNetDataCenter.Grade = (eGrade)(lastGrade - 1);
        VlNetDataCenter.MainStage = (eMainStage)(lastStage - 1);
        var lobby = SceneObject.FindFirst<IMainStageSelect>(includeInactive: true);
        if (lobby == null)
            KLogger.WriteWarning("game/userInfo: no lobby to open the last stage {0} in.", lastStage);
        else
            lobby.OnClickMainStageSelect(lastStage);
    }

    /// <summary>
    /// True while the daily period without play is on at <paramref name="now"/> (local time): for a period over
    /// midnight (start later than end) at or after the start or at or before the end, otherwise between start and
    /// end inclusive. With both times unset it is never on.
    /// </summary>
    public static bool IsShutDownTime(DateTime now) => shutDownStartDateTime > shutDownEndDateTime
        ? now >= shutDownStartDateTime || now <= shutDownEndDateTime
        : now >= shutDownStartDateTime && now <= shutDownEndDateTime;

    /// <summary>
    /// The play-time check, each frame of a signed-in session: while the period is on, asks the confirmation popup
    /// to open (it ignores the request while it is open) with <see cref="ShutDownMessage"/> and a confirm action
    /// that quits the application.
    /// </summary>
    public static void CheckPlayTime()
    {
        if (IsShutDownTime(Clock.GetLocalNow().DateTime))
            PopupManager.Instance.PopupOpen(false, ShutDownMessage, Application.Quit, null);
    }

    /// <summary>
    /// Starts the play-time log unless it runs already: a session report (<see cref="QuitGame"/>) at once and then
    /// every <see cref="ReportIntervalSeconds"/> real seconds, until the application ends.
    /// </summary>
    public static void LogTime()
    {
        if (s_playTimeLog is { IsRunning: true })
            return;
        s_playTimeLog = Instance.StartRoutine(PlayTimeLog());
    }

    private static IEnumerator PlayTimeLog()
    {
        var interval = new WaitRealSeconds(ReportIntervalSeconds);
        while (true)
        {
            QuitGame(false);
            yield return interval;
        }
    }

    /// <summary>
    /// Records a stage result: posts "game/prog/save" with "userNo", "gameNo", "grade", "stageNum", "level" (each
    /// 1-based, as passed) and "uuid", the session the server records it for; the reply is written to the log.
    /// </summary>
    public static void StageClear(int grade, int stage, int level)
    {
        var form = new ServerForm()
            .AddField("userNo", userNo)
            .AddField("gameNo", gameId)
            .AddField("grade", grade)
            .AddField("stageNum", stage)
            .AddField("level", level)
            .AddField("uuid", uuid);
        StartRequest("game/prog/save", form, text => LogReply("game/prog/save", text));
    }

    /// <summary>
    /// The session report: posts "game/over" with "userNo", "gameNo" and "uuid"; nothing before a session login has
    /// given <see cref="userNo"/>. <paramref name="isQuit"/> changes nothing.
    /// </summary>
    public static void QuitGame(bool isQuit)
    {
        if (string.IsNullOrEmpty(userNo))
            return;
        StartRequest("game/over", SessionReportForm(), text =>
        {
            try
            {
                _ = ServerReply.Parse(text).Code;
            }
            catch (Exception e)
            {
                KLogger.WriteError("game/over: {0}", e.Message);
            }
        });
    }

    /// <summary>
    /// The session report when the application quits: one "game/over" without retries, waited for at most
    /// <paramref name="wait"/> so that it leaves the machine before the process ends. Runs once per process
    /// (later calls, and calls before a session login, send nothing). True when the server answered in time.
    /// </summary>
    public static bool QuitGameOnExit(TimeSpan wait)
    {
        if (s_exitReportSent || string.IsNullOrEmpty(userNo))
            return false;
        s_exitReportSent = true;
        var request = CreatePost(gameUrl + "game/over", SessionReportForm());
        if (request == null)
            return false;
        request.Timeout = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));

        // The last frame is over; blocking here only delays the end of the process, never a frame.
        if (!request.SendAsync().Wait(wait))
        {
            KLogger.WriteWarning("game/over: no answer within {0:0.0} s at quit.", wait.TotalSeconds);
            return false;
        }

        using (request)
            return request.Error == null;
    }

    private static ServerForm SessionReportForm() => new ServerForm()
        .AddField("userNo", userNo)
        .AddField("gameNo", gameId)
        .AddField("uuid", uuid);

    private static void LogReply(string path, string text)
    {
        try
        {
            KLogger.Write("{0}: {1}", path, System.Text.Json.Nodes.JsonNode.Parse(text)?.ToJsonString());
        }
        catch (Exception e)
        {
            KLogger.WriteError("{0}: {1}", path, e.Message);
        }
    }
}
