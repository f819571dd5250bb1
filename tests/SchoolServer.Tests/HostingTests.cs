/*
 * Starts the built SchoolServer.dll as a child `dotnet` process and judges it from outside: by its
 * HTTP replies, exit code, printed text and the files it leaves. Every run gets its own GUID-named
 * folder under the temp path, so runs share no database, and the cleanup kills a process that is
 * still alive before it tries to delete the folder. The HTTPS test keeps the server running and
 * polls it until it answers. The other tests expect the process to end by itself: the taken-port
 * test starts its own, while the help and bad-address theories go through RunServe.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;

namespace SchoolServer.Tests;

/// <summary>The "serve" command as a school runs it: a separate process configured by environment and command line.</summary>
public sealed class HostingTests
{
    /// <summary>
    /// A single successful guest login proves the whole setup at once: the certificate was loaded,
    /// the URL was bound, and both guest settings replaced whatever the server would use without
    /// them. The existence of the database file then proves that --db was read from the command
    /// line.
    /// </summary>
    [Fact]
    public async Task Serve_takes_https_certificate_and_guest_account_from_the_environment_and_the_db_from_the_command_line()
    {
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects by IP address, so the address goes into the subject alternative
        // names as an IP entry, not as a DNS name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        string pfx = Path.Combine(folder, "school.pfx");
        // The export password must equal the one passed in the certificate password variable
        // below, or the server cannot open the file.
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "cert-pass"));

        int port = FreePort();
        string db = Path.Combine(folder, "served.db");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "SchoolServer.dll"), "serve", "--db", db },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // .NET configuration reads a double underscore in a variable name as the section
        // separator, so this sets Kestrel:Endpoints:Https:Url.
        start.Environment["Kestrel__Endpoints__Https__Url"] = $"https://127.0.0.1:{port}";
        start.Environment["Kestrel__Endpoints__Https__Certificate__Path"] = pfx;
        start.Environment["Kestrel__Endpoints__Https__Certificate__Password"] = "cert-pass";
        start.Environment["SchoolServer__GuestLoginId"] = "visitor";
        // This name carries the SCHOOLSERVER_ prefix while the login ID above does not. The login
        // below needs both values, so it covers both spellings.
        start.Environment["SCHOOLSERVER_SchoolServer__GuestPassword"] = "Visit0r!Guest";
        using var process = Process.Start(start)!;
        // The handlers discard the text, but reading has to go on: a redirected pipe that nobody
        // empties fills up and would block the server in the middle of a write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // No system store trusts the self-signed certificate, so the thumbprint is compared
            // instead. That also proves the server presents the certificate from the file and not
            // some other one.
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert?.Thumbprint == certificate.Thumbprint,
            };
            using var http = new HttpClient(handler) { BaseAddress = new Uri($"https://127.0.0.1:{port}/api/"), Timeout = TimeSpan.FromSeconds(5) };
            string? reply = null;
            // Ends on the first reply, after 30 seconds, or as soon as the process exits, so a
            // server that fails at startup does not cost the full wait. A refused connection is
            // retried after 200 ms; in the last two cases reply stays null and the assertion below
            // fails.
            for (var deadline = DateTime.UtcNow.AddSeconds(30); reply is null && DateTime.UtcNow < deadline && !process.HasExited;)
            {
                try
                {
                    using var response = await http.PostAsync("game/login", new FormUrlEncodedContent(
                        [new("gameNo", "4"), new("loginId", "visitor"), new("loginPw", "Visit0r!Guest")]));
                    reply = await response.Content.ReadAsStringAsync();
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(200);
                }
            }
            Assert.NotNull(reply);
            Assert.Equal(1, JsonDocument.Parse(reply).RootElement.GetProperty("code").GetInt32());
            Assert.True(File.Exists(db));
        }
        finally
        {
            // The process must be gone before the folder is deleted, because it may still hold the
            // database file open. A deletion that fails with an IOException is ignored so that it
            // cannot hide the test's own result.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Serve_on_a_taken_port_says_so_and_exits_with_1_without_a_stack_trace()
    {
        // The listener stays open until the method ends, so the port is certainly taken while the
        // server tries to bind it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "SchoolServer.dll"), "serve",
                "--db", Path.Combine(folder, "served.db"), "--urls", $"http://127.0.0.1:{port}",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both reads start before the wait for exit; waiting first could deadlock once the child
        // fills a pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        await output;
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("schoolserver: cannot start listening", await error);
        // .NET starts each stack frame line with three spaces and "at", so this text stands for a
        // printed stack trace.
        Assert.DoesNotContain("   at ", await error);
    }

    /// <summary>
    /// The third case puts --help after a database and an address, and help must still win. The
    /// relative path given.db would land in the run's working folder, so an empty file list shows
    /// that no database was created.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--db", "given.db", "--urls", "http://127.0.0.1:1", "--help")]
    public async Task Serve_help_prints_the_serve_options_and_exits_0_without_starting(params string[] args)
    {
        var (code, output, error, files) = await RunServe(args);
        Assert.Equal(0, code);
        Assert.Contains("usage: schoolserver serve", output);
        foreach (string option in new[] { "--db PATH", "--postgres CONNECTION", "--urls URL", "--help" }) Assert.Contains(option, output);
        Assert.DoesNotContain("Now listening", output);
        Assert.Equal("", error);
        Assert.Empty(files);
    }

    /// <summary>
    /// An unusable address gives exit code 2, unlike the taken port, which gives 1. In the case
    /// with a semicolon the first address is valid and the message must name only 'bad'. The last
    /// case sets the address through a Kestrel configuration key instead of --urls.
    /// </summary>
    [Theory]
    [InlineData("'notaurl' is not an address", "--urls", "notaurl")]
    [InlineData("'http://' is not an address", "--urls", "http://")]
    [InlineData("port outside 0-65535", "--urls", "http://127.0.0.1:99999")]
    [InlineData("no valid host and port", "--urls", "http://127.0.0.1:abc")]
    [InlineData("neither http:// nor https://", "--urls", "ftp://127.0.0.1:8051")]
    [InlineData("'bad' is not an address", "--urls", "http://127.0.0.1:8051;bad")]
    [InlineData("has a path", "--urls", "http://127.0.0.1:8051/school")]
    [InlineData("'bogus' is not an address", "--Kestrel:Endpoints:Web:Url=bogus")]
    public async Task Serve_with_an_address_it_cannot_listen_on_says_so_in_one_line_and_exits_2(string message, params string[] args)
    {
        var (code, output, error, files) = await RunServe(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("schoolserver: ", line);
        Assert.Contains(message, line);
        Assert.Empty(files);
    }

    /// <summary>Runs "serve" in a separate process in an empty folder; returns the exit code, both outputs and the files left there.</summary>
    private static async Task<(int Code, string Output, string Error, string[] Files)> RunServe(string[] args)
    {
        // The fresh folder is also the working directory, so a file the server creates under a
        // relative path shows up in the returned list.
        string folder = Path.Combine(Path.GetTempPath(), "schoolserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SchoolServer.dll"));
        start.ArgumentList.Add("serve");
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
            // The folder is listed here, before the finally block deletes it. If the 60 seconds
            // run out, the wait throws instead and the finally block kills the process.
            return (process.ExitCode, await output, await error, Directory.GetFiles(folder));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Port 0 lets the system choose an unused port. The listener is closed on return, so the
    /// number is free for the server but not reserved for it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
