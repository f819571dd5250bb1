using System.Collections;
using System.Globalization;
using Orla;
using Vellora.Protocol;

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
        var form = new ServerForm().AddField(FormFields.GameNo, gameId).AddField(FormFields.Uuid, uuid);
        StartRequest(ApiPaths.UserInfo, form, OnUserInfoReply, _ => s_sessionLoginUnderWay = false);
    }

    private static void OnUserInfoReply(string text)
    {
        s_sessionLoginUnderWay = false;
        try
        {
            var reply = ServerReply.Parse(text);
            switch (reply.Code)
            {
                case ReplyCodes.Refused:
                    PopupManager.Instance.PopupOpen(false, reply.Error ?? string.Empty, Application.Quit, null);
                    break;
                case ReplyCodes.Ok:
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
        userNo = ServerReply.ReadText(data, ReplyFields.UserNo);
        uuid = ServerReply.ReadText(data, ReplyFields.Uuid);
        LogTime();
        isGuestLogin = ServerReply.ReadBool(data, ReplyFields.IsGuest);
        userName = isGuestLogin ? string.Empty : ServerReply.ReadText(data, ReplyFields.Name) ?? string.Empty;
        var grade = ServerReply.ReadInt(data, ReplyFields.Grade);
        userGrade = !isGuestLogin && GameContract.IsNumber(grade) ? grade : 0;

        var endTime = ServerReply.ReadText(reply.Root, ReplyFields.EndTime);
        var startTime = ServerReply.ReadText(reply.Root, ReplyFields.StartTime);
        if (endTime != null && startTime != null)
            SetPlayTimeWindow(startTime, endTime);

        int lastGrade = ServerReply.ReadInt(reply.Root, ReplyFields.LastGrade);
        int lastStage = ServerReply.ReadInt(reply.Root, ReplyFields.LastStage);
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
        if (!GameContract.IsNumber(lastGrade) || !GameContract.IsNumber(lastStage))
        {
            KLogger.WriteWarning("game/userInfo: last grade {0} and stage {1} are ignored.", lastGrade, lastStage);
            return;
        }

        VlNetDataCenter.Grade = (eGrade)GameContract.ToIndex(lastGrade);
        VlNetDataCenter.MainStage = (eMainStage)GameContract.ToIndex(lastStage);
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
    /// Why the last stage result (or the stars uploaded with it) was not saved, or null while nothing was refused
    /// since the last <see cref="StageClear(int, int, int)"/>: the server's "code" other than 1 with its "error", a reply that is
    /// not JSON, or the request's failure when it was dropped or redirected elsewhere.
    /// </summary>
    public static string? ResultRefusal { get; private set; }

    /// <summary>Raised on the main thread each time a result or star upload is found not saved, with the reason.</summary>
    public static event Action<string>? ResultNotSaved;

    /// <summary>
    /// Records a stage result: posts "game/prog/save" with "userNo", "gameNo", "grade", "stageNum", "level" (each
    /// 1-based, as passed) and "uuid", the session the server records it for; the reply is written to the log. A
    /// reply with a "code" other than 1, one that is not JSON, or a request dropped after its retries is a result
    /// not saved: a warning with the server's "error" and <see cref="ResultRefusal"/>.
    /// </summary>
    public static void StageClear(int grade, int stage, int level) => StageClear(grade, stage, level, null);

    /// <summary>
    /// <see cref="StageClear(int, int, int)"/> with the stage's quizzes in the extra field
    /// <see cref="FormFields.Quizzes"/> after the others (left out when <paramref name="quizzes"/> is null).
    /// </summary>
    public static void StageClear(int grade, int stage, int level, StageQuizReport? quizzes)
    {
        ResultRefusal = null;
        var form = new ServerForm()
            .AddField(FormFields.UserNo, userNo)
            .AddField(FormFields.GameNo, gameId)
            .AddField(FormFields.Grade, grade)
            .AddField(FormFields.StageNum, stage)
            .AddField(FormFields.Level, level)
            .AddField(FormFields.Uuid, uuid);
        if (quizzes != null)
            form.AddField(FormFields.Quizzes, quizzes.ToJson());
        StartRequest(ApiPaths.SaveProgress, form, text => CheckSaved(ApiPaths.SaveProgress, text), _ => NotSaved(ApiPaths.SaveProgress, Dropped(ApiPaths.SaveProgress)));
    }

    /// <summary>
    /// Logs a save's reply and, unless it is a JSON object with "code" 1, reports the save as not done
    /// (<see cref="NotSaved"/>). Used for the stage result and the star upload.
    /// </summary>
    internal static void CheckSaved(string path, string text)
    {
        LogReply(path, text);
        string reason;
        try
        {
            var reply = ServerReply.Parse(text);
            if (reply.Code == ReplyCodes.Ok)
                return;
            reason = string.IsNullOrEmpty(reply.Error)
                ? string.Format(CultureInfo.InvariantCulture, "code {0}", reply.Code)
                : string.Format(CultureInfo.InvariantCulture, "code {0}: {1}", reply.Code, reply.Error);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            reason = "the reply is not a JSON object";
        }

        NotSaved(path, reason);
    }

    /// <summary>Reports a result or star upload as not saved: a warning, <see cref="ResultRefusal"/> (the first reason is kept) and <see cref="ResultNotSaved"/>.</summary>
    internal static void NotSaved(string path, string reason)
    {
        var line = path + ": " + reason;
        KLogger.WriteWarning("The school server did not save {0}", line);
        ResultRefusal ??= line;
        ResultNotSaved?.Invoke(line);
    }

    /// <summary>The reason of a request given up: what its last attempt met.</summary>
    internal static string Dropped(string path) => LastFailure is { } failure && failure.Path == path
        ? "the server " + failure.Describe()
        : "the request was given up";

    /// <summary>
    /// The session report: posts "game/over" with "userNo", "gameNo" and "uuid"; nothing before a session login has
    /// given <see cref="userNo"/>. <paramref name="isQuit"/> changes nothing.
    /// </summary>
    public static void QuitGame(bool isQuit)
    {
        if (string.IsNullOrEmpty(userNo))
            return;
        StartRequest(ApiPaths.GameOver, SessionReportForm(), text =>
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
        var request = CreatePost(gameUrl + ApiPaths.GameOver, SessionReportForm());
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
        .AddField(FormFields.UserNo, userNo)
        .AddField(FormFields.GameNo, gameId)
        .AddField(FormFields.Uuid, uuid);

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
