using System.Reflection;
using SchoolServer.Admin;

namespace SchoolServer;

/// <summary>The <c>schoolserver</c> program: <c>serve</c> runs the server, <c>admin</c> is the teachers' tool.</summary>
public static class Program
{
    internal const string Usage = """
        usage:
          schoolserver serve [--db PATH | --postgres CONNECTION] [--urls URL]
                                                         run the game server; 'schoolserver serve --help' lists its options
          schoolserver admin <command> --db PATH ...     the teachers' tool (or --postgres CONNECTION instead of --db);
                                                         'schoolserver admin --help' lists the commands
          schoolserver --version                         print the version
        """;

    /// <summary>
    /// The version shared by the game, the server and their packages (the build settings' one number), without
    /// build metadata: "1.0.0".
    /// </summary>
    public static string Version { get; } = ReadVersion();


    /// <summary>Runs the command line and returns the exit code: 0 done, 1 failed, 2 wrong usage.</summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        if (args[0] == "--version")
        {
            Console.WriteLine("vellora-school-server " + Version);
            return 0;
        }
        return args[0] switch
        {
            "serve" => await SchoolServerHost.ServeAsync(args[1..]),
            "admin" => AdminTool.Run(args[1..], Console.Out, Console.Error),
            _ => UnknownCommand(args[0]),
        };
    }

    private static string ReadVersion()
    {
        var informational = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? informational[..plus] : informational;
    }

    /// <summary>
    /// Uses standard error, unlike requested help, so redirected standard output stays empty.
    /// </summary>
    private static int UnknownCommand(string command)
    {
        Console.Error.WriteLine($"schoolserver: unknown command '{command}'");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
