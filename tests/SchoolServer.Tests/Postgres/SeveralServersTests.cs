/*
 * Starts two servers on one PostgreSQL database and sends one pupil's requests to both, to show
 * that sessions, star counts, login limits and disabled accounts are shared through the database.
 * The fixture owns the database and the first server; the second is started from the same options
 * and is reached through a client of its own. The steps build on each other: the session signed in
 * at the start is used for saves and uploads until the last step disables its pupil.
 */
using System.Text.Json;
using SchoolServer.Storage;
using SchoolServer.Tests.Backends;
using Vellora.Protocol;

namespace SchoolServer.Tests.Postgres;

/// <summary>Two servers on one PostgreSQL database, as behind a load balancer: either may answer any request.</summary>
[OnPostgres, Collection(PostgresStoreCollection.Name)]
public sealed class SeveralServersTests(PostgresServer server)
{
    private static int Code(JsonElement reply) => reply.GetProperty("code").GetInt32();

    [BackendFact]
    public async Task A_session_signed_in_on_one_server_plays_on_the_other_and_the_login_limit_holds_on_both()
    {
        // The limit of three is what the guesses below use up, and a window of ten minutes keeps
        // them from expiring while the test runs.
        var options = new SchoolServerOptions { LoginAttemptsPerLoginId = 3, LoginWindow = TimeSpan.FromMinutes(10) };
        await using var first = await SchoolServerFixture.StartAsync(options, backend: StoreBackend.Postgres(server));
        // Declared after the fixture and therefore disposed before it, so this server has stopped
        // by the time the fixture removes the database.
        await using var second = await SchoolServerHost.StartWithClockAsync(first.Database.Configure(options), null, TimeProvider.System, default);
        using var other = new HttpClient { BaseAddress = new Uri(second.BaseAddress, "api/") };
        async Task<JsonElement> PostOther(string path, params (string, string)[] fields)
        {
            using var reply = await other.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
        }

        var (uuid, userNo, _) = await first.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        Assert.Equal(userNo, (await PostOther("game/userInfo", ("gameNo", "4"), ("uuid", uuid))).GetProperty("data").GetProperty("userNo").GetString());
        Assert.Equal(1, Code(await PostOther("game/prog/save", ("userNo", userNo), ("gameNo", "4"), ("grade", "3"), ("stageNum", "5"),
            ("level", "2"), ("uuid", uuid))));

        // Star uploads for one pupil through both servers at once: every cell keeps its highest count.
        var uploads = Enumerable.Range(0, 40)
            .Select(i => "{\"grade3\":{\"stage" + (1 + i % 6) + $"\":[{i % 4},{i / 4 % 4},{i * 7 % 4},0,{i % 2}]" + "}}").ToList();
        // Even uploads go to the first server and fill stages 1, 3 and 5; odd ones go to the
        // second and fill stages 2, 4 and 6. Upload 13, for example, sends stage 2 as [1,3,3,0,1].
        // All of them change the same pupil's document, so a server that wrote back an outdated
        // copy would lose the other's stages.
        var replies = await Task.WhenAll(uploads.Select((star, i) => i % 2 == 0
            ? first.Post("game/prog/detail/save", ("gameId", "4"), ("starData", star), ("uuid", uuid))
            : PostOther("game/prog/detail/save", ("gameId", "4"), ("starData", star), ("uuid", uuid))));
        Assert.All(replies, reply => Assert.Equal(1, Code(reply)));
        // Merging one after another in list order gives the right answer for any arrival order,
        // since keeping the highest count per cell does not depend on order.
        var expected = new StarGrid();
        foreach (string star in uploads)
        {
            StarGrid.TryParse(star, out var document, out _);
            expected.MergeFrom(document);
        }
        Assert.Equal(expected.ToJson(), (await first.Post("game/get/prog/detail", ("uuid", uuid), ("gameId", "4")))
            .GetProperty("data").GetProperty("progDetailContent").GetString());

        // Three guesses on the first server use up the login ID on the second as well.
        for (int i = 0; i < 3; i++)
            await first.Post("game/login", ("gameNo", "4"), ("loginId", SchoolServerFixture.Pupil2), ("loginPw", "guess" + i));
        // The password is the right one, so only the attempts counted on the first server can
        // explain the refusal.
        var locked = await PostOther("game/login", ("gameNo", "4"), ("loginId", SchoolServerFixture.Pupil2), ("loginPw", SchoolServerFixture.Password2));
        Assert.Equal("로그인 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요.", locked.GetProperty("error").GetString());

        // A teacher's disable through the admin tool ends the session on both.
        first.AdminOk("disable", "--login", SchoolServerFixture.Pupil1);
        // The admin tool is given the database and not a server, so both servers have to learn of
        // the change from there.
        Assert.Equal(-1, Code(await PostOther("game/over", ("userNo", userNo), ("gameNo", "4"), ("uuid", uuid))));
        Assert.Equal(-1, Code(await first.Post("game/over", ("userNo", userNo), ("gameNo", "4"), ("uuid", uuid))));
    }
}
