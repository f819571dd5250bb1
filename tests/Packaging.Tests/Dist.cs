using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

// The packages are built and unpacked with Debian's tools; these tests run on Linux only.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

namespace Packaging.Tests;

/// <summary>The packages scripts/package.sh wrote into dist/, named with the version of the build settings.</summary>
public static class Dist
{
    /// <summary>The repository's root (the folder holding Vellora.slnx).</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The version in Directory.Build.props.</summary>
    public static string Version { get; } =
        Regex.Match(File.ReadAllText(Path.Combine(Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;

    public static string GameDeb => Require($"vellora_{Version}_amd64.deb");

    public static string GameTarball => Require($"vellora-{Version}-linux-x64.tar.gz");

    public static string WindowsZip => Require($"vellora-{Version}-win-x64.zip");

    public static string WindowsSetup => Require($"vellora-{Version}-win-x64-setup.exe");

    public static string MacZip => Require($"vellora-{Version}-osx-arm64.zip");

    public static string ServerDeb => Require($"vellora-school-server_{Version}_amd64.deb");

    /// <summary>The package's path; fails (never skips) when it was not built, saying how to build it.</summary>
    public static string Require(string name)
    {
        var path = Path.Combine(Root, "dist", name);
        Assert.True(File.Exists(path), $"{name} is not in dist/: build it with scripts/package.sh (CI does so in .ci/run before these tests)");
        return path;
    }

    /// <summary>A fresh temporary folder, deleted by the caller.</summary>
    public static string TempFolder(string what)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"vellora-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Unpacks a Debian package's files (dpkg-deb -x) into <paramref name="folder"/>.</summary>
    public static void UnpackDeb(string deb, string folder) => Run("dpkg-deb", ["-x", deb, folder]).AssertSuccess();

    /// <summary>A field of a Debian package's control file (dpkg-deb -f).</summary>
    public static string ControlField(string deb, string field) => Run("dpkg-deb", ["-f", deb, field]).AssertSuccess().Trim();

    /// <summary>A maintainer script or control file of a Debian package (dpkg-deb -I).</summary>
    public static string ControlFile(string deb, string name) => Run("dpkg-deb", ["-I", deb, name]).AssertSuccess();

    /// <summary>What a finished process left: its exit code and its output and errors together.</summary>
    public sealed record Outcome(int ExitCode, string Output)
    {
        public string AssertSuccess()
        {
            Assert.True(ExitCode == 0, $"exit {ExitCode}:\n{Output}");
            return Output;
        }
    }

    /// <summary>
    /// Runs a program to its end (at most two minutes) with <paramref name="environment"/> set, or removed where the
    /// value is null, in the child only.
    /// </summary>
    public static Outcome Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDirectory = null)
    {
        var start = Start(program, args, environment, workingDirectory);
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) return new Outcome(-1, "timed out after 2 minutes:\n" + output);
        }

        process.WaitForExit();
        lock (output) return new Outcome(process.ExitCode, output.ToString());
    }

    /// <summary>The start of a child process with redirected output and <paramref name="environment"/> applied.</summary>
    public static ProcessStartInfo Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        return start;
    }

    /// <summary>
    /// The environment of a machine without .NET: DOTNET_ROOT names a folder that does not exist and nothing else
    /// of the SDK that runs these tests leaks into the child.
    /// </summary>
    public static Dictionary<string, string?> WithoutDotnet(string dataFolder) => new()
    {
        ["DOTNET_ROOT"] = Path.Combine(dataFolder, "no-dotnet-here"),
        ["DOTNET_ROOT_X64"] = null,
        ["DOTNET_HOST_PATH"] = null,
        ["MSBuildExtensionsPath"] = null,
        ["MSBuildSDKsPath"] = null,
        ["PATH"] = "/usr/sbin:/usr/bin:/sbin:/bin",
        ["XDG_DATA_HOME"] = Path.Combine(dataFolder, "data"),
        ["XDG_CONFIG_HOME"] = Path.Combine(dataFolder, "config"),
        ["HOME"] = dataFolder,
    };

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellora.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException("the tests run outside the repository");
    }
}
