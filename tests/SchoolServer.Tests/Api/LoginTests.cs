/*
 * Checks what "game/login" answers to right, wrong, blocked and too frequent attempts, and what
 * account changes do to open sessions. Most tests start a fixture through Start and post with
 * Login, which returns the reply unjudged; SignIn is used where success is expected. The limit
 * tests set small limits in the options, use them up with failures, then show that right
 * credentials are refused too. The guest test starts several servers in turn on one database,
 * since the guest account comes from the options.
 */
using System.Text.Json;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Api;

/// <summary>"game/login": credentials, disabled accounts, attempt limits.</summary>
public abstract class LoginTests(StoreBackend backend)
{
    /// <summary>On a SQLite file.</summary>
    public sealed class OnSqlite() : LoginTests(StoreBackend.Sqlite);

    /// <summary>On PostgreSQL.</summary>
    [OnPostgres, Collection(PostgresLoginCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : LoginTests(StoreBackend.Postgres(server));

    /// <summary>
    /// A test that needs its own attempt limits passes options here; the backend always comes from
    /// the subclass.
    /// </summary>
    private Task<SchoolServerFixture> Start(SchoolServerOptions? options = null, TimeProvider? clock = null, bool withPupils = true) =>
        SchoolServerFixture.StartAsync(options, clock, withPupils, backend);

    /// <summary>
    /// Both refusals below carry code -1, so only the exact text tells a wrong password from a
    /// used-up limit. A change to the server's wording has to be made here too.
    /// </summary>
    private const string WrongCredentials = "아이디 또는 비밀번호가 올바르지 않습니다.";
    private const string TooManyAttempts = "로그인 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요.";

    private static Task<JsonElement> Login(SchoolServerFixture f, string id, string password) =>
        f.Post("game/login", ("gameNo", "4"), ("loginId", id), ("loginPw", password));

    /// <summary>
    /// The cases cover a wrong and an empty password, an unknown ID, both fields empty, and another
    /// pupil's valid password. The empty ones count as wrong credentials, not as a format error.
    /// </summary>
    [BackendTheory]
    [InlineData(SchoolServerFixture.Pupil1, "wrong password")]
    [InlineData(SchoolServerFixture.Pupil1, "")]
    [InlineData("nobody", SchoolServerFixture.Password1)]
    [InlineData("", "")]
    [InlineData(SchoolServerFixture.Pupil2, SchoolServerFixture.Password1)]
    public async Task Wrong_credentials_get_code_minus_1_and_one_message_whatever_was_wrong(string id, string password)
    {
        await using var f = await Start();
        var reply = await Login(f, id, password);
        Assert.Equal(-1, reply.GetProperty("code").GetInt32());
        Assert.Equal(WrongCredentials, reply.GetProperty("error").GetString());
        // A refusal has no data member at all, so a client cannot find a uuid in it.
        Assert.False(reply.TryGetProperty("data", out _));
        Assert.Equal(0L, f.Count("sessions"));
    }

    [BackendFact]
    public async Task Login_ids_ignore_case_and_surrounding_blanks_but_passwords_do_not()
    {
        await using var f = await Start();
        Assert.Equal(1, (await Login(f, " KIM01 ", SchoolServerFixture.Password1)).GetProperty("code").GetInt32());
        // Works only while Password1 contains a lower-case letter; otherwise the upper-case form
        // would be the same password.
        Assert.Equal(-1, (await Login(f, SchoolServerFixture.Pupil1, SchoolServerFixture.Password1.ToUpperInvariant())).GetProperty("code").GetInt32());
    }

    [BackendFact]
    public async Task A_disabled_account_gets_minus_2_and_loses_its_sessions_until_enabled()
    {
        await using var f = await Start();
        var (uuid, _, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        f.AdminOk("disable", "--login", SchoolServerFixture.Pupil1);

        var refused = await Login(f, SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        // Code -2 is given only after the right password, as the wrong guess below shows.
        Assert.Equal(-2, refused.GetProperty("code").GetInt32());
        // This uuid was valid before the account was disabled, so a session is refused without
        // waiting for a new login.
        Assert.Equal(-1, (await f.Post("game/userInfo", ("gameNo", "4"), ("uuid", uuid))).GetProperty("code").GetInt32());
        // A wrong password still says only "wrong credentials": the account's state is not revealed.
        Assert.Equal(-1, (await Login(f, SchoolServerFixture.Pupil1, "guess")).GetProperty("code").GetInt32());

        f.AdminOk("enable", "--login", SchoolServerFixture.Pupil1);
        await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
    }

    [BackendFact]
    public async Task Reset_password_replaces_the_old_one_and_ends_open_sessions()
    {
        await using var f = await Start();
        var (uuid, _, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        f.AdminOk("reset-password", "--login", SchoolServerFixture.Pupil1, "--password", "new-secret");

        // The uuid was issued under the old password. Whoever knew that password must not stay
        // signed in after the reset.
        Assert.Equal(-1, (await f.Post("game/userInfo", ("gameNo", "4"), ("uuid", uuid))).GetProperty("code").GetInt32());
        Assert.Equal(-1, (await Login(f, SchoolServerFixture.Pupil1, SchoolServerFixture.Password1)).GetProperty("code").GetInt32());
        await f.SignIn(SchoolServerFixture.Pupil1, "new-secret");
    }

    [BackendFact]
    public async Task Attempts_over_the_limit_per_login_id_are_refused_even_with_the_right_password()
    {
        // Three failures fit in the window, so the three guesses below still get the ordinary
        // message and the fourth attempt is the first one blocked.
        var options = new SchoolServerOptions { LoginAttemptsPerLoginId = 3, LoginWindow = TimeSpan.FromMinutes(10) };
        await using var f = await Start(options);
        for (int i = 0; i < 3; i++)
            Assert.Equal(WrongCredentials, (await Login(f, SchoolServerFixture.Pupil1, "guess" + i)).GetProperty("error").GetString());

        // The password is right, so the limit must be checked regardless of it; otherwise guessing
        // could go on until it succeeds.
        var locked = await Login(f, SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        Assert.Equal(-1, locked.GetProperty("code").GetInt32());
        Assert.Equal(TooManyAttempts, locked.GetProperty("error").GetString());
        // The same ID in other letter case is the same account.
        Assert.Equal(TooManyAttempts, (await Login(f, "KIM01", SchoolServerFixture.Password1)).GetProperty("error").GetString());

        // Other pupils and the shared guest ID are not affected.
        await f.SignIn(SchoolServerFixture.Pupil2, SchoolServerFixture.Password2);
        // Four guest sign-ins are one more than the limit of 3, and all must pass.
        for (int i = 0; i < 4; i++) await f.SignIn(options.GuestLoginId, options.GuestPassword);
    }

    [BackendFact]
    public async Task Attempts_over_the_limit_per_address_are_refused_for_every_login_id()
    {
        var options = new SchoolServerOptions { LoginAttemptsPerAddress = 4, LoginWindow = TimeSpan.FromMinutes(10) };
        await using var f = await Start(options);
        // Four different IDs with one failure each use up the address's limit of 4 without any ID
        // repeating. IDs that do not exist count as well.
        foreach (string id in new[] { "a1", "a2", "a3", "a4" }) await Login(f, id, "x");

        // Pupil2 has made no attempt yet, so the refusal can come only from the address.
        var locked = await Login(f, SchoolServerFixture.Pupil2, SchoolServerFixture.Password2);
        Assert.Equal(-1, locked.GetProperty("code").GetInt32());
        Assert.Equal(TooManyAttempts, locked.GetProperty("error").GetString());
        Assert.Equal(TooManyAttempts, (await Login(f, options.GuestLoginId, options.GuestPassword)).GetProperty("error").GetString());
    }

    [BackendFact]
    public async Task A_class_of_30_signing_in_at_once_from_one_address_uses_up_only_its_failures()
    {
        // Below the class size, so that counting successful logins would lock the class out.
        var options = new SchoolServerOptions { LoginAttemptsPerAddress = 10, LoginWindow = TimeSpan.FromMinutes(10) };
        // Starts without the sample pupils because the test imports a class of its own, for which
        // the school has to be added first.
        await using var f = await Start(options, withPupils: false);
        f.AdminOk("add-school", "--name", SchoolServerFixture.School);
        string csv = Path.Combine(Path.GetTempPath(), $"class-{Guid.NewGuid():N}.csv");
        File.WriteAllLines(csv, ["login,password,name,school,grade,class,number",
            .. Enumerable.Range(1, 30).Select(n => $"pupil{n},pw-pupil-{n},학생{n},{SchoolServerFixture.School},3,2,{n}")]);
        try
        {
            f.AdminOk("import-users", csv);
        }
        finally
        {
            // Removes the file even when the import fails, since it lies in the shared temp
            // folder, outside the fixture.
            File.Delete(csv);
        }

        // All 30 posts are started before any is awaited. With a limit of 10, attempts still in
        // progress must not be refused as if they had failed.
        var replies = await Task.WhenAll(Enumerable.Range(1, 30).Select(n => Login(f, $"pupil{n}", $"pw-pupil-{n}")));
        Assert.All(replies, reply => Assert.Equal(1, reply.GetProperty("code").GetInt32()));
        // Fifteen more successes, again above 10, show that the guest's sign-ins do not use up the
        // address's window either.
        for (int i = 0; i < 15; i++) await f.SignIn(options.GuestLoginId, options.GuestPassword);

        // Failed attempts still use up the address's window, for every login ID and the guest.
        for (int i = 0; i < 10; i++)
            Assert.Equal(WrongCredentials, (await Login(f, $"pupil{i % 3 + 1}", "guess" + i)).GetProperty("error").GetString());
        // The ten guesses fell on pupil1 (four), pupil2 (three) and pupil3 (three). Pupil30 has no
        // failure of its own, so this refusal comes from the address limit of 10.
        Assert.Equal(TooManyAttempts, (await Login(f, "pupil30", "pw-pupil-30")).GetProperty("error").GetString());
        Assert.Equal(TooManyAttempts, (await Login(f, options.GuestLoginId, options.GuestPassword)).GetProperty("error").GetString());
    }

    [BackendFact]
    public async Task Changing_the_configured_guest_account_retires_the_old_password_and_login_id()
    {
        // Created outside a fixture because the database has to outlive each server started on it.
        using var database = await backend.CreateAsync();
        async Task<int> GuestLogin(SchoolServerOptions running, string id, string password)
        {
            // The server stops when this function returns, so each call is a fresh start that
            // applies its own guest options to the same database.
            await using var server = await SchoolServerHost.StartWithClockAsync(database.Configure(running), null, TimeProvider.System, default);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress, "api/") };
            using var reply = await http.PostAsync("game/login", new FormUrlEncodedContent([new("gameNo", "4"), new("loginId", id), new("loginPw", password)]));
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetInt32();
        }

        var first = new SchoolServerOptions { GuestLoginId = "guest", GuestPassword = "Old!guest1pw" };
        Assert.Equal(1, await GuestLogin(first, "guest", "Old!guest1pw"));

        var newPassword = new SchoolServerOptions { GuestLoginId = "guest", GuestPassword = "New!guest2pw" };
        // The login ID is unchanged, so the start with new options has to replace the stored
        // password, not keep the one from the first run.
        Assert.Equal(-1, await GuestLogin(newPassword, "guest", "Old!guest1pw"));
        Assert.Equal(1, await GuestLogin(newPassword, "guest", "New!guest2pw"));

        var newId = new SchoolServerOptions { GuestLoginId = "visitor", GuestPassword = "New!guest2pw" };
        // The old ID with its right password gives -2, not -1: the former guest account still
        // exists but is disabled.
        Assert.Equal(-2, await GuestLogin(newId, "guest", "New!guest2pw"));
        Assert.Equal(1, await GuestLogin(newId, "visitor", "New!guest2pw"));
        // Going back to the earlier options makes the disabled guest account usable again.
        Assert.Equal(1, await GuestLogin(newPassword, "guest", "New!guest2pw"));
    }
}
