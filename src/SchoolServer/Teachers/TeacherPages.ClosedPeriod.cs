/*
 * Shows and changes the daily period in which pupils cannot play, for one class or for the whole
 * school. One page renderer serves both the plain view and a refused save, which differ only in
 * status and message. A save checks the teacher's reach and the confirmation first, then writes to
 * the store, records the change in the audit and redirects back to the view. The order matters,
 * because the store call is given a school and a class but no teacher who could be checked there.
 */
using SchoolServer.Storage;

namespace SchoolServer.Teachers;

internal sealed partial class TeacherPages
{
    /// <summary>The class's and the school's daily periods without play, and the form that changes them.</summary>
    private Task ClosedPeriod(ClassRequest request) => ClosedPeriodPage(request, StatusCodes.Status200OK, Done(request.Context));

    /// <summary>
    /// Reads the periods afresh on each call and fills the time fields from the stored class
    /// period, so after a refused save the form shows what is stored, not what was typed.
    /// </summary>
    private Task ClosedPeriodPage(ClassRequest request, int status, string message)
    {
        var periods = Teachers.ClosedPeriods(request.Teacher, request.Grade, request.ClassNumber)!;
        // A period needs both ends to be shown; with either one missing it reads as none.
        string Show(string? start, string? end) => start is null || end is null
            ? $"<span class=\"time muted\">{Html.Ko("없음", "None")}</span>"
            : $"<span class=\"time\">{Html.E(start)} – {Html.E(end)}</span>";
        // What the game is told at sign-in: the class's period, else the school's, else the server's default.
        var (effectiveStart, effectiveEnd) = SessionCheck.ClosedPeriod(periods.ClassStart ?? periods.SchoolStart, periods.ClassEnd ?? periods.SchoolEnd, options);
        var body = new Html();
        body.Raw(message);
        body.Raw("<div class=\"periods\">");
        body.Raw($"<section class=\"panel\"><h2>{Html.Ko("이 반", "This class")}</h2>{Show(periods.ClassStart, periods.ClassEnd)}</section>");
        body.Raw($"<section class=\"panel\"><h2>{Html.Ko("학교 전체", "Whole school")}</h2>{Show(periods.SchoolStart, periods.SchoolEnd)}</section>");
        body.Raw($"<section class=\"panel\"><h2>{Html.Ko("지금 적용", "In effect")}</h2>{Show(effectiveStart, effectiveEnd)}</section>");
        body.Raw("</div>");
        // The school option is drawn only for a teacher of the whole school. This shapes the form
        // alone; SaveClosedPeriod checks the posted scope again.
        string schoolChoice = request.Teacher.SeesWholeSchool
            ? $"<label class=\"check\"><input type=\"radio\" name=\"scope\" value=\"school\">{Html.Ko("학교 전체", "Whole school")}</label>"
            : "";
        // Both buttons submit this one form and differ only in the value of action, so the
        // confirmation tick is needed for removing a period as well as for setting one.
        body.Raw($"""
            <section class="panel"><h2>{Html.Ko("쉬는 시간 바꾸기", "Change the closed period")}</h2>
            <p class="muted">{Html.Ko("이 시간에는 게임을 할 수 없습니다. 22:00부터 06:00처럼 자정을 넘길 수 있습니다. 반의 시간이 학교 시간보다 먼저입니다.", "No play in this daily period; 22:00 to 06:00 spans midnight. A class's period comes before the school's.")}</p>
            <form class="inline" method="post" action="{request.Base}/closed-period">
            <input type="hidden" name="{TeacherAuth.TokenField}" value="{Html.E(request.Token)}">
            <label>{Html.Ko("시작", "Start")}<input type="time" name="start" value="{Html.E(periods.ClassStart ?? "")}"></label>
            <label>{Html.Ko("끝", "End")}<input type="time" name="end" value="{Html.E(periods.ClassEnd ?? "")}"></label>
            <label class="check"><input type="radio" name="scope" value="class" checked>{Html.Ko("이 반", "This class")}</label>{schoolChoice}
            <label class="check"><input type="checkbox" name="confirm" value="yes" required>{Html.Ko("학생들이 이 시간에 놀 수 없게 됩니다", "Yes, pupils cannot play then")}</label>
            <button type="submit" name="action" value="set">{Html.Ko("저장", "Save")}</button>
            <button type="submit" name="action" value="clear" class="quiet">{Html.Ko("없애기", "Remove")}</button>
            </form></section>
            """);
        return Write(request.Context, status, Document($"{request.Name} 쉬는 시간 Closed period", request.Teacher, request.Token, body.ToString(), request, "/closed-period"));
    }

    /// <summary>Sets or clears the class's (or, for a teacher of the whole school, the school's) closed period, by the rules of <c>set-closed-period</c>.</summary>
    private async Task SaveClosedPeriod(ClassRequest request)
    {
        var form = request.Form!;
        // Only the exact values "clear" and "school" switch behaviour; anything else, or a missing
        // field, means setting the period of this class.
        bool clear = form["action"] == "clear", school = form["scope"] == "school";
        if (school && !request.Teacher.SeesWholeSchool)
        {
            await NotFound(request.Context, request.Teacher);
            return;
        }
        // The required attribute works only in the browser, so the tick is checked here before
        // anything is stored.
        if (form["confirm"] != "yes")
        {
            await ClosedPeriodPage(request, StatusCodes.Status400BadRequest, Message(false, "확인 칸에 표시해 주세요.", "Tick the box to confirm."));
            return;
        }
        // Null for both ends tells the store to clear the period. An empty field on a set stays an
        // empty string, so it is not taken for a removal.
        string? start = clear ? null : form["start"].ToString().Trim(), end = clear ? null : form["end"].ToString().Trim();
        try
        {
            // Null grade and class make this the school's own period instead of a class's.
            store.SetClosedPeriod(request.Teacher.School, school ? null : request.Grade, school ? null : request.ClassNumber, start, end);
        }
        catch (AdminException e)
        {
            await ClosedPeriodPage(request, StatusCodes.Status400BadRequest, Message(false, "시작과 끝을 모두 시:분으로 적어 주세요 (예: 09:00).", e.Message));
            return;
        }
        string what = school ? "the school" : "class " + request.Name;
        // Reached only when the store accepted the change, so a refused period leaves no audit
        // entry. A set for the school from 22:00 to 06:00 is recorded as "set the closed period of
        // the school to 22:00-06:00".
        Teachers.Audit(request.Teacher, clear ? $"removed the closed period of {what}" : $"set the closed period of {what} to {start}-{end}");
        Redirect(request.Context, $"{request.Base}/closed-period?done={(clear ? "period-cleared" : "period-set")}");
    }
}
