using System.Globalization;
using SchoolServer.Security;
using SchoolServer.Storage;
using Vellora.Protocol;

namespace SchoolServer.Api;

/// <summary>
/// The game API below "/api/": form posts answered with JSON. Outcomes travel in "code" inside an
/// HTTP 200 reply, because the game retries every HTTP error status at once up to 60 times;
/// only transport-level faults (unknown path, wrong method, not a form or a broken one, oversized
/// body or headers) get an HTTP error status with the <see cref="ErrorJson"/> body.
/// </summary>
internal sealed class GameApi(ISchoolStore store, LoginThrottle throttle, ILogger<GameApi> logger)
{
    private const int MaxLoginIdLength = AdminRules.MaxTextLength;
    private const int MaxPasswordLength = 128;
    // The game sends at most six fields per request, all with short names.
    private const int MaxFormValues = 32;
    private const int MaxFieldNameLength = 64;

    /// <summary>Maps the six endpoints.</summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(GameContract.ApiRoot + ApiPaths.Login, (HttpContext c, GameApi a) => a.Login(c));
        routes.MapPost(GameContract.ApiRoot + ApiPaths.UserInfo, (HttpContext c, GameApi a) => a.UserInfo(c));
        routes.MapPost(GameContract.ApiRoot + ApiPaths.SaveProgress, (HttpContext c, GameApi a) => a.SaveProgress(c));
        routes.MapPost(GameContract.ApiRoot + ApiPaths.GameOver, (HttpContext c, GameApi a) => a.GameOver(c));
        routes.MapPost(GameContract.ApiRoot + ApiPaths.SaveStars, (HttpContext c, GameApi a) => a.SaveStars(c));
        routes.MapPost(GameContract.ApiRoot + ApiPaths.GetStars, (HttpContext c, GameApi a) => a.GetStars(c));
    }

    private async Task Login(HttpContext context)
    {
        var form = await ReadForm(context, FormFields.GameNo);
        if (form is null) return;
        if (!form.TryText(FormFields.LoginId, out string loginId) || !form.TryText(FormFields.LoginPw, out string password))
        {
            await GameReply.Write(context, ReplyCodes.BadRequest, GameMessages.BadRequest);
            return;
        }
        loginId = loginId.Trim();
        var address = context.Connection.RemoteIpAddress;
        if (!await throttle.TryAttemptAsync(address, loginId))
        {
            logger.LogWarning("login attempts over the limit from {Address}", address);
            await GameReply.Write(context, ReplyCodes.Refused, GameMessages.TooManyAttempts);
            return;
        }

        var account = loginId.Length is > 0 and <= MaxLoginIdLength ? await store.FindLoginAsync(loginId) : null;
        // Always run the hash check (note the single '&'), so no answer comes faster than another.
        bool valid = password.Length <= MaxPasswordLength & Secrets.VerifyPassword(account?.PasswordHash, password, out bool rehash);
        if (!valid || account is null)
        {
            await throttle.RecordFailureAsync(address);
            logger.LogInformation("login refused: wrong credentials");
            await GameReply.Write(context, ReplyCodes.Refused, GameMessages.WrongCredentials);
            return;
        }
        if (account.IsDisabled)
        {
            await GameReply.Write(context, ReplyCodes.Fatal, GameMessages.Disabled);
            return;
        }
        string sessionId = await store.CreateSessionAsync(account.Id, rehash ? Secrets.HashPassword(password) : null);
        logger.LogInformation("user {UserId} signed in", account.Id);
        await GameReply.Write(context, ReplyCodes.Ok, null, data => data.WriteString(ReplyFields.Uuid, sessionId), null);
    }

    private async Task UserInfo(HttpContext context)
    {
        var form = await ReadForm(context, FormFields.GameNo, FormFields.Uuid);
        if (form is null) return;
        var (outcome, user) = await store.OpenSessionAsync(form.Text(FormFields.Uuid));
        if (outcome != GameOutcome.Ok || user is null)
        {
            // The game shows code -1 in a popup and quits; every refusal here takes that form.
            await GameReply.Write(context, ReplyCodes.Refused, outcome == GameOutcome.Disabled ? GameMessages.Disabled : GameMessages.NoSession);
            return;
        }
        string uuid = form.Text(FormFields.Uuid);
        await GameReply.Write(context, ReplyCodes.Ok, null,
            data =>
            {
                data.WriteString(ReplyFields.UserNo, user.UserNo);
                data.WriteString(ReplyFields.Uuid, uuid);
                data.WriteBoolean(ReplyFields.IsGuest, user.IsGuest);
                // Who is playing, for the lobby's greeting, and the class's grade, for the stage choice; a guest has neither.
                if (!user.IsGuest)
                {
                    data.WriteString(ReplyFields.Name, user.Name);
                    data.WriteNumber(ReplyFields.Grade, user.Grade);
                }
            },
            top =>
            {
                if (user.ClosedStart is not null && user.ClosedEnd is not null)
                {
                    top.WriteString(ReplyFields.StartTime, user.ClosedStart);
                    top.WriteString(ReplyFields.EndTime, user.ClosedEnd);
                }
                top.WriteNumber(ReplyFields.LastGrade, user.LastGrade);
                top.WriteNumber(ReplyFields.LastStage, user.LastStage);
            });
    }

    private async Task SaveProgress(HttpContext context)
    {
        var form = await ReadForm(context, FormFields.GameNo, FormFields.Uuid, FormFields.UserNo);
        if (form is null) return;
        if (!form.TryRange(FormFields.Grade, 1, GameContract.Choices, out int grade) || !form.TryRange(FormFields.StageNum, 1, GameContract.Choices, out int stage) ||
            !form.TryRange(FormFields.Level, 1, GameContract.Choices, out int level))
        {
            await GameReply.Write(context, ReplyCodes.BadRequest, GameMessages.BadRequest);
            return;
        }
        var quizzes = StageQuizzes.TryParse(form.TryText(FormFields.Quizzes, out string text) ? text : null);
        await Answer(context, await store.SaveStageResultAsync(form.Text(FormFields.Uuid), form.Text(FormFields.UserNo), grade, stage, level, quizzes));
    }

    private async Task GameOver(HttpContext context)
    {
        var form = await ReadForm(context, FormFields.GameNo, FormFields.Uuid, FormFields.UserNo);
        if (form is null) return;
        await Answer(context, await store.ReportSessionAsync(form.Text(FormFields.Uuid), form.Text(FormFields.UserNo)));
    }

    private async Task SaveStars(HttpContext context)
    {
        var form = await ReadForm(context, FormFields.GameId, FormFields.Uuid, FormFields.StarData);
        if (form is null) return;
        if (!StarGrid.TryParse(form.Text(FormFields.StarData), out var upload, out string? reason))
        {
            logger.LogInformation("star document refused: {Reason}", LogText.Safe(reason));
            await GameReply.Write(context, ReplyCodes.BadRequest, GameMessages.BadStarData);
            return;
        }
        await Answer(context, await store.MergeStarsAsync(form.Text(FormFields.Uuid), upload));
    }

    private async Task GetStars(HttpContext context)
    {
        var form = await ReadForm(context, FormFields.GameId, FormFields.Uuid);
        if (form is null) return;
        var (outcome, content) = await store.ReadStarsAsync(form.Text(FormFields.Uuid));
        if (outcome != GameOutcome.Ok)
        {
            await Answer(context, outcome);
            return;
        }
        await GameReply.Write(context, ReplyCodes.Ok, null, data => data.WriteString(ReplyFields.ProgDetailContent, content), null);
    }

    private static Task Answer(HttpContext context, GameOutcome outcome) => outcome switch
    {
        GameOutcome.Ok => GameReply.Write(context, ReplyCodes.Ok),
        GameOutcome.WrongUser => GameReply.Write(context, ReplyCodes.Refused, GameMessages.WrongUser),
        GameOutcome.Guest => GameReply.Write(context, ReplyCodes.Refused, GameMessages.Guest),
        GameOutcome.Disabled => GameReply.Write(context, ReplyCodes.Fatal, GameMessages.Disabled),
        _ => GameReply.Write(context, ReplyCodes.Refused, GameMessages.NoSession),
    };

    /// <summary>
    /// Reads the form and checks the fields every request of the path must carry: present, and the
    /// game number (first in the list) equal to <see cref="GameContract.GameNumber"/>. Returns null after answering when they are not.
    /// </summary>
    private static async Task<GameForm?> ReadForm(HttpContext context, string gameField, params string[] required)
    {
        if (!context.Request.HasFormContentType)
        {
            await ErrorJson.Write(context, StatusCodes.Status415UnsupportedMediaType);
            return null;
        }
        IFormCollection fields;
        try
        {
            fields = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException)
        {
            // The reader's own length limits lie beyond the body limit (see FormOptions in the host),
            // so what it refuses is a broken form: a NUL character, a multipart type without a boundary.
            await ErrorJson.Write(context, StatusCodes.Status400BadRequest);
            return null;
        }
        catch (IOException e) when (e is not BadHttpRequestException && !context.RequestAborted.IsCancellationRequested)
        {
            // A multipart body that ends before its closing boundary. A body over the size limit or cut
            // off by the client is the server's BadHttpRequestException, answered with its own status.
            await ErrorJson.Write(context, StatusCodes.Status400BadRequest);
            return null;
        }
        if (fields.Sum(field => field.Value.Count) + fields.Files.Count > MaxFormValues || fields.Keys.Any(key => key.Length > MaxFieldNameLength))
        {
            await ErrorJson.Write(context, StatusCodes.Status413PayloadTooLarge);
            return null;
        }
        var form = new GameForm(fields);
        if (!form.TryText(gameField, out string game) || required.Any(name => !form.TryText(name, out _)) ||
            !int.TryParse(game, NumberStyles.None, CultureInfo.InvariantCulture, out int gameNumber))
        {
            await GameReply.Write(context, ReplyCodes.BadRequest, GameMessages.BadRequest);
            return null;
        }
        if (gameNumber != GameContract.GameNumber)
        {
            await GameReply.Write(context, ReplyCodes.Fatal, GameMessages.WrongGame);
            return null;
        }
        return form;
    }
}
