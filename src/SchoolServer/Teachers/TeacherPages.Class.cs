/*
 * Builds the class-wide views of a teacher's class: a sortable grid of stars per pupil and stage,
 * a table of the quizzes answered wrong, and a CSV download for each. The handlers take a
 * ClassRequest that already holds the teacher, the class and its pupils, work out their rows, then
 * pass a finished document or a writer callback to the shared output helpers. Sort column and
 * period come from the query string and are checked against fixed lists, so an unknown value falls
 * back to a default instead of failing. The word page and its CSV use the same period rule and the
 * same query, so they count the same results.
 */
using System.Globalization;
using SchoolServer.Admin;
using SchoolServer.Storage;
using Vellora.Protocol;

namespace SchoolServer.Teachers;

internal sealed partial class TeacherPages
{
    /// <summary>
    /// The sort values the grid accepts. The stage keys s1 to s6 are written out while the grid
    /// draws columns up to StarGrid.Stages, so the two must change together: a stage without a key
    /// here would sort by number when its header is clicked.
    /// </summary>
    private static readonly string[] s_sortKeys = ["number", "name", "s1", "s2", "s3", "s4", "s5", "s6", "total", "last"];

    /// <summary>The class's grid: pupils × stages with each stage's levels folded into small stars, totals, last play; sortable by any column.</summary>
    private Task ClassGrid(ClassRequest request)
    {
        var query = request.Context.Request.Query;
        // A missing, unknown or repeated parameter is not in the list and becomes "number". The
        // key switch below relies on this check, since it turns the character after 's' straight
        // into an array index.
        string sort = s_sortKeys.Contains(query["sort"].ToString()) ? query["sort"].ToString() : "number";
        bool descending = query["dir"] == "desc";
        int grade = request.Grade;
        // Stars is indexed from zero by grade, stage and level, while the page counts from 1,
        // hence each - 1. Levels with 3, 2 and 0 stars give a stage total of 5.
        int StageTotal(ClassPupil p, int s) => Enumerable.Range(1, StarGrid.Levels).Sum(l => p.Stars[grade - 1, s - 1, l - 1]);
        int Total(ClassPupil p) => TeacherStore.GradeTotal(p.Stars, grade);
        // Disabled pupils are left out of the rows and so out of the footer's sums too; the
        // progress CSV still receives them, with their flag.
        var pupils = request.Pupils.Where(p => !p.IsDisabled);
        // The list pattern splits "s4" into 's' and '4', and '4' - '0' gives stage 4. A pupil who
        // never played counts as 0, so they come first in ascending order and last in descending
        // order.
        Func<ClassPupil, IComparable> key = sort switch
        {
            "name" => p => p.Name,
            "total" => p => Total(p),
            "last" => p => p.LastPlayedAt ?? 0,
            ['s', var digit] => p => StageTotal(p, digit - '0'),
            _ => p => p.StudentNumber,
        };
        // Ties are broken by ascending student number in both directions, so pupils with equal
        // totals keep a steady order.
        var rows = (descending ? pupils.OrderByDescending(key) : pupils.OrderBy(key)).ThenBy(p => p.StudentNumber).ToList();

        string Header(string column, string korean, string english, string css = "")
        {
            bool sorted = column == sort;
            // The direction a click asks for. The sorted column flips; another column starts
            // ascending for number and name, and descending for stars and last play, so the
            // highest values come first. Sorted by total descending, the total header links to asc
            // and the name header to asc.
            string dir = sorted && !descending ? "desc" : column is "number" or "name" ? "asc" : sorted ? "asc" : "desc";
            string ariaSort = sorted ? $" aria-sort=\"{(descending ? "descending" : "ascending")}\"" : "";
            return $"<th class=\"{css}\"{ariaSort}><a href=\"?sort={column}&amp;dir={dir}\" class=\"{(sorted ? "sorted" + (descending ? "" : " up") : "")}\">" +
                   $"{Html.E(korean)}<span class=\"en\">{Html.E(english)}</span></a></th>";
        }

        var body = new Html();
        body.Raw(Done(request.Context));
        body.Raw($"<div class=\"actions\"><a class=\"button quiet\" href=\"{request.Base}/progress.csv\" download>{Html.Ko("progress.csv 내려받기", "Download")}</a>" +
                 $"<span class=\"muted\">{Html.Ko("별 칸을 누르면 레벨마다 별이 보입니다.", "Click a stage's stars to see each level.")}</span></div>");
        // On a projector the grid fits; on a narrow tablet it scrolls inside its panel rather than the page.
        body.Raw("<section class=\"panel scroll\"><table class=\"grid\"><colgroup><col class=\"no\"><col class=\"name\">");
        for (int s = 1; s <= StarGrid.Stages; s++) body.Raw("<col class=\"stage\">");
        body.Raw("<col class=\"total\"><col class=\"last\"></colgroup><thead><tr>");
        body.Raw(Header("number", "번호", "No.", "num")).Raw(Header("name", "이름", "Name"));
        for (int s = 1; s <= StarGrid.Stages; s++) body.Raw(Header("s" + s, $"스테이지 {s}", $"Stage {s}"));
        body.Raw(Header("total", "합계", "Total", "num")).Raw(Header("last", "마지막", "Last played"));
        body.Raw("</tr></thead><tbody>");
        foreach (var pupil in rows)
        {
            body.Raw($"<tr><td class=\"num\">{pupil.StudentNumber}</td><td><a href=\"{request.Base}/pupil/{pupil.Id}\">{Html.E(pupil.Name)}</a></td>");
            for (int s = 1; s <= StarGrid.Stages; s++)
            {
                body.Raw($"<td><details class=\"cell\"><summary title=\"{Html.E(pupil.Name)} · 스테이지 {s}\"><b>{StageTotal(pupil, s)}</b><span class=\"mini\">");
                // The closed cell shows one folded mark per level, the opened one three marks per
                // level. Both are already in the page, so opening a cell needs no further request.
                for (int l = 1; l <= StarGrid.Levels; l++) body.Raw(StarMarks.Folded(pupil.Stars[grade - 1, s - 1, l - 1], 15));
                body.Raw("</span></summary><div class=\"levels\">");
                for (int l = 1; l <= StarGrid.Levels; l++)
                    body.Raw($"<div><span>L{l}</span>{StarMarks.Level(pupil.Stars[grade - 1, s - 1, l - 1], 17)}</div>");
                body.Raw("</div></details></td>");
            }
            body.Raw($"<td class=\"num\"><b>{Total(pupil)}</b></td><td>{(pupil.LastPlayedAt is { } at ? Html.E(_days.Short(at)) : "<span class=\"muted\">–</span>")}</td></tr>");
        }
        // The four extra columns are number, name, total and last play; a column added to the grid
        // must be counted here too.
        if (rows.Count == 0)
            body.Raw($"<tr><td colspan=\"{StarGrid.Stages + 4}\" class=\"muted\">{Html.Ko("학생이 없습니다.", "No pupils yet.")}</td></tr>");
        body.Raw($"</tbody><tfoot><tr><td></td><td>{Html.Ko("합계", "Total")}</td>");
        for (int s = 1; s <= StarGrid.Stages; s++)
            body.Raw($"<td>{StarMarks.Mark(true, 18)} {rows.Sum(p => StageTotal(p, s))}</td>");
        body.Raw($"<td class=\"num\">{rows.Sum(Total)}</td><td></td></tr></tfoot></table></section>");
        return Write(request.Context, StatusCodes.Status200OK,
            Document($"{request.Name} 별 Stars", request.Teacher, request.Token, body.ToString(), request, ""));
    }

