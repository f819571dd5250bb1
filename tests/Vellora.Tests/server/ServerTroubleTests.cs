/*
 * Drives the connection to the school server through bad replies, redirects and error statuses,
 * and checks what each leaves behind: a refusal text, the kind of the last failure, or a message
 * on the login panel. A test scripts a reply by path, starts a flow, steps frames until that flow
 * ends, and then reads NetworkManager. Its state is static, so the engine helper resets it before
 * the constructor fills it in and again on disposal. The last theory sends no request and checks
 * the address rule by itself.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.server;

/// <summary>
/// A school network that misbehaves: saves the server refuses, replies the sign-in cannot read, redirects, replies
/// too large, and what the one-line message makes of each.
/// </summary>
[Collection(DataInfoCollection.Name)]
public sealed class ServerTroubleTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the reset inside the engine comes
    /// first and the values set below survive it.
    /// </summary>
    private readonly ServerTestEngine _engine = new();
    private readonly ScriptedGameServer _server = ScriptedGameServer.Start();

    public ServerTroubleTests()
    {
        NetworkManager.serverUrl = _server.Url;
        // StepUntil steps frames of zero seconds unless told otherwise, so engine time stands
        // still; a retry pause longer than zero would never end and the wait would time out.
        NetworkManager.Configure(new NetworkSettings { RetryFirstDelaySeconds = 0f });
        NetworkManager.userNo = "u1";
        NetworkManager.uuid = "s1";
    }

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// The expected text is the path plus a reason: the code, followed by the error text if the
    /// reply carries one. Valid JSON that is not an object, such as [1], gets the same reason as
    /// HTML. A null refusal stands for a saved result.
    /// </summary>
    [Theory]
    [InlineData("""{"code":-1,"error":"저장 실패"}""", "game/prog/save: code -1: 저장 실패")]
    [InlineData("""{"code":0}""", "game/prog/save: code 0")]
    [InlineData("<html>busy</html>", "game/prog/save: the reply is not a JSON object")]
    [InlineData("[1]", "game/prog/save: the reply is not a JSON object")]
    [InlineData("""{"code":1}""", null)]
    public void A_stage_result_is_saved_only_by_a_reply_with_code_1(string reply, string? refusal)
    {
        _server.Answer("game/prog/save", reply);
        var seen = new List<string>();
        // Subscribed before the request starts, so the count below covers the whole flow.
        NetworkManager.ResultNotSaved += seen.Add;

        var lines = LogCapture.Run(() =>
        {
            NetworkManager.StageClear(3, 1, 1);
            ServerTestEngine.StepUntil(() => NetworkManager.RequestsUnderWay == 0, "the reply");
        });

        Assert.Equal(refusal, NetworkManager.ResultRefusal);
        Assert.Equal(refusal == null ? 0 : 1, seen.Count);
        // The refusal has to stand on the same log line as "did not save". The "?" merely keeps
        // Contains from being given null in the saved case, where no such line is expected.
        Assert.Equal(refusal != null, lines.Any(line => line.Contains("did not save") && line.Contains(refusal ?? "?")));
    }

    [Fact]
    public void A_refused_star_upload_is_a_result_not_saved_too()
    {
        _server.Answer(StarDataManager.sendPath, """{"code":-1,"error":"no"}""");

        // The grid is empty after the reset, so three stars are a new record and cause an upload.
        StarDataManager.Instance.CheckNewRecord(0, 0, 0, 3);
        ServerTestEngine.StepUntil(() => NetworkManager.RequestsUnderWay == 0, "the upload's reply");

        Assert.Equal(StarDataManager.sendPath + ": code -1: no", NetworkManager.ResultRefusal);
    }

    [Fact]
    public void A_redirect_to_another_server_is_not_followed_nor_tried_again_and_the_result_is_not_saved()
    {
        using var elsewhere = ScriptedGameServer.Start();
        _server.Redirect("game/prog/save", elsewhere.Url + "/api/game/prog/save");

        NetworkManager.StageClear(3, 1, 1);
        ServerTestEngine.StepUntil(() => NetworkManager.RequestsUnderWay == 0, "the request to end");
        // Retries have no pause here, so a wrongly repeated or followed request would show up
        // during these extra frames, before the counts are read.
        ServerTestEngine.Settle();

        Assert.Empty(elsewhere.Posts);
        Assert.Equal(1, _server.Count("game/prog/save"));
        Assert.Equal(WebRequestFailure.Redirect, NetworkManager.LastFailure?.Kind);
        Assert.StartsWith("game/prog/save: the server redirected game/prog/save", NetworkManager.ResultRefusal);
    }

    [Fact]
    public void A_redirect_on_the_same_server_is_followed_with_the_form()
    {
        // Status 307 keeps the method and body, so the login form has to arrive at the second path
        // unchanged. The constructor set uuid to "s1"; seeing "s9" therefore proves that the
        // redirected reply was handled.
        _server.Redirect("game/login", _server.Url + "/api/game/login2", status: 307);
        _server.Answer("game/login2", """{"code":1,"data":{"uuid":"s9"}}""");

        NetworkManager.AndroidLogin(true);
        ServerTestEngine.StepUntil(() => NetworkManager.uuid == "s9", "the login");

        Assert.Equal("guest", _server.Posts.Single(p => p.Path == "game/login2").Field("loginId"));
    }

    [Fact]
    public void A_reply_over_the_size_limit_is_a_failed_request_that_never_reaches_its_flow()
    {
        // A whole new settings object is passed, so the zero retry pause is given again beside the
        // limit. The padding alone is 4096 characters, well over 1024 bytes.
        NetworkManager.Configure(new NetworkSettings { RetryFirstDelaySeconds = 0f, MaxReplyBytes = 1024 });
        _server.Answer("game/x", "{\"code\":1,\"pad\":\"" + new string('a', 4096) + "\"}");
        var replies = new List<string>();
        string? dropped = null;

        // The third argument receives replies and the fourth is told that the request was dropped;
        // just the latter may run here.
        NetworkManager.Instance.StartRoutine(NetworkManager.GameConnect("game/x", null, replies.Add, status => dropped = status));
        ServerTestEngine.StepUntil(() => dropped != null, "the request to be dropped");

        Assert.Empty(replies);
        // An oversized reply uses up all attempts, unlike the refused redirect, which ends after
        // one.
        Assert.Equal(NetworkManager.MaxAttempts, _server.Count("game/x"));
        Assert.Equal(WebRequestFailure.TooLarge, NetworkManager.LastFailure?.Kind);
    }

    /// <summary>
    /// Code 0 without an error and the unknown code 7 count as unreadable, just like text that is
    /// no JSON object. The error text sent with code 7 is not shown; the panel gets the fixed
    /// message instead.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0}""")]
    [InlineData("""{"code":7,"error":"?"}""")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void A_sign_in_reply_that_cannot_be_read_unlocks_the_panel_and_says_so(string reply)
    {
        _server.Answer("game/login", reply);
        var panel = ServerScene.AddLoginPanel("kim01", "pw");

        NetworkManager.AndroidLogin(false);
        ServerTestEngine.StepUntil(() => !NetworkManager.isLoginning, "the attempt to end");

        Assert.Equal(NetworkManager.UnreadableReplyMessage, panel.errorText!.Text);
        Assert.True(panel.errorObject!.ActiveSelf);
        // Proves that the attempt released its lock: if sign-in were still marked as under way, no
        // second request would be sent and the wait would time out.
        NetworkManager.AndroidLogin(false);
        ServerTestEngine.StepUntil(() => _server.Count("game/login") == 2, "a second login");
    }

    [Fact]
    public void A_sign_in_given_up_unlocks_the_panel_and_says_the_server_cannot_be_reached()
    {
        _server.Answer("game/login", "", status: 503);
        var panel = ServerScene.AddLoginPanel("kim01", "pw");

        NetworkManager.AndroidLogin(false);
        ServerTestEngine.StepUntil(() => !NetworkManager.isLoginning, "the login to be dropped");

        Assert.Equal(NetworkManager.UnreachableMessage, panel.errorText!.Text);
    }

    /// <summary>
    /// The explanation in brackets follows the class of the status: 4xx is told as a refusal, 5xx
    /// as a failure of the server.
    /// </summary>
    [Theory]
    [InlineData(404, "answered game/x with HTTP 404 (the server refused the request)")]
    [InlineData(503, "answered game/x with HTTP 503 (the server failed)")]
    public void An_error_status_is_told_by_its_class(int status, string said)
    {
        _server.Answer("game/x", "", status);
        string? dropped = null;

        NetworkManager.Instance.StartRoutine(NetworkManager.GameConnect("game/x", null, _ => { }, s => dropped = s));
        ServerTestEngine.StepUntil(() => dropped != null, "the request to be dropped");

        Assert.Equal(said, NetworkManager.LastFailure?.Describe());
    }

    /// <summary>
    /// A lone trailing slash passes, while a path, query, fragment or user info does not. Plain
    /// http passes for the loopback address but not for a named host.
    /// </summary>
    [Theory]
    [InlineData("https://school.example:8443", true)]
    [InlineData("https://school.example/", true)]
    [InlineData("http://127.0.0.1:8051", true)]
    [InlineData("https://school.example/api", false)]
    [InlineData("https://school.example/?x=1", false)]
    [InlineData("https://school.example/#top", false)]
    [InlineData("https://kim:pw@school.example", false)]
    [InlineData("http://school.example", false)]
    public void A_server_address_is_a_scheme_a_host_and_a_port_only(string address, bool allowed)
    {
        Assert.Equal(allowed, ServerAddress.IsAllowedBase(address, out var problem));
        // The problem text is filled in exactly when the address is rejected, so callers can show
        // it without a check of their own.
        Assert.Equal(allowed, problem.Length == 0);
    }
}
