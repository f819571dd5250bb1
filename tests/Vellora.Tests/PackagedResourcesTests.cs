/*
 * Checks from two sides that the files in the game's resource folder reach the build output. One
 * test compares the source folder with the copies beside the test assembly, byte for byte. The
 * other puts the real project file and build settings into a scratch folder, adds probe files and
 * has CopiedItems ask MSBuild which items it would copy. That second path only evaluates the
 * project and builds nothing.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Vellora.Tests;

/// <summary>The game's packaged resources ship beside every program built on the game, whatever folder they are in.</summary>
public sealed class PackagedResourcesTests
{
    private static string SourceResources => Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets", "Resources");

    [Fact]
    public void Every_packaged_resource_is_copied_beside_the_executable()
    {
        // This test's own output is built like the desktop executable's: both take the game project's copies.
        var shipped = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        var files = Directory.GetFiles(SourceResources, "*", SearchOption.AllDirectories);
        // An empty folder would let the loop below pass without checking a file.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(SourceResources, file);
            var copy = Path.Combine(shipped, relative);
            Assert.True(File.Exists(copy), relative + " is not beside the executable");
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(copy));
        }
    }

    [Fact]
    public void A_file_in_a_new_resource_folder_is_packaged_without_editing_the_project()
    {
        // The game project and the repository's build settings, with resources in folders it has never seen.
        using var scratch = new ScratchFolder();
        var project = Directory.CreateDirectory(Path.Combine(scratch.Path, "src", "Vellora")).FullName;
        File.Copy(Path.Combine(RepoPaths.Root, "src", "Vellora", "Vellora.csproj"), Path.Combine(project, "Vellora.csproj"));
        // MSBuild looks for these files from the project's folder upwards, so they go to the
        // scratch root, two levels above the project, as in the repository.
        foreach (var settings in new[] { "Directory.Build.props", "Directory.Packages.props" })
            File.Copy(Path.Combine(RepoPaths.Root, settings), Path.Combine(scratch.Path, settings));
        string[] added =
        [
            "00. DataInfo/ObjectDatas/Coin_1_1.template.json",
            "99. Sound/Effect/Coin.wav",
            "99. Sound/BGM/BGM_Lobby.ogg",
            "Pictures/Help/Help_1.png",
        ];
        foreach (var resource in added)
        {
            var path = Path.Combine(project, "Assets", "Resources", resource);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The content is irrelevant, since the files are matched by path and are not read as
            // images or sounds.
            File.WriteAllText(path, "probe");
        }

        var copied = CopiedItems(Path.Combine(project, "Vellora.csproj"));

        foreach (var resource in added)
            Assert.Contains("Assets/Resources/" + resource, copied);
    }

    // The project's items that are copied to the output folder, as the build evaluates the project.
    private static HashSet<string> CopiedItems(string projectFile)
    {
        // With -getItem and no target, MSBuild evaluates the project and prints the None items as
        // JSON on standard output.
        var start = new ProcessStartInfo("dotnet", ["msbuild", projectFile, "-nologo", "-getItem:None"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(projectFile)!,
        };
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If one were left unread, its pipe could
        // fill up and block dotnet until the wait below times out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "dotnet msbuild did not finish");
        Assert.True(process.ExitCode == 0, "dotnet msbuild failed: " + output.Result + errors.Result);

        using var json = JsonDocument.Parse(output.Result);
        var copied = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in json.RootElement.GetProperty("Items").GetProperty("None").EnumerateArray())
        {
            // Both strings belong to the one pattern, so an item counts when its metadata is
            // either of them. Items without the metadata are passed over.
            if (item.TryGetProperty("CopyToOutputDirectory", out var copy) && copy.GetString() is "PreserveNewest" or "Always")
                copied.Add(item.GetProperty("Identity").GetString()!.Replace('\\', '/'));
        }

        return copied;
    }

    private sealed class ScratchFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("vellora-packaging-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
