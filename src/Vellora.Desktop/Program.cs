using Kesto;
using Orla;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Desktop entry point. By default the game opens on its lobby in a resizable window (F11 full screen, F12
/// screenshot); <c>--stage M-S</c> starts that stage directly (<c>--grade G</c>, <c>--seed N</c>); <c>--frames N</c>
/// stops after N frames and <c>--screenshot PATH</c> saves the last one. <c>--headless</c> runs without a window:
/// with <c>--stage</c> until the result popup opens (or <c>--frames N</c>), printing "result {json}" as its last line;
/// without, the lobby for <c>--frames</c> frames (600 when not given). <c>--autoplay correct|wrong|idle</c> lets the
/// autopilot steer the stage's runner; <c>--edit M-S</c> opens a stage's layout in the layout editor (window only).
/// <c>--version</c> prints "Vellora" and the version. Besides the console, the log goes to a file of each run under
/// "logs" in the user's data folder (<see cref="FileLogSink"/>).
/// Exit code 0 on a normal end, 1 when the game cannot start (no display, no Hangul font, no game scene; the message
/// says what to do) or the picture of <c>--screenshot</c> cannot be written, 2 for bad options (a server address the
/// game must not use, a password on the command line), 3 when a headless sign-in or result is refused, the play
/// period is closed or the server does not answer in time. Ctrl+C and SIGTERM quit cleanly (<see cref="QuitSignals"/>)
/// with exit code 0. With no server address configured the built-in school server runs for the life of the process.
/// A headless run without a stage signs in first when asked to (<c>--login</c>, <c>--guest</c>, <c>--uuid</c>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The desktop build loads windows, effects and templates from the packaged resources beside the executable.
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        VlGame.RegisterComponents();

        if (!DesktopOptions.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(VlVersion.Line);
            return 0;
        }

        // Every line goes to the console and to this run's file in the data folder; never the password of --login.
        var console = Log.Sink;
        var sink = FileLogSink.OpenOrConsole(console);
        Log.Sink = sink;
        // Ctrl+C and SIGTERM quit as the Exit button does, with the quit-time report and exit code 0.
        using var signals = QuitSignals.Register();
        try
        {
            return Run(options);
        }
        finally
        {
            Log.Sink = console;
            (sink as IDisposable)?.Dispose();
        }
    }

    private static int Run(DesktopOptions options)
    {
        string? problem = null;
        if (options.Headless && options.LoginId != null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DesktopOptions.PasswordVariable)))
        {
            Console.Error.WriteLine("vellora: --login needs the password in the environment variable " + DesktopOptions.PasswordVariable);
            return 2;
        }

        var connection = ServerConnection.Open(options, out problem);
        if (connection == null)
        {
            Console.Error.WriteLine("vellora: " + problem);
            return 2;
        }

        using (connection)
            return options.Headless ? RunHeadless(options, connection) : RunWindow(options, connection);
    }

    private static EngineOptions EngineOptionsOf(DesktopOptions options) =>
        new() { ApplicationName = "Vellora", RandomSeed = options.Seed };

    private static int RunWindow(DesktopOptions options, ServerConnection connection)
    {
        var quality = GraphicsQuality.Stored("Vellora");
        using var host = new RaylibHost(new RaylibHostOptions
        {
            // The game's window fits the school's monitor; a run that saves a picture keeps the reference size.
            Window = GraphicsQuality.WindowOptions(quality, new WindowOptions { VSync = !options.NoVSync, FitToMonitor = options.ScreenshotPath is null }),
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FontPath = options.FontPath,
            FontFolders = [Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts")],
            ScreenshotFolder = ScreenshotFolder.ForThisRun(),
        });
        if (!host.Start(out var error))
        {
            Console.Error.WriteLine("vellora: " + error);
            return 1;
        }

        Engine.Start(EngineOptionsOf(options));
        connection.Attach(options);
        VlNetDataCenter.Grade = (eGrade)(options.Grade - 1);
        if (options.Edit is { } edit)
        {
            if (EditMode.Open(edit, out var editProblem) is null)
            {
                Console.Error.WriteLine("vellora: " + editProblem);
                Engine.Quit();
                return 1;
            }
        }
        else if (GameStart.Open(options.Stage, out var problem) is not { } root)
        {
            Console.Error.WriteLine("vellora: " + problem);
            Engine.Quit();
            return 1;
        }
        else if (options.AutoPlay is { } mode && root.Scene_MainGame is { } scene)
        {
            Engine.Run(new AutoPilotHost(host, VlAutoPilot.Attach(scene, mode)));
            return host.ScreenshotSaved == false ? 1 : 0;
        }

        Engine.Run(host);
        // The log already says why the picture is missing; a script waiting for it must not read success.
        return host.ScreenshotSaved == false ? 1 : 0;
    }

    private static int RunHeadless(DesktopOptions options, ServerConnection connection)
    {
        Engine.Start(EngineOptionsOf(options));
        try
        {
            connection.Attach(options);
            VlNetDataCenter.Grade = (eGrade)(options.Grade - 1);
            if (!HeadlessSession.SignIn(options, Environment.GetEnvironmentVariable(DesktopOptions.PasswordVariable), out var refused))
            {
                Console.Error.WriteLine("vellora: " + refused);
                return HeadlessSession.ServerExitCode;
            }

            if (options.Stage is { } stage)
            {
                var report = HeadlessStage.Run(stage, options.Frames, out var error, options.AutoPlay);

                if (report is null)
                {
                    Console.Error.WriteLine("vellora: " + error);
                    return 1;
                }

                if (NetworkManager.isLogin && !HeadlessSession.WaitForAcknowledgement(out var unanswered))
                {
                    Console.Error.WriteLine("vellora: " + unanswered);
                    return HeadlessSession.ServerExitCode;
                }

                Console.WriteLine(HeadlessStage.ResultLine(report));
                // The run itself happened; that the server did not keep it must not read as success.
                if (NetworkManager.isLogin && HeadlessSession.ResultRefused() is { } refusedResult)
                {
                    Console.Out.Flush();
                    Console.Error.WriteLine("vellora: " + refusedResult);
                    return HeadlessSession.ServerExitCode;
                }

                return 0;
            }

            if (GameStart.Open(null, out var problem) is null)
            {
                Console.Error.WriteLine("vellora: " + problem);
                return 1;
            }

            var frames = options.Frames ?? 600;
            for (var i = 0; i < frames && !Engine.IsQuitting; i++)
                Engine.Step(HeadlessStage.FrameSeconds);
            Log.Info($"Ran {Time.FrameCount} frames headless in {KScene.Current?.Name ?? "no scene"}.");
            return 0;
        }
        finally
        {
            Engine.Quit();
        }
    }
}
