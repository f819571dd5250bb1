/*
 * Drives the static NetworkManager against a local scripted server and judges it by the posts that
 * arrive, the login state and the log. A typical test scripts an answer, starts a request, steps
 * the engine until a condition holds, settles what is still under way and then counts. Pauses
 * between attempts are set to zero where only the number of attempts matters, and run on a
 * hand-moved clock where their length does. The address tests check which servers may be contacted
 * at all.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.server;

/// <summary>The request frame: retries and their spacing, the drop, the empty form, and the addresses the game sends to.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class NetworkManagerTests : IDisposable
{
    private const string ServerError = """{"timestamp":"2024-03-05T10:00:00Z","status":500,"error":"Internal Server Error","path":"/api/game/login"}""";

    private readonly ServerTestEngine _engine = new();
    private readonly ScriptedGameServer _server = ScriptedGameServer.Start();

    /// <summary>
    /// Field initialisers run before this body, so the engine exists and the server already has its
    /// port when the address is set.
    /// </summary>
    public NetworkManagerTests() => NetworkManager.serverUrl = _server.Url;

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void A_server_answering_500_gets_61_attempts_then_silence_and_the_login_may_be_pressed_again()
    {
        // A first delay of zero stays zero however often it is doubled, so the 61 attempts need no
        // waiting.
        NetworkManager.Configure(new NetworkSettings { RetryFirstDelaySeconds = 0f });
        _server.Answer("game/login", ServerError, status: 500);

        NetworkManager.AndroidLogin(true);
        ServerTestEngine.StepUntil(() => !NetworkManager.isLoginning, "the login to be dropped");
        ServerTestEngine.Settle();

        Assert.Equal(NetworkManager.MaxAttempts, _server.Count("game/login"));
        // The literal pins the constant: the first attempt and 60 retries. Without it, a changed
        // MaxAttempts would pass the line above.
        Assert.Equal(61, NetworkManager.MaxAttempts);

        NetworkManager.AndroidLogin(true);
        // 61 dropped attempts and one new one. The server still answers 500, so only the arrival
        // of the new login is awaited.
        ServerTestEngine.StepUntil(() => _server.Count("game/login") == 62, "a new login after the drop");
    }

    [Fact]
    public void Retries_wait_a_quarter_second_then_twice_as_long_each_time_up_to_the_longest_pause_of_real_time()
    {
        // With the cap at 1 s the pauses are 0.25, 0.5, 1 and 1 s. The fourth would be 2 s without
        // the cap.
        NetworkManager.Configure(new NetworkSettings { RetryMaxDelaySeconds = 1f });
        var clock = new SteppedClock();
        NetworkManager.RetryClock = clock;
        _server.Answer("game/over", ServerError, status: 500);
        NetworkManager.userNo = "u1";

        NetworkManager.QuitGame(false);
        // Frames carry no time, as in a run without a window: the pauses are on the real-time clock alone.
        // Each pause: just short of it nothing is sent; a moment later the next attempt goes out.
        foreach (var (before, after, attempts) in new[] { (0.2f, 0.1f, 2), (0.45f, 0.1f, 3), (0.9f, 0.2f, 4), (0.9f, 0.2f, 5) })
        {
            // The failed answer has to be handled first, so that the next pause is counted from
            // the clock's present time. The first row then stops at 0.2 s, short of 0.25, and
            // reaches 0.3 s with its second advance.
            ServerTestEngine.Settle();
            Assert.Equal(attempts - 1, _server.Count("game/over"));
            clock.Advance(before);
            ServerTestEngine.Settle();
            Assert.Equal(attempts - 1, _server.Count("game/over"));
            clock.Advance(after);
            ServerTestEngine.Settle();
            Assert.Equal(attempts, _server.Count("game/over"));
        }
    }

    [Fact]
    public void The_pause_schedule_gives_a_restarting_server_a_few_minutes()
    {
        var settings = new NetworkSettings();

        Assert.Equal(new[] { 0.25f, 0.5f, 1f, 2f, 4f, 4f }, Enumerable.Range(1, 6).Select(settings.RetryDelaySeconds));
        // One pause fewer than there are attempts, so 60: 0.25 + 0.5 + 1 + 2 = 3.75 s, then 56
        // pauses of 4 s, 227.75 s in all.
        float total = Enumerable.Range(1, NetworkManager.MaxAttempts - 1).Sum(settings.RetryDelaySeconds);
        Assert.InRange(total, 220f, 230f);
    }

    [Fact]
    public void A_request_that_succeeds_after_failures_reaches_its_callback_once()
    {
        NetworkManager.Configure(new NetworkSettings { RetryFirstDelaySeconds = 0f });
        int calls = 0;
        // Calls 0, 1 and 2 get a 503 with an empty body and the fourth gets the reply, hence four
        // posts but a single callback.
        _server.Answer("game/x", post => calls++ < 3 ? (503, "") : (200, """{"code":1}"""));
        var replies = new List<string>();

        NetworkManager.Instance.StartRoutine(NetworkManager.GameConnect("game/x", null, replies.Add));
        ServerTestEngine.StepUntil(() => replies.Count > 0, "the reply");
        ServerTestEngine.Settle();

        Assert.Equal(new[] { """{"code":1}""" }, replies);
        Assert.Equal(4, _server.Count("game/x"));
        // Null was passed for the fields, and the retries must send the same empty form as the
        // first attempt.
        Assert.All(_server.Posts, post => Assert.Empty(post.Fields));
    }

    [Fact]
    public void A_reply_without_code_does_nothing_and_a_later_session_login_is_sent()
    {
        // The data looks like a good login, but without "code" it must not be taken over: userNo
        // stays null although the reply holds one.
        _server.Answer("game/userInfo", """{"data":{"userNo":"u1","uuid":"s1","isGuest":false}}""");
        var popup = ServerScene.AddPopup();
        NetworkManager.uuid = "s1";

        NetworkManager.Login();
        ServerTestEngine.StepUntil(() => _server.Count("game/userInfo") == 1, "the session login");
        ServerTestEngine.Settle();
        // Goes out only if the ignored reply has also ended the first login; a login still marked
        // as running would leave the count at 1.
        NetworkManager.Login();
        ServerTestEngine.StepUntil(() => _server.Count("game/userInfo") == 2, "the second session login");

        Assert.False(NetworkManager.isLogin);
        Assert.Null(NetworkManager.userNo);
        Assert.False(popup.IsOpen);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8051", true)]
    [InlineData("http://localhost:8051", true)]
    [InlineData("http://[::1]:8051", true)]
    [InlineData("https://school.example:8443", true)]
    [InlineData("https://10.0.0.2", true)]
    [InlineData("http://school.example", false)]
    [InlineData("http://10.0.0.2:8051", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("school.example", false)]
    [InlineData("", false)]
    public void Plain_http_is_for_this_machine_only(string address, bool allowed)
    {
        Assert.Equal(allowed, ServerAddress.IsAllowed(address, out var problem));
        // The problem text is empty exactly when the address is allowed, so a refusal comes with a
        // reason to show.
        Assert.Equal(allowed, problem.Length == 0);
    }

    [Fact]
    public void An_https_server_whose_certificate_does_not_validate_never_gets_the_request()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The certificate names the right address and is within its dates, so what is left to fail
        // is the trust in its self-signed issuer.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var selfSigned = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // On Windows, TLS may not accept a private key that exists only in memory; the way through
        // PKCS#12 gives one that the server can use.
        using var certificate = X509CertificateLoader.LoadPkcs12(selfSigned.Export(X509ContentType.Pfx), null);
        using var https = ScriptedGameServer.Start(certificate);
        NetworkManager.serverUrl = https.Url;
        NetworkManager.Configure(new NetworkSettings { RetryFirstDelaySeconds = 0f });
        Assert.StartsWith("https://127.0.0.1:", https.Url);

        NetworkManager.AndroidLogin(true);
        ServerTestEngine.StepUntil(() => !NetworkManager.isLoginning, "the login to be dropped");

        // The TLS handshake fails before any HTTP data is sent, so the server has no post to
        // record.
        Assert.Empty(https.Posts);
        Assert.Null(NetworkManager.uuid);
        Assert.Equal(WebRequestFailure.Certificate, NetworkManager.LastFailure?.Kind);
        Assert.Contains("certificate", NetworkManager.LastFailure!.Describe());
        // The server itself answers a client that trusts its certificate.
        using var trusting = new HttpClient(new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        });
        ServerTestEngine.Run(() => trusting.PostAsync(https.Url + "/api/game/login", new FormUrlEncodedContent([])));
        // The control for the empty list above: the server was reachable and recording, so the
        // missing login was held back by the client.
        Assert.Single(https.Posts);
    }

    [Fact]
    public void A_plain_http_server_on_the_network_is_not_sent_the_password_and_the_login_stays_open()
    {
        NetworkManager.serverUrl = "http://192.0.2.10:8051";
        ServerScene.AddLoginPanel("kim01", "sun-flower");

        var lines = LogCapture.Run(() => NetworkManager.AndroidLogin(false));

        // Checked without stepping the engine: the refusal has to happen inside the AndroidLogin
        // call and leave the login free to be pressed again.
        Assert.False(NetworkManager.isLoginning);
        Assert.Contains(lines, line => line.Contains("plain HTTP") && !line.Contains("sun-flower"));
    }
}
