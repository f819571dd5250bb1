using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using SchoolServer.Api;
using SchoolServer.Security;
using SchoolServer.Storage;

namespace SchoolServer;

/// <summary>Starts the school server, inside another process or as the <c>serve</c> command.</summary>
public static class SchoolServerHost
{
    /// <summary>
    /// Starts a server inside this process on 127.0.0.1 on a free port, with the given database file
    /// (created with the guest account when missing). Reads no appsettings or environment: the
    /// settings are <paramref name="options"/> (defaults when null) with the database path replaced.
    /// Fails if the settings are invalid or the file cannot be opened.
    /// </summary>
    /// <param name="databasePath">The SQLite file to use.</param>
    /// <param name="options">Settings; copied, so later changes do not reach the running server.</param>
    /// <param name="configureLogging">Where the server's log goes; nowhere when null.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    public static Task<RunningSchoolServer> StartAsync(string databasePath, SchoolServerOptions? options = null,
        Action<ILoggingBuilder>? configureLogging = null, CancellationToken cancellationToken = default)
    {
        var settings = (options ?? new SchoolServerOptions()).Clone();
        settings.DatabasePath = databasePath;
        settings.Postgres = "";
        return StartWithClockAsync(settings, configureLogging, TimeProvider.System, cancellationToken);
    }

    /// <summary>
    /// Starts a server inside this process on 127.0.0.1 on a free port, on a PostgreSQL database
    /// (migrated, and given the guest account when it has none) that other servers may share.
    /// Reads no appsettings or environment: the settings are <paramref name="options"/> (defaults
    /// when null) with the connection string replaced. Fails if the settings are invalid or the
    /// database cannot be reached.
    /// </summary>
    /// <param name="connectionString">The PostgreSQL connection string; never logged.</param>
    /// <param name="options">Settings; copied, so later changes do not reach the running server.</param>
    /// <param name="configureLogging">Where the server's log goes; nowhere when null.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    public static Task<RunningSchoolServer> StartWithPostgresAsync(string connectionString, SchoolServerOptions? options = null,
        Action<ILoggingBuilder>? configureLogging = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        var settings = (options ?? new SchoolServerOptions()).Clone();
        settings.Postgres = connectionString;
        return StartWithClockAsync(settings, configureLogging, TimeProvider.System, cancellationToken);
    }

    /// <summary>Starts a server on the database the settings name (already copied by the caller), with a clock of the caller's.</summary>
    internal static async Task<RunningSchoolServer> StartWithClockAsync(SchoolServerOptions settings,
        Action<ILoggingBuilder>? configureLogging, TimeProvider clock, CancellationToken cancellationToken)
    {
        if (settings.Validate() is { } problem) throw new ArgumentException(problem, nameof(settings));

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(SchoolServerHost).Assembly.GetName().Name,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        configureLogging?.Invoke(builder.Logging);

        var store = AddServices(builder, settings, clock);
        try
        {
            var app = builder.Build();
            MapPipeline(app);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new RunningSchoolServer(app, store, new Uri(address.EndsWith('/') ? address : address + "/"));
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    internal const string ServeHelp = """
        usage: schoolserver serve [--db PATH | --postgres CONNECTION] [--urls URL[;URL...]]

        runs the game server until it is stopped (Ctrl+C)

        options:
          --db PATH     the SQLite database file; created with the guest account when missing
                        (default: DatabasePath in appsettings.json, schoolserver.db)
          --postgres CONNECTION
                        a PostgreSQL connection string ("Host=db;Database=school;Username=vellora;
                        Password=...", with "SSL Mode=VerifyFull" for TLS) instead of the file;
                        several servers may share one database (default: the setting Postgres,
                        e.g. SchoolServer__Postgres; --db on the command line overrides it)
          --urls URL    where to listen (default: Urls in appsettings.json, http://127.0.0.1:8051);
                        plain HTTP only on 127.0.0.1 or localhost, HTTPS needs a Kestrel endpoint
                        with a certificate (see README)
          --help, -h    print this and exit

        settings: appsettings.json beside the program (section SchoolServer), overridden by environment
        variables such as SchoolServer__GuestPassword or SCHOOLSERVER_SchoolServer__GuestPassword;
        a connection string with a password is better given in SchoolServer__Postgres than on the
        command line, where other users of the machine can read it

        exit codes: 0 stopped, 1 cannot start listening, 2 wrong usage, settings or database
        """;

    /// <summary>
    /// Runs the <c>serve</c> command until the process is stopped: settings from appsettings.json,
    /// environment variables (SchoolServer__DatabasePath or SCHOOLSERVER_SchoolServer__DatabasePath …)
    /// and the command line (<c>--db PATH</c>, <c>--postgres CONNECTION</c>, <c>--urls URL</c>; a
    /// database given on the command line wins over the settings, both at once is wrong usage);
    /// HTTPS endpoints and certificates from
    /// the "Kestrel" section. Plain HTTP is served on loopback only: an HTTP address reachable from
    /// the network stops the server at once with exit code 2. <c>--help</c> or <c>-h</c> prints
    /// <see cref="ServeHelp"/> and starts nothing; an address that cannot be listened on is one
    /// line and exit code 2, before the database is touched. Returns the process exit code.
    /// </summary>
    internal static async Task<int> ServeAsync(string[] args)
    {
        if (args.Any(arg => arg is "--help" or "-h"))
        {
            await Console.Out.WriteLineAsync(ServeHelp).ConfigureAwait(false);
            return 0;
        }
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.AddEnvironmentVariables("SCHOOLSERVER_");
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--db"] = $"{SchoolServerOptions.SectionName}:{nameof(SchoolServerOptions.DatabasePath)}",
            ["--postgres"] = $"{SchoolServerOptions.SectionName}:{nameof(SchoolServerOptions.Postgres)}",
        });
        var settings = new SchoolServerOptions();
        builder.Configuration.GetSection(SchoolServerOptions.SectionName).Bind(settings);
        bool givenDb = HasOption(args, "--db"), givenPostgres = HasOption(args, "--postgres");
        if (givenDb && givenPostgres)
        {
            await Console.Error.WriteLineAsync("schoolserver: give --db or --postgres, not both").ConfigureAwait(false);
            return 2;
        }
        if (givenDb) settings.Postgres = "";
        if (settings.Validate() is { } problem)
        {
            await Console.Error.WriteLineAsync($"schoolserver: {problem}").ConfigureAwait(false);
            return 2;
        }
        if (ListenAddresses.FindProblem(builder.Configuration) is { } addressProblem)
        {
            await Console.Error.WriteLineAsync($"schoolserver: {addressProblem}").ConfigureAwait(false);
            return 2;
        }

        ISchoolStore store;
        try
        {
            store = AddServices(builder, settings, TimeProvider.System);
        }
        catch (Exception e) when (SchoolStores.IsDatabaseFailure(e))
        {
            await Console.Error.WriteLineAsync($"schoolserver: cannot open {SchoolStores.Describe(settings)}: {SchoolStores.Message(e, settings)}")
                .ConfigureAwait(false);
            return 2;
        }
        await using (store.ConfigureAwait(false))
        {
            await using var app = builder.Build();
            MapPipeline(app);
            app.Logger.LogInformation("keeping the data in {Location}", store.Location);
            try
            {
                await app.StartAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException
                                          or System.Security.Cryptography.CryptographicException or UnauthorizedAccessException)
            {
                // A taken port, a missing right to listen, an unreadable certificate: say so, without a stack trace.
                await Console.Error.WriteLineAsync($"schoolserver: cannot start listening: {e.Message}").ConfigureAwait(false);
                return 1;
            }
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            if (LoopbackOnlyHttp.FirstExposedAddress(addresses) is { } exposed)
            {
                await app.StopAsync().ConfigureAwait(false);
                await Console.Error.WriteLineAsync($"schoolserver: {exposed} would send passwords unencrypted over the network; " +
                    "listen there with HTTPS and a certificate (see README), or use plain HTTP on 127.0.0.1 only").ConfigureAwait(false);
                return 2;
            }
            await app.WaitForShutdownAsync().ConfigureAwait(false);
        }
        return 0;
    }

    private static bool HasOption(string[] args, string name) =>
        args.Any(arg => arg == name || arg.StartsWith(name + "=", StringComparison.Ordinal));

    private static ISchoolStore AddServices(WebApplicationBuilder builder, SchoolServerOptions settings, TimeProvider clock)
    {
        var store = SchoolStores.Open(settings, clock);
        try
        {
            store.EnsureGuestAccount();
        }
        catch
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = RequestHeaderLimit.ServerLimitBytes;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            // Every length and count the form reader checks is one the body limit already bounds, so
            // the reader refuses only broken forms; the game API checks its own field limits.
            int bodyBytes = (int)Math.Min(int.MaxValue, settings.MaxRequestBodyBytes);
            form.ValueCountLimit = bodyBytes;
            form.KeyLengthLimit = bodyBytes;
            form.ValueLengthLimit = bodyBytes;
            form.MultipartHeadersCountLimit = bodyBytes;
            form.MultipartHeadersLengthLimit = bodyBytes;
            form.MultipartBodyLengthLimit = settings.MaxRequestBodyBytes;
        });
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton<LoginThrottle>();
        builder.Services.AddSingleton<GameApi>();
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton<Teachers.TeacherPages>();
        return store;
    }

    private static void MapPipeline(WebApplication app)
    {
        app.UseMiddleware<ErrorJsonMiddleware>();
        app.Use(RequestHeaderLimit.Guard);
        app.Use(LoopbackOnlyHttp.Guard);
        app.UseRouting();
        GameApi.Map(app);
        Teachers.TeacherPages.Map(app);
    }
}
