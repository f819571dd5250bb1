using System.Globalization;
using SchoolServer.Security;
using SchoolServer.Storage;

namespace SchoolServer.Api;

/// <summary>
/// The game API below "/api/": form posts answered with JSON. Outcomes travel in "code" inside an
/// HTTP 200 reply, because the game retries every HTTP error status at once up to 60 times;
/// only transport-level faults (unknown path, wrong method, not a form or a broken one, oversized
/// body or headers) get an HTTP error status with the <see cref="ErrorJson"/> body.
/// </summary>
internal sealed class GameApi(ISchoolStore store, LoginThrottle throttle, ILogger<GameApi> logger)
{
    /// <summary>The number of this game on the server, sent as "gameNo" or "gameId".</summary>
    public const int GameNumber = 4;

    private const int MaxLoginIdLength = AdminRules.MaxTextLength;
    private const int MaxPasswordLength = 128;
    // The game sends at most six fields per request, all with short names.
    private const int MaxFormValues = 32;
    private const int MaxFieldNameLength = 64;

    /// <summary>Maps the six endpoints.</summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup("/api/game");
        api.MapPost("/login", (HttpContext c, GameApi a) => a.Login(c));
        api.MapPost("/userInfo", (HttpContext c, GameApi a) => a.UserInfo(c));
        api.MapPost("/prog/save", (HttpContext c, GameApi a) => a.SaveProgress(c));
        api.MapPost("/over", (HttpContext c, GameApi a) => a.GameOver(c));
        api.MapPost("/prog/detail/save", (HttpContext c, GameApi a) => a.SaveStars(c));
        api.MapPost("/get/prog/detail", (HttpContext c, GameApi a) => a.GetStars(c));
    }

    private async Task Login(HttpContext context)
    {
        var form = await ReadForm(context, "gameNo");
        if (form is null) return;
        if (!form.TryText("loginId", out string loginId) || !form.TryText("loginPw", out string password))
        {
            await GameReply.Write(context, GameCodes.BadRequest, GameMessages.BadRequest);
            return;
        }
        loginId = loginId.Trim();
        var address = context.Connection.RemoteIpAddress;
        if (!await throttle.TryAttemptAsync(address, loginId))
        {
            logger.LogWarning("login attempts over the limit from {Address}", address);
            await GameReply.Write(context, GameCodes.Refused, GameMessages.TooManyAttempts);
            return;
        }

        var account = loginId.Length is > 0 and <= MaxLoginIdLength ? await store.FindLoginAsync(loginId) : null;
        // Always run the hash check (note the single '&'), so no answer comes faster than another.
        bool valid = password.Length <= MaxPasswordLength & Secrets.VerifyPassword(account?.PasswordHash, password, out bool rehash);
        if (!valid || account is null)
        {
            await throttle.RecordFailureAsync(address);
            logger.LogInformation("login refused: wrong credentials");
            await GameReply.Write(context, GameCodes.Refused, GameMessages.WrongCredentials);
            return;
        }
        if (account.IsDisabled)
        {
            await GameReply.Write(context, GameCodes.Fatal, GameMessages.Disabled);
            return;
        }
        string sessionId = await store.CreateSessionAsync(account.Id, rehash ? Secrets.HashPassword(password) : null);
        logger.LogInformation("user {UserId} signed in", account.Id);
        await GameReply.Write(context, GameCodes.Ok, null, data => data.WriteString("uuid", sessionId), null);
    }

    private async Task UserInfo(HttpContext context)
    {
        var form = await ReadForm(context, "gameNo", "uuid");
        if (form is null) return;
        var (outcome, user) = await store.OpenSessionAsync(form.Text("uuid"));
        if (outcome != GameOutcome.Ok || user is null)
        {
            // The game shows code -1 in a popup and quits; every refusal here takes that form.
            await GameReply.Write(context, GameCodes.Refused, outcome == GameOutcome.Disabled ? GameMessages.Disabled : GameMessages.NoSession);
            return;
        }
        string uuid = form.Text("uuid");
        await GameReply.Write(context, GameCodes.Ok, null,
            data =>
            {
                data.WriteString("userNo", user.UserNo);
                data.WriteString("uuid", uuid);
                data.WriteBoolean("isGuest", user.IsGuest);
                // Who is playing, for the lobby's greeting, and the class's grade, for the stage choice; a guest has neither.
                if (!user.IsGuest)
                {
                    data.WriteString("name", user.Name);
                    data.WriteNumber("grade", user.Grade);
                }
            },
            top =>
            {
                if (user.ClosedStart is not null && user.ClosedEnd is not null)
                {
                    top.WriteString("startTime", user.ClosedStart);
                    top.WriteString("endTime", user.ClosedEnd);
                }
                top.WriteNumber("lastGrade", user.LastGrade);
                top.WriteNumber("lastStage", user.LastStage);
            });
    }

    private async Task SaveProgress(HttpContext context)
    {
        var form = await ReadForm(context, "gameNo", "uuid", "userNo");
        if (form is null) return;
        if (!form.TryRange("grade", 1, 6, out int grade) || !form.TryRange("stageNum", 1, 6, out int stage) ||
            !form.TryRange("level", 1, 6, out int level))
        {
            await GameReply.Write(context, GameCodes.BadRequest, GameMessages.BadRequest);
            return;
        }
        await Answer(context, await store.SaveStageResultAsync(form.Text("uuid"), form.Text("userNo"), grade, stage, level));
    }

    private async Task GameOver(HttpContext context)
    {
        var form = await ReadForm(context, "gameNo", "uuid", "userNo");
        if (form is null) return;
        await Answer(context, await store.ReportSessionAsync(form.Text("uuid"), form.Text("userNo")));
    }

    private async Task SaveStars(HttpContext context)
    {
        var form = await ReadForm(context, "gameId", "uuid", "starData");
        if (form is null) return;
        if (!StarDocument.TryParse(form.Text("starData"), out var upload, out string? reason))
        {
            logger.LogInformation("star document refused: {Reason}", LogText.Safe(reason));
            await GameReply.Write(context, GameCodes.BadRequest, GameMessages.BadStarData);
            return;
        }
        await Answer(context, await store.MergeStarsAsync(form.Text("uuid"), upload));
    }

    private async Task GetStars(HttpContext context)
    {
        var form = await ReadForm(context, "gameId", "uuid");
        if (form is null) return;
        var (outcome, content) = await store.ReadStarsAsync(form.Text("uuid"));
        if (outcome != GameOutcome.Ok)
        {
            await Answer(context, outcome);
            return;
        }
        await GameReply.Write(context, GameCodes.Ok, null, data => data.WriteString("progDetailContent", content), null);
    }

    private static Task Answer(HttpContext context, GameOutcome outcome) => outcome switch
    {
        GameOutcome.Ok => GameReply.Write(context, GameCodes.Ok),
        GameOutcome.WrongUser => GameReply.Write(context, GameCodes.Refused, GameMessages.WrongUser),
        GameOutcome.Guest => GameReply.Write(context, GameCodes.Refused, GameMessages.Guest),
        GameOutcome.Disabled => GameReply.Write(context, GameCodes.Fatal, GameMessages.Disabled),
        _ => GameReply.Write(context, GameCodes.Refused, GameMessages.NoSession),
    };

    /// <summary>
    /// Reads the form and checks the fields every request of the path must carry: present, and the
    /// game number (first in the list) equal to 4. Returns null after answering when they are not.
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
            await GameReply.Write(context, GameCodes.BadRequest, GameMessages.BadRequest);
            return null;
        }
        if (gameNumber != GameNumber)
        {
            await GameReply.Write(context, GameCodes.Fatal, GameMessages.WrongGame);
            return null;
        }
        return form;
    }
}
