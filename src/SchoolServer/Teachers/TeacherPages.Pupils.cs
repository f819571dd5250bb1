/*
 * Lists a class's pupils and lets the teacher add one, import many from a CSV file or export the
 * list. One page renderer draws the list and both forms, for the plain view as well as for errors
 * and import results, with the status and message handed in. Adding one pupil takes school and
 * class from the request and ends in a redirect, while an import takes them from each row, tests
 * them against the teacher's reach and answers with the page itself. Changes go through the store
 * first and are audited afterwards.
 */
using System.Globalization;
using SchoolServer.Admin;
using SchoolServer.Storage;

namespace SchoolServer.Teachers;

internal sealed partial class TeacherPages
{
    /// <summary>The class's pupils, with adding one, importing a CSV file and exporting the list.</summary>
    private Task Pupils(ClassRequest request) => PupilsPage(request, StatusCodes.Status200OK, Done(request.Context));

    /// <summary>
    /// Draws whatever list request.Pupils holds, so a caller that has changed the pupils must pass
    /// in a fresh list. The add form comes back empty after an error.
    /// </summary>
    private Task PupilsPage(ClassRequest request, int status, string message)
    {
        string token = $"<input type=\"hidden\" name=\"{TeacherAuth.TokenField}\" value=\"{Html.E(request.Token)}\">";
        var body = new Html();
        body.Raw(message);
        body.Raw($"<div class=\"actions\"><a class=\"button quiet\" href=\"{request.Base}/pupils.csv\" download>{Html.Ko("학생 명단 내려받기", "Export the class list")}</a></div>");
        body.Raw($"<section class=\"panel\"><table><thead><tr><th class=\"num\">{Html.Ko("번호", "No.")}</th><th>{Html.Ko("이름", "Name")}</th>" +
                 $"<th>{Html.Ko("아이디", "Login ID")}</th><th>{Html.Ko("상태", "Status")}</th></tr></thead><tbody>");
        // Disabled pupils are listed here, marked by a row class and a badge, so that a teacher
        // can still open their page and enable them.
        foreach (var pupil in request.Pupils)
            body.Raw($"<tr{(pupil.IsDisabled ? " class=\"disabled-pupil\"" : "")}><td class=\"num\">{pupil.StudentNumber}</td>" +
                     $"<td><a href=\"{request.Base}/pupil/{pupil.Id}\">{Html.E(pupil.Name)}</a></td><td>{Html.E(pupil.LoginId)}</td>" +
                     $"<td>{(pupil.IsDisabled ? $"<span class=\"badge off\">{Html.Ko("중지됨", "Disabled")}</span>" : $"<span class=\"badge\">{Html.Ko("사용 중", "Active")}</span>")}</td></tr>");
        if (request.Pupils.Count == 0)
            body.Raw($"<tr><td colspan=\"4\" class=\"muted\">{Html.Ko("학생이 없습니다.", "No pupils yet.")}</td></tr>");
        body.Raw("</tbody></table></section>");
        body.Raw($"""
            <section class="panel"><h2>{Html.Ko("학생 추가", "Add a pupil")}</h2>
            <form class="inline" method="post" action="{request.Base}/pupils/add">{token}
            <label>{Html.Ko("번호", "No.")}<input type="number" name="number" min="1" max="99" required></label>
            <label>{Html.Ko("이름", "Name")}<input type="text" name="name" required maxlength="{AdminRules.MaxTextLength}"></label>
            <label>{Html.Ko("아이디", "Login ID")}<input type="text" name="login" required maxlength="{AdminRules.MaxTextLength}" autocomplete="off"></label>
            <label>{Html.Ko("비밀번호", "Password")}<input type="text" name="password" required minlength="4" maxlength="{MaxPasswordLength}" autocomplete="off"></label>
            <button type="submit">{Html.Ko("추가", "Add")}</button></form></section>
            <section class="panel"><h2>{Html.Ko("CSV 파일로 여러 명 추가", "Import a CSV file")}</h2>
            <p class="muted">{Html.Ko("첫 줄", "Header")}: <code>login,password,name,school,grade,class,number</code></p>
            <form class="inline" method="post" action="{request.Base}/pupils/import" enctype="multipart/form-data">{token}
            <label>{Html.Ko("파일", "File")}<input type="file" name="file" accept=".csv,text/csv" required></label>
            <button type="submit">{Html.Ko("가져오기", "Import")}</button></form></section>
            """);
        return Write(request.Context, status, Document($"{request.Name} 학생 Pupils", request.Teacher, request.Token, body.ToString(), request, "/pupils"));
    }

    private async Task AddPupil(ClassRequest request)
    {
        var form = request.Form!;
        // NumberStyles.None allows digits only: "12" passes, while "-1", " 12" and an empty field
        // are refused.
        if (!int.TryParse(form["number"], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            await PupilsPage(request, StatusCodes.Status400BadRequest, Message(false, "번호를 숫자로 적어 주세요.", "The number must be a whole number."));
            return;
        }
        // School, grade and class come from the request and not from the form, so a changed form
        // cannot place the pupil elsewhere. Login and name are trimmed; the password is kept
        // exactly as typed.
        var pupil = new NewPupil(form["login"].ToString().Trim(), form["password"].ToString(), form["name"].ToString().Trim(),
            request.Teacher.School, request.Grade, request.ClassNumber, number);
        try
        {
            store.AddPupil(pupil);
        }
        catch (AdminException e)
        {
            await PupilsPage(request, StatusCodes.Status400BadRequest, Message(false, "학생을 추가하지 못했습니다.", e.Message));
            return;
        }
        // Runs only after the store accepted the pupil; a refusal returns above without an audit
        // entry.
        Teachers.Audit(request.Teacher, $"added pupil {pupil.LoginId} to {request.Name}");
        Redirect(request.Context, $"{request.Base}/pupils?done=added");
    }

    private async Task ImportPupils(ClassRequest request)
    {
        var file = request.Form!.Files.GetFile("file");
        // A missing file and an empty one get the same message, before anything is read.
        if (file is null || file.Length == 0)
        {
            await PupilsPage(request, StatusCodes.Status400BadRequest, Message(false, "CSV 파일을 골라 주세요.", "Choose a CSV file."));
            return;
        }
        byte[] bytes;
        // The whole upload is held in memory because CsvText.Decode takes the complete bytes. The
        // copy stops when the browser drops the request.
        using (var stream = new MemoryStream())
        {
            await file.CopyToAsync(stream, request.Context.RequestAborted);
            bytes = stream.ToArray();
        }
        var teacher = request.Teacher;
        // Tells the import why a row is refused, or null to accept it. The school is compared
        // without outer spaces or case, so " school a" matches "School A". It is tested first
        // because MaySee looks only at grade and class. A row may name any class this teacher may
        // see, not just the one on the page.
        string? Check(NewPupil pupil) =>
            !string.Equals(pupil.School.Trim(), teacher.School, StringComparison.OrdinalIgnoreCase) ? $"school '{pupil.School}' is not {teacher.School}"
            : !teacher.MaySee(pupil.Grade, pupil.ClassNumber) ? $"class {pupil.Grade}-{pupil.ClassNumber} is not yours"
            : null;
        int imported;
        List<string> rejected;
        try
        {
            (imported, rejected) = PupilImport.Import(store, CsvText.Decode(bytes), "the file", Check);
        }
        catch (AdminException e)
        {
            await PupilsPage(request, StatusCodes.Status400BadRequest, Message(false, "파일을 읽지 못했습니다.", e.Message));
            return;
        }
        // A file that yields neither accepted nor rejected rows leaves no audit entry.
        if (imported > 0 || rejected.Count > 0)
            Teachers.Audit(teacher, $"imported {imported} pupil(s) into {request.Name}, rejected {rejected.Count} row(s)");
        // request.Pupils was loaded before the import and lacks the new pupils, so the list is
        // read again; the old one serves if the store returns null.
        var pupils = Teachers.ClassPupils(teacher, request.Grade, request.ClassNumber) ?? request.Pupils;
        string message = Message(rejected.Count == 0, $"{imported}명을 추가했습니다. 받지 않은 줄: {rejected.Count}",
            $"Imported {imported} pupil(s); rejected {rejected.Count} row(s)");
        // The reasons can quote text from the uploaded file, such as a school name, so each is
        // encoded before it goes into the page.
        if (rejected.Count > 0)
            message += "<ul class=\"rejected\">" + string.Concat(rejected.Select(r => $"<li>{Html.E(r)}</li>")) + "</ul>";
        // Answers directly instead of redirecting, because the list of rejected rows would not fit
        // a done key. Accepted rows stay in even when others fail: 28 imported and 2 rejected
        // gives status 422 with two reasons listed.
        await PupilsPage(request with { Pupils = pupils }, rejected.Count == 0 ? StatusCodes.Status200OK : StatusCodes.Status422UnprocessableEntity, message);
    }

    /// <summary>The class list as CSV: the import's columns without the password, and whether the account is disabled.</summary>
    private Task PupilsCsv(ClassRequest request) => WriteCsv(request.Context, $"pupils-{request.Name}.csv", writer =>
    {
        // The header and the fields below must keep the same order. Text goes through
        // CsvText.Field, numbers are written in the invariant culture. School, grade and class are
        // the same on each line, since they come from the request.
        writer.WriteLine("login,name,school,grade,class,number,disabled");
        foreach (var pupil in request.Pupils)
            writer.WriteLine(string.Join(',', CsvText.Field(pupil.LoginId), CsvText.Field(pupil.Name), CsvText.Field(request.Teacher.School),
                request.Grade.ToString(CultureInfo.InvariantCulture), request.ClassNumber.ToString(CultureInfo.InvariantCulture),
                pupil.StudentNumber.ToString(CultureInfo.InvariantCulture), pupil.IsDisabled ? "yes" : "no"));
    });
}