    /// <summary>The class's stars as CSV, in the columns of <c>admin progress --csv</c>.</summary>
    private Task ProgressCsv(ClassRequest request)
    {
        // Disabled pupils stay in this list, and IsDisabled goes along so that the report can tell
        // them apart.
        var pupils = request.Pupils.Select(p => new PupilProgress(p.StudentNumber, p.Name, p.LoginId, p.IsDisabled, p.Stars)).ToList();
        return WriteCsv(request.Context, $"progress-{request.Name}.csv", writer => ProgressReport.WriteCsv(pupils, request.Grade, writer));
    }

    /// <summary>
    /// The periods on offer, in days and in the order of the buttons; 0 stands for all results.
    /// </summary>
    private static readonly int[] s_periods = [7, 30, 0];

    private (int Days, long Since) Period(HttpContext context)
    {
        // NumberStyles.None refuses signs and spaces, so "-7", "abc" and a missing value, like an
        // unlisted 14, all end as 30.
        int days = int.TryParse(context.Request.Query["days"], NumberStyles.None, CultureInfo.InvariantCulture, out int d) && s_periods.Contains(d) ? d : 30;
        // Today counts as one of the days: for 7 the period starts 6 days back, at the start of
        // that day. For 0 the lower bound is 0 instead of a date.
        return (days, days == 0 ? 0 : _days.Start(_days.Today.AddDays(1 - days)));
    }

