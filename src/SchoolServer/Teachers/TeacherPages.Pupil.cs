/*
 * Serves a single pupil's page and the account actions posted from it: a new password, disabling
 * and enabling. Each handler first looks the pupil up among the pupils of the requested class and
 * answers not found when the id is not there. The page combines two time windows, a short one for
 * the daily charts and a longer one for missed words. The actions check the form, call the teacher
 * store, write an audit entry and redirect to the page with a done key; a refused form gets a
 * small error page with a link back.
 */
using SchoolServer.Storage;

namespace SchoolServer.Teachers;

internal sealed partial class TeacherPages
{
    /// <summary>
    /// Length of the chart window, today included. The caption of the play time total spells out 14
    /// days, so it must change together with this value.
    /// </summary>
    private const int ChartDays = 14;

    /// <summary>
    /// Searches only the pupils of the requested class, so the id of a pupil in another class gives
    /// null, as does a route value that is no valid id. Callers turn null into not found.
    /// </summary>
    private ClassPupil? PupilOf(ClassRequest request) =>
        RouteId(request.Context, "pupil", out long id) ? request.Pupils.FirstOrDefault(p => p.Id == id) : null;

    /// <summary>A pupil: stars and score per day, play time per day, the words they missed, and their account's actions.</summary>
    private async Task Pupil(ClassRequest request)
    {
        if (PupilOf(request) is not { } pupil)
        {
            await NotFound(request.Context, request.Teacher);
            return;
        }
        // Today is the last of the 14 days, so the first lies 13 days back.
        var first = _days.Today.AddDays(1 - ChartDays);
        long since = _days.Start(first);
        var results = Teachers.ClassResults(request.Teacher, request.Grade, request.ClassNumber, since, pupil.Id);
        var byDay = ResultStats.ByDay(results, _days);
        var minutes = ResultStats.MinutesByDay(Teachers.SessionReports(request.Teacher, request.Grade, request.ClassNumber, pupil.Id, since), _days);
        // Lists the whole window, days without play included, so both charts get one entry per day
        // and share the same axis.
        var days = Enumerable.Range(0, ChartDays).Select(first.AddDays).ToList();
        // 29 days back plus today makes the 30 days named in the heading. This window is longer
        // than the charts', so the results are queried a second time.
        var missedSince = _days.Start(_days.Today.AddDays(-29));
        // Keeps at most 20 words, in the order ResultStats.Words returns them.
        var missed = ResultStats.Words(Teachers.ClassResults(request.Teacher, request.Grade, request.ClassNumber, missedSince, pupil.Id), _quizzes.Value)
            .Where(l => l.Wrong > 0).Take(20).ToList();

        var body = new Html();
        body.Raw(Done(request.Context));
        body.Raw($"<section class=\"panel\"><h2>{pupil.StudentNumber}. {Html.E(pupil.Name)} <span class=\"en\">{Html.E(pupil.LoginId)}</span> " +
                 (pupil.IsDisabled ? $"<span class=\"badge off\">{Html.Ko("중지됨", "Disabled")}</span>" : "") +
                 $"</h2><p>{StarMarks.Mark(true, 22)} <b>{TeacherStore.GradeTotal(pupil.Stars, request.Grade)}</b> " +
                 $"{Html.Ko("개의 별", "stars")} · {Html.Ko("마지막", "Last played")}: {(pupil.LastPlayedAt is { } at ? Html.E(_days.Short(at)) : "–")}</p></section>");

        body.Raw($"<section class=\"panel\"><h2>{Html.Ko("날마다 모은 별과 최고 점수", "Stars and best score per day")}</h2>");
        body.Raw($"<p class=\"muted\"><span class=\"legend\">{StarMarks.Mark(true, 18)} {Html.Ko("별 (막대)", "stars (bars)")}</span> · " +
                 $"<span class=\"legend\">{Html.Ko("최고 점수 (선)", "best score (line)")}</span></p>");
        // A day without results counts as 0 stars, but its best score is null and not 0, which
        // keeps it apart from a day on which the best score really was 0.
        body.Raw(Charts.Daily(days, days.Select(d => byDay.GetValueOrDefault(d).Stars).ToList(), "#FFC93C", "별 Stars",
            days.Select(d => byDay.TryGetValue(d, out var day) ? day.BestScore : (int?)null).ToList(), "점수 Score"));
        body.Raw("</section>");

        body.Raw($"<section class=\"panel\"><h2>{Html.Ko("날마다 놀이 시간 (분)", "Play time per day (minutes)")}</h2>");
        body.Raw(Charts.Daily(days, days.Select(d => minutes.GetValueOrDefault(d)).ToList(), "#3DB56A", "분 Minutes"));
        body.Raw($"<p class=\"muted\">{Html.Ko("최근 14일 합계", "Last 14 days")}: {Days.Minutes(minutes.Values.Sum())}</p></section>");

        body.Raw($"<section class=\"panel\"><h2>{Html.Ko("최근 30일 동안 틀린 단어", "Words missed in the last 30 days")}</h2>");
        if (missed.Count == 0) body.Raw($"<p class=\"muted\">{Html.Ko("틀린 단어가 없습니다.", "None.")}</p>");
        else
        {
            body.Raw($"<table><thead><tr><th>{Html.Ko("문제", "Question")}</th><th>{Html.Ko("정답", "Answer")}</th><th class=\"num\">{Html.Ko("나온 횟수", "Asked")}</th><th class=\"num\">{Html.Ko("틀린 횟수", "Wrong")}</th></tr></thead><tbody>");
            foreach (var line in missed)
                body.Raw($"<tr><td><b>{Html.E(line.Question)}</b></td><td>{Html.E(line.Answer)}</td><td class=\"num\">{line.Asked}</td><td class=\"num\"><b>{line.Wrong}</b></td></tr>");
            body.Raw("</tbody></table>");
        }
        body.Raw("</section>");

        string action = $"{request.Base}/pupil/{pupil.Id}";
        // Both account forms below need the anti-forgery field, so it is built once.
        string token = $"<input type=\"hidden\" name=\"{TeacherAuth.TokenField}\" value=\"{Html.E(request.Token)}\">";
        body.Raw($"<section class=\"panel\"><h2>{Html.Ko("계정", "Account")}</h2>");
        body.Raw($"""
            <form class="inline" method="post" action="{action}/password">{token}
            <label>{Html.Ko("새 비밀번호", "New password")}<input type="text" name="password" required minlength="4" maxlength="{MaxPasswordLength}" autocomplete="off"></label>
            <label class="check"><input type="checkbox" name="confirm" value="yes" required>{Html.Ko("비밀번호를 바꿉니다", "Yes, change it")}</label>
            <button type="submit">{Html.Ko("비밀번호 바꾸기", "Reset password")}</button></form>
            """);
        // Only one of the two forms is drawn, depending on the account's state. Enabling has no
        // confirmation box, which matches SetDisabled: it asks for the tick only when disabling.
        body.Raw(pupil.IsDisabled
            ? $"<form class=\"inline\" method=\"post\" action=\"{action}/enable\">{token}<button type=\"submit\" class=\"quiet\">{Html.Ko("다시 쓰게 하기", "Enable the account")}</button></form>"
            : $"""
              <form class="inline" method="post" action="{action}/disable">{token}
              <label class="check"><input type="checkbox" name="confirm" value="yes" required>{Html.Ko("이 학생은 로그인할 수 없게 됩니다", "Yes, stop this pupil signing in")}</label>
              <button type="submit" class="danger">{Html.Ko("계정 중지", "Disable the account")}</button></form>
              """);
        body.Raw("</section>");
        await Write(request.Context, StatusCodes.Status200OK,
            Document($"{pupil.Name} · {request.Name}", request.Teacher, request.Token, body.ToString(), request, "/pupils"));
    }

