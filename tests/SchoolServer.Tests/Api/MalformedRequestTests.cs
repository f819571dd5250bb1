/*
 * Sends damaged requests to a running test server and checks that each gets the right refusal and
 * leaves the row counts as they were. Start signs a pupil in and returns one complete form per
 * path; most tests spoil a copy of such a form by dropping or replacing a field. Bad field values
 * come back through f.Post as a JSON reply with a negative code. Faults in the HTTP request itself
 * go through f.Http, and AssertError checks their status and error body. Every test starts its own
 * fixture, so counts begin with the one session that Start leaves.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace SchoolServer.Tests.Api;

/// <summary>Broken requests get a clear answer and store nothing.</summary>
public sealed class MalformedRequestTests
{
    /// <summary>
    /// Has all six entries because the stored text is later compared with this exact string; a
    /// shorter list comes back padded with zeros and would not match.
    /// </summary>
    private const string Star = """{"grade3":{"stage1":[1,0,0,0,0,0]}}""";

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The forms carry the uuid and user
    /// number of a live session, so an unspoiled form is accepted.
    /// </summary>
    private static async Task<(SchoolServerFixture F, Dictionary<string, (string, string)[]> Valid)> Start()
    {
        var f = await SchoolServerFixture.StartAsync();
        var (uuid, userNo, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        // Keys are paths relative to the client's base address. The two star paths name the game
        // "gameId", the others "gameNo".
        var valid = new Dictionary<string, (string, string)[]>
        {
            ["game/login"] = [("gameNo", "4"), ("loginId", SchoolServerFixture.Pupil1), ("loginPw", SchoolServerFixture.Password1)],
            ["game/userInfo"] = [("gameNo", "4"), ("uuid", uuid)],
            ["game/prog/save"] = [("userNo", userNo), ("gameNo", "4"), ("grade", "3"), ("stageNum", "1"), ("level", "1"), ("uuid", uuid)],
            ["game/over"] = [("userNo", userNo), ("gameNo", "4"), ("uuid", uuid)],
            ["game/prog/detail/save"] = [("gameId", "4"), ("starData", Star), ("uuid", uuid)],
            ["game/get/prog/detail"] = [("uuid", uuid), ("gameId", "4")],
        };
        return (f, valid);
    }

    /// <summary>
    /// One total over four tables, so a row added to any of them shows up. It counts rows and does
    /// not look at their contents.
    /// </summary>
    private long Stored(SchoolServerFixture f) =>
        f.Count("sessions") + f.Count("stage_results") + f.Count("session_reports") + f.Count("star_documents");

    [Fact]
    public async Task Each_missing_field_gets_code_minus_3_and_a_wrong_game_number_minus_2_with_nothing_stored()
    {
        var (f, valid) = await Start();
        await using var _ = f;
        // Taken after the sign-in, whose session row is therefore part of the baseline.
        long before = Stored(f);
        foreach (var (path, fields) in valid)
        {
            foreach (var (name, _) in fields)
            {
                // Leaves out one field at a time. A missing uuid is a format error (-3) too,
                // unlike an empty or unknown one, which is a session error (-1).
                var reply = await f.Post(path, fields.Where(x => x.Item1 != name).ToArray());
                Assert.True(reply.GetProperty("code").GetInt32() == -3, $"{path} without {name}");
                Assert.Equal("요청 형식이 올바르지 않습니다.", reply.GetProperty("error").GetString());
            }
            foreach (string game in new[] { "5", "0" })
            {
                // Swaps the game number under either of its names and keeps the rest valid, so
                // only the game can cause the -2.
                var wrongGame = fields.Select(x => x.Item1 is "gameNo" or "gameId" ? (x.Item1, game) : x).ToArray();
                Assert.True((await f.Post(path, wrongGame)).GetProperty("code").GetInt32() == -2, $"{path} with game {game}");
            }
        }
        Assert.Equal(before, Stored(f));
    }

    /// <summary>
    /// The values fall outside the range at both ends, are not numbers at all, or, like
    /// 99999999999, exceed a 32-bit integer (at most 2147483647). All must end in the same -3, not
    /// in a server error.
    /// </summary>
    [Theory]
    [InlineData("grade", "7")]
    [InlineData("grade", "0")]
    [InlineData("stageNum", "-1")]
    [InlineData("level", "abc")]
    [InlineData("level", "")]
    [InlineData("level", "99999999999")]
    public async Task Stage_numbers_outside_1_to_6_are_refused(string field, string value)
    {
        var (f, valid) = await Start();
        await using var _ = f;
        var fields = valid["game/prog/save"].Select(x => x.Item1 == field ? (field, value) : x).ToArray();
        Assert.Equal(-3, (await f.Post("game/prog/save", fields)).GetProperty("code").GetInt32());
        Assert.Equal(0L, f.Count("stage_results"));
    }

    /// <summary>
    /// Each case breaks one rule: not JSON, not an object at the root, a star value of 4, seven
    /// entries, a grade 7, a string in place of a number. The list of five in the third case is not
    /// the fault, since short lists are accepted.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"grade3":{"stage1":[4,0,0,0,0]}}""")]
    [InlineData("""{"grade3":{"stage1":[1,0,0,0,0,0,0]}}""")]
    [InlineData("""{"grade7":{"stage1":[1]}}""")]
    [InlineData("""{"grade3":{"stage1":["1"]}}""")]
    public async Task A_malformed_star_document_is_refused_and_the_stored_one_kept(string starData)
    {
        var (f, valid) = await Start();
        await using var _ = f;
        // Stores a good document first, so that the refused one has something to overwrite. If
        // this save failed, the final comparison with Star would fail as well.
        await f.Post("game/prog/detail/save", valid["game/prog/detail/save"]);
        var fields = valid["game/prog/detail/save"].Select(x => x.Item1 == "starData" ? ("starData", starData) : x).ToArray();
        Assert.Equal(-3, (await f.Post("game/prog/detail/save", fields)).GetProperty("code").GetInt32());
        Assert.Equal(Star, f.Query("SELECT content FROM star_documents"));
    }

    [Fact]
    public async Task Transport_faults_get_an_http_error_status_with_the_error_body()
    {
        var (f, valid) = await Start();
        await using var _ = f;

        // A body over the size limit, declared up front and streamed without a length.
        var big = new string('1', 70 * 1024);
        // The value is 71680 digits, which form encoding leaves at the same length.
        var oversized = valid["game/prog/detail/save"].Select(x => x.Item1 == "starData" ? ("starData", big) : x).ToArray();
        await AssertError(f, await f.Http.PostAsync("game/prog/detail/save", Form(oversized)), 413, "/api/game/prog/detail/save");
        // The uuid is not a live session, so a 413 here also shows that the size is judged before
        // the session.
        var chunked = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("gameId=4&uuid=x&starData=" + big)));
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        await AssertError(f, await f.Http.PostAsync("game/prog/detail/save", chunked), 413, "/api/game/prog/detail/save");

        // From here on a single thing is wrong per request: the content type, then the path, then
        // the method. The error body reports the full path, including the /api prefix that the
        // relative request path lacks.
        await AssertError(f, await f.Http.PostAsync("game/over", new StringContent("{\"gameNo\":4}", Encoding.UTF8, "application/json")), 415, "/api/game/over");
        await AssertError(f, await f.Http.PostAsync("game/unknown", Form(valid["game/over"])), 404, "/api/game/unknown");
        await AssertError(f, await f.Http.GetAsync("game/over"), 405, "/api/game/over");
        Assert.Equal(0L, f.Count("star_documents"));
        Assert.Equal(0L, f.Count("session_reports"));
    }

    /// <summary>
    /// The 400 cases are a NUL in a value, a NUL in a name, multipart without a boundary, a part
    /// that is never closed and a part with a bad header line. The 413 cases are well formed but
    /// too large: 33 fields (gameNo and f1 to f32), and a field name of more than 60 characters.
    /// </summary>
    [Theory]
    [InlineData(400, "application/x-www-form-urlencoded", "gameNo=4&loginId=kim%00&loginPw=x")]
    [InlineData(400, "application/x-www-form-urlencoded", "gameNo=4&login%00Id=kim&loginPw=x")]
    [InlineData(400, "multipart/form-data", "gameNo=4&loginId=kim&loginPw=x")]
    [InlineData(400, "multipart/form-data; boundary=b", "--b\r\nContent-Disposition: form-data; name=\"gameNo\"\r\n\r\n4")]
    [InlineData(400, "multipart/form-data; boundary=b", "--b\r\nnot a header\r\n\r\n4\r\n--b--\r\n")]
    [InlineData(413, "application/x-www-form-urlencoded", "gameNo=4&f1=&f2=&f3=&f4=&f5=&f6=&f7=&f8=&f9=&f10=&f11=&f12=&f13=&f14=&f15=&f16=&f17=&f18=&f19=&f20=&f21=&f22=&f23=&f24=&f25=&f26=&f27=&f28=&f29=&f30=&f31=&f32=")]
    [InlineData(413, "application/x-www-form-urlencoded", "gameNo=4&f12345678901234567890123456789012345678901234567890123456789012345=1")]
    public async Task A_broken_form_gets_400_and_only_a_form_over_its_limits_413_each_with_the_error_body(int status, string contentType, string body)
    {
        var (f, _) = await Start();
        await using var _ = f;
        // Raw bytes keep the body exactly as written; FormUrlEncodedContent would escape the %00
        // again. The header is added without validation so that odd content types go out unchanged
        // too.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        await AssertError(f, await f.Http.PostAsync("game/login", content), status, "/api/game/login");
        // The one session is from Start, so the broken login added none.
        Assert.Equal(1L, f.Count("sessions"));
    }

    /// <summary>
    /// The padding is 15360, 17408 or 30720 characters against a limit of 16384. The first case
    /// leaves about 1 KB for the request's other headers.
    /// </summary>
    [Theory]
    [InlineData(15 * 1024, 200)]
    [InlineData(17 * 1024, 431)]
    [InlineData(30 * 1024, 431)]
    public async Task Headers_over_16_KB_get_431_with_the_error_body(int headerLength, int status)
    {
        var (f, valid) = await Start();
        await using var _ = f;
        using var request = new HttpRequestMessage(HttpMethod.Post, "game/over") { Content = Form(valid["game/over"]) };
        request.Headers.Add("X-Padding", new string('p', headerLength));
        var response = await f.Http.SendAsync(request);
        // The accepted case proves that the request is otherwise valid, so the 431 in the other
        // cases comes from the header size alone.
        if (status == 200)
        {
            Assert.Equal(200, (int)response.StatusCode);
            Assert.Equal(1L, f.Count("session_reports"));
        }
        else
        {
            await AssertError(f, response, status, "/api/game/over");
            Assert.Equal(0L, f.Count("session_reports"));
        }
    }

    private static FormUrlEncodedContent Form((string, string)[] fields) =>
        new(fields.Select(x => new KeyValuePair<string, string>(x.Item1, x.Item2)));

    /// <summary>
    /// Disposes the response it is given. The status must agree between the HTTP line and the body.
    /// The closing request uses an unknown uuid, so its normal answer is code -1, and it adds no
    /// row to the tables the callers count.
    /// </summary>
    private static async Task AssertError(SchoolServerFixture f, HttpResponseMessage response, int status, string path)
    {
        using (response)
        {
            Assert.Equal(status, (int)response.StatusCode);
            var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            Assert.Equal(status, body.GetProperty("status").GetInt32());
            Assert.Equal(path, body.GetProperty("path").GetString());
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
            Assert.True(DateTimeOffset.TryParse(body.GetProperty("timestamp").GetString(), out _));
        }
        // The server still answers normally afterwards.
        Assert.Equal(-1, (await f.Post("game/userInfo", ("gameNo", "4"), ("uuid", "x"))).GetProperty("code").GetInt32());
    }
}
