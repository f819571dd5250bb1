/*
 * Checks the school server's Debian package, both by running its program and by reading its unit,
 * settings and maintainer scripts. The ServerDeb fixture supplies the unpacked tree and a working
 * folder that the tests share. Short commands go through Dist.Run, which waits for the end, while
 * the sign-in test starts a live server, waits for its log to say it is listening, sends one
 * request and then kills it. Nothing is installed, so paths meant for the real system are compared
 * as text or redirected into the tree.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Packaging.Tests;

/// <summary>The school server's Debian package: unpacked, its program run on loopback; its service, user and files.</summary>
public sealed class ServerPackageTests(ServerDeb deb) : IClassFixture<ServerDeb>
{
    private string Program => Path.Combine(deb.Tree, "opt", "vellora-school-server", "vellora-school-server");

    [Fact]
    public void The_unpacked_program_prints_its_version_and_the_serve_options_without_an_installed_dotnet()
    {
        var version = Dist.Run(Program, ["--version"], Dist.WithoutDotnet(deb.Folder));
        var help = Dist.Run(Program, ["serve", "--help"], Dist.WithoutDotnet(deb.Folder));

        Assert.Equal("vellora-school-server " + Dist.Version, version.AssertSuccess().Trim());
        Assert.StartsWith("usage: ", help.AssertSuccess());
        Assert.Contains("--db PATH", help.Output);
        Assert.Equal(Dist.Version, Dist.ControlField(Dist.ServerDeb, "Version"));
    }

    // A real server from the package, with the package's own settings, signs the guest in over loopback.
    [Fact]
    public async Task The_unpacked_server_answers_a_sign_in_on_loopback()
    {
        // The guest's name and password are taken from the packaged settings and not repeated
        // here, so the test still works when they change.
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(deb.Tree, "etc", "vellora-school", "appsettings.json"))).RootElement
            .GetProperty("SchoolServer");
        var port = FreePort();
        var database = Path.Combine(deb.Folder, "school.db");
        // Uses Start and not Run, because a server does not end by itself and Run would wait for
        // it and kill it after two minutes. The database goes into the fixture's folder, as
        // /var/lib may not be writable here.
        var start = Dist.Start(Program, ["serve", "--db", database, "--urls", $"http://127.0.0.1:{port}"], Dist.WithoutDotnet(deb.Folder), deb.Folder);
        using var server = Process.Start(start)!;
        // Without this option the waiting test could continue on the thread that reads the
        // server's output and hold up further reading.
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new System.Text.StringBuilder();
        // Handles both streams, whose events can arrive on different threads, hence the lock
        // around the builder. Null marks the end of a stream. TrySetResult is used because the
        // message may be logged once per address, and a second SetResult would throw.
        DataReceivedEventHandler read = (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
            if (e.Data.Contains("Now listening on", StringComparison.Ordinal)) listening.TrySetResult();
        };
        server.OutputDataReceived += read;
        server.ErrorDataReceived += read;
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // The server says when it listens; the bound is only for a server that never does.
            var ended = server.WaitForExitAsync();
            // Waiting for the exit as well lets a server that crashes at the start fail the test
            // at once, with its log, instead of after 60 seconds.
            await Task.WhenAny(listening.Task, ended, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(listening.Task.IsCompleted, "the server did not start listening:\n" + log);

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var reply = await http.PostAsync($"http://127.0.0.1:{port}/api/game/login", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                // The game's number on the school server, as the game sends it.
                ["gameNo"] = "4",
                ["loginId"] = settings.GetProperty("GuestLoginId").GetString()!,
                ["loginPw"] = settings.GetProperty("GuestPassword").GetString()!,
            }));
            var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;

            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            // Code 1 is a sign-in with a session id.
            Assert.True(body.GetProperty("code").GetInt32() == 1, body.ToString());
            Assert.False(string.IsNullOrEmpty(body.GetProperty("data").GetProperty("uuid").GetString()), body.ToString());
            // The path was given only on the command line, so the file shows that --db takes
            // precedence over the path in the settings.
            Assert.True(File.Exists(database));
        }
        finally
        {
            // Runs after a failed assertion too, since the server would otherwise outlive the
            // test. Waiting for the exit makes sure the port and the database are released before
            // the test returns.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    [Fact]
    public void The_service_runs_as_its_own_user_with_the_database_in_var_lib_and_the_hardening()
    {
        var unit = File.ReadAllLines(Path.Combine(deb.Tree, "lib", "systemd", "system", "vellora-school.service"));
        // Each entry must equal a whole line of the unit, so an extra argument after "serve" would
        // fail. StateDirectory goes together with ProtectSystem=strict: the latter makes the file
        // system read-only for the service, the former keeps /var/lib/vellora-school writable.
        foreach (var line in new[]
                 {
                     "User=vellora-school", "Group=vellora-school", "StateDirectory=vellora-school", "WorkingDirectory=/var/lib/vellora-school",
                     "ExecStart=/opt/vellora-school-server/vellora-school-server serve", "NoNewPrivileges=true", "PrivateTmp=true",
                     "ProtectSystem=strict", "WantedBy=multi-user.target",
                 })
            Assert.Contains(line, unit);

        // systemd's own check of the unit, with the program where the unpacked tree has it.
        var check = Directory.CreateDirectory(Path.Combine(deb.Folder, "unit-check")).FullName;
        // The check looks for the program named in ExecStart, which is not in /opt on the test
        // machine. The path is changed in a copy so that the unpacked tree stays as packaged, and
        // the file keeps its name because systemd reads the unit type from the ending.
        File.WriteAllLines(Path.Combine(check, "vellora-school.service"),
            unit.Select(line => line.Replace("/opt/vellora-school-server/", Path.Combine(deb.Tree, "opt", "vellora-school-server") + "/")));
        Dist.Run("systemd-analyze", ["--man=no", "verify", Path.Combine(check, "vellora-school.service")]).AssertSuccess();

        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(deb.Tree, "etc", "vellora-school", "appsettings.json"))).RootElement;
        // The database has to lie in the unit's state directory, the place the service may write
        // to.
        Assert.Equal("/var/lib/vellora-school/school.db", settings.GetProperty("SchoolServer").GetProperty("DatabasePath").GetString());
        // The link is relative, so it leads to etc inside the unpacked tree as well as to /etc
        // once installed. An absolute link would miss the packaged settings in the sign-in test.
        Assert.Equal("../../etc/vellora-school/appsettings.json",
            new FileInfo(Path.Combine(deb.Tree, "opt", "vellora-school-server", "appsettings.json")).LinkTarget);

        foreach (var notice in new[] { "LICENSE", "THIRD-PARTY-NOTICES", "dotnet-THIRD-PARTY-NOTICES.txt", "aspnetcore-THIRD-PARTY-NOTICES.txt" })
            Assert.True(File.Exists(Path.Combine(deb.Tree, "opt", "vellora-school-server", notice)), notice + " in the server's package");

        var postinst = Dist.ControlFile(Dist.ServerDeb, "postinst");
        // The unit names a user that a fresh system does not have, so the install script must
        // create it.
        Assert.Contains("adduser --system", postinst);
        Assert.Contains("vellora-school", postinst);
        Assert.Equal("/opt/vellora-school-server/vellora-school-server", new FileInfo(Path.Combine(deb.Tree, "usr", "bin", "vellora-school-server")).LinkTarget);
        var admin = Path.Combine(deb.Tree, "usr", "bin", "vellora-school-admin");
        Assert.True((File.GetUnixFileMode(admin) & UnixFileMode.UserExecute) != 0, "vellora-school-admin is executable");
        // With -n the shell only parses the script, which finds syntax errors without running any
        // admin command.
        Dist.Run("sh", ["-n", admin]).AssertSuccess();
    }

    // Upgrades and removals keep the school's data: the settings are a conffile, the database is no file of the package.
    [Fact]
    public void Upgrades_keep_the_settings_and_the_database()
    {
        // dpkg keeps an administrator's changes to a listed conffile during an upgrade. Comparing
        // the whole list also fails when another file is added; empty entries are dropped because
        // the output ends with a line break.
        Assert.Equal(["/etc/vellora-school/appsettings.json"], Dist.ControlFile(Dist.ServerDeb, "conffiles").Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // dpkg replaces and removes the files a package owns, so a database shipped in the package
        // would be at risk on each upgrade.
        Assert.False(Directory.Exists(Path.Combine(deb.Tree, "var")), "the package ships nothing under /var");
        var postrm = Dist.ControlFile(Dist.ServerDeb, "postrm");
        Assert.DoesNotContain("rm -rf /var/lib", postrm);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, and the number is known only after Start. The
    /// listener closes on return, which frees the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