    /// <summary>
    /// Sets a new password for a pupil of the class. The store call repeats the teacher and class
    /// next to the pupil's id, and its false result is answered as not found.
    /// </summary>
    private async Task ResetPassword(ClassRequest request)
    {
        if (PupilOf(request) is not { } pupil)
        {
            await NotFound(request.Context, request.Teacher);
            return;
        }
        // Taken as typed, without trimming, so spaces at either end are part of the password and
        // count towards its length.
        string password = request.Form!["password"].ToString();
        // Repeats the form's browser checks on the server: 3 characters are refused, 4 are
        // accepted. The message spells out 4 to 128, so a change of the limits needs a change of
        // the text.
        if (request.Form["confirm"] != "yes" || password.Length is < 4 or > MaxPasswordLength)
        {
            await Refuse(request, pupil, "비밀번호는 4~128자로 적고, 확인 칸에 표시해 주세요.", "Give a password of 4 to 128 characters and tick the box.");
            return;
        }
        if (!Teachers.ResetPupilPassword(request.Teacher, request.Grade, request.ClassNumber, pupil.Id, password))
        {
            await NotFound(request.Context, request.Teacher);
            return;
        }
        // The entry names the login ID and the class but leaves the password out.
        Teachers.Audit(request.Teacher, $"reset the password of {pupil.LoginId} ({request.Name})");
        Redirect(request.Context, $"{request.Base}/pupil/{pupil.Id}?done=password");
    }

    /// <summary>
    /// Serves both directions of the switch, so a change here affects disabling and enabling alike.
    /// </summary>
    private async Task SetDisabled(ClassRequest request, bool disabled)
    {
        if (PupilOf(request) is not { } pupil)
        {
            await NotFound(request.Context, request.Teacher);
            return;
        }
        if (disabled && request.Form!["confirm"] != "yes")
        {
            await Refuse(request, pupil, "확인 칸에 표시해 주세요.", "Tick the box to confirm.");
            return;
        }
        // There are two ways to fail: false means the pupil was not found, while an AdminException
        // means the store refused, which the Korean text explains as another pupil having the same
        // number.
        try
        {
            if (!Teachers.SetPupilDisabled(request.Teacher, request.Grade, request.ClassNumber, pupil.Id, disabled))
            {
                await NotFound(request.Context, request.Teacher);
                return;
            }
        }
        catch (AdminException e)
        {
            await Refuse(request, pupil, "같은 번호의 다른 학생이 있어 다시 쓰게 할 수 없습니다.", e.Message);
            return;
        }
        Teachers.Audit(request.Teacher, $"{(disabled ? "disabled" : "enabled")} {pupil.LoginId} ({request.Name})");
        Redirect(request.Context, $"{request.Base}/pupil/{pupil.Id}?done={(disabled ? "disabled" : "enabled")}");
    }

    /// <summary>
    /// Answers 400 with a short page instead of drawing the pupil's page again, so no results are
    /// queried; the teacher goes back by the link and fills in the form anew.
    /// </summary>
    private Task Refuse(ClassRequest request, ClassPupil pupil, string korean, string english)
    {
        var body = Message(false, korean, english) +
                   $"<p><a class=\"button\" href=\"{request.Base}/pupil/{pupil.Id}\">{Html.Ko("돌아가기", "Back")}</a></p>";
        return Write(request.Context, StatusCodes.Status400BadRequest, Document(pupil.Name, request.Teacher, request.Token, body, request, "/pupils"));
    }
}