    /// <summary>The quizzes the class answered wrong most often over the chosen period.</summary>
    private Task Words(ClassRequest request)
    {
        var (days, since) = Period(request.Context);
        var lines = ResultStats.Words(Teachers.ClassResults(request.Teacher, request.Grade, request.ClassNumber, since), _quizzes.Value);
        // The full list is kept next to the filtered one because their difference gives the number
        // of words never missed, shown under the table.
        var missed = lines.Where(l => l.Wrong > 0).ToList();
        var body = new Html();
        body.Raw("<div class=\"actions\">");
        foreach (int option in s_periods)
        {
            string label = option == 0 ? Html.Ko("전체", "All") : Html.Ko($"최근 {option}일", $"Last {option} days");
            body.Raw($"<a class=\"button{(option == days ? "" : " quiet")}\" href=\"?days={option}\"{(option == days ? " aria-current=\"true\"" : "")}>{label}</a>");
        }
        // The link carries the chosen days, so the download covers the period on screen.
        body.Raw($"<a class=\"button quiet\" href=\"{request.Base}/words.csv?days={days}\" download>{Html.Ko("words.csv 내려받기", "Download")}</a></div>");
        body.Raw("<section class=\"panel\">");
        if (missed.Count == 0)
            body.Raw($"<p class=\"muted\">{Html.Ko("이 기간에 틀린 단어가 없습니다.", "No word was answered wrong in this period.")}</p>");
        else
        {
            body.Raw($"<table><thead><tr><th>{Html.Ko("문제", "Question")}</th><th>{Html.Ko("정답", "Answer")}</th><th class=\"num\">{Html.Ko("나온 횟수", "Asked")}</th>" +
                     $"<th class=\"num\">{Html.Ko("틀린 횟수", "Wrong")}</th><th>{Html.Ko("틀린 비율", "Share wrong")}</th></tr></thead><tbody>");
            foreach (var line in missed)
            {
                // The cast keeps the division from being cut to a whole number: 3 wrong of 4 asked
                // gives 0.75, shown as a whole percentage. The check for zero avoids dividing 0 by
                // 0.
                double share = line.Asked == 0 ? 0 : (double)line.Wrong / line.Asked;
                body.Raw($"<tr><td><b>{Html.E(line.Question)}</b></td><td>{Html.E(line.Answer)}</td><td class=\"num\">{line.Asked}</td>" +
                         $"<td class=\"num\"><b>{line.Wrong}</b></td><td>{Charts.Share(share, "#F27A4B")} {share:P0}</td></tr>");
            }
            body.Raw("</tbody></table>");
        }
        int alwaysRight = lines.Count - missed.Count;
        if (alwaysRight > 0)
            body.Raw($"<p class=\"muted\">{Html.Ko($"다른 {alwaysRight}개 단어는 모두 맞혔습니다.", $"{alwaysRight} other words were always answered right.")}</p>");
        body.Raw("</section>");
        return Write(request.Context, StatusCodes.Status200OK,
            Document($"{request.Name} 틀린 단어 Words", request.Teacher, request.Token, body.ToString(), request, "/words"));
    }

    /// <summary>Every quiz answered in the period as CSV: question, answer, times asked, times wrong.</summary>
    private Task WordsCsv(ClassRequest request)
    {
        var (_, since) = Period(request.Context);
        var lines = ResultStats.Words(Teachers.ClassResults(request.Teacher, request.Grade, request.ClassNumber, since), _quizzes.Value);
        // Unlike the page, the file also keeps the quizzes that were never answered wrong.
        return WriteCsv(request.Context, $"words-{request.Name}.csv", writer =>
        {
            writer.WriteLine("question,answer,asked,wrong");
            foreach (var line in lines)
                writer.WriteLine(string.Join(',', CsvText.Field(line.Question), CsvText.Field(line.Answer),
                    line.Asked.ToString(CultureInfo.InvariantCulture), line.Wrong.ToString(CultureInfo.InvariantCulture)));
        });
    }
}
