/*
 * Checks the game's built packages by running the unpacked Debian program and by reading the files
 * inside the packages. The GameDeb fixture supplies one folder with the unpacked package under
 * "tree", and the tests share it. Dist finds the packages, fails when one has not been built, and
 * runs child processes in an environment that hides the SDK. The Windows, macOS and tar.gz
 * packages are read in place and not unpacked.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Packaging.Tests;

/// <summary>The game's Debian package and tar.gz, unpacked and run as a machine without .NET would run them.</summary>
public sealed class GamePackageTests(GameDeb deb) : IClassFixture<GameDeb>
{
    /// <summary>
    /// xUnit creates one fixture for the whole class, so the tests work in the same folder. It is
    /// also the HOME of the programs they start, and what one run writes there is visible to the
    /// next.
    /// </summary>
    private readonly string _folder = deb.Folder;

    private string Program => Path.Combine(_folder, "tree", "opt", "vellora", "Vellora");

    [Fact]
    public void The_unpacked_program_plays_a_stage_to_its_result_without_an_installed_dotnet()
    {
        // DOTNET_ROOT points to a missing folder, so the program only starts if the package
        // carries its own runtime. The fixed seed and the automatic answers let the stage finish
        // without input.
        var outcome = Dist.Run(Program, ["--headless", "--guest", "--stage", "1-1", "--seed", "1", "--autoplay", "correct"],
            Dist.WithoutDotnet(_folder), _folder);

        // The output ends with a line break, and without TrimEnd the last element would be empty.
        // Output and errors arrive merged, so the result must be the last line of both.
        var last = outcome.AssertSuccess().TrimEnd().Split('\n')[^1];
        Assert.StartsWith("result {\"grade\":3,\"stage\":\"1_1\",", last);
        Assert.EndsWith("\"ended\":true}", last);
        Assert.Matches("\"stars\":[1-3],", last);
    }

    [Fact]
    public void The_unpacked_program_prints_the_version_in_the_package_name_and_its_own_command_in_the_usage()
    {
        var outcome = Dist.Run(Program, ["--version"], Dist.WithoutDotnet(_folder), _folder);

        // The version in the build settings has to match what the program prints and the package's
        // control field. The file name is covered too, since Dist.GameDeb looks the package up by
        // that version.
        Assert.Equal("Vellora " + Dist.Version, outcome.AssertSuccess().Trim());
        Assert.Equal(Dist.Version, Dist.ControlField(Dist.GameDeb, "Version"));
        // The usage names the command a player types.
        Assert.StartsWith("usage: vellora [", Dist.Run(Program, ["--help"], Dist.WithoutDotnet(_folder), _folder).AssertSuccess());
    }

    // What makes it a program of the desktop: the command, the link handler, the icons, the Hangul font.
    [Fact]
    public void The_package_installs_the_command_the_link_handler_and_the_icons()
    {
        var tree = Path.Combine(_folder, "tree");
        Assert.True((File.GetUnixFileMode(Program) & UnixFileMode.UserExecute) != 0, "the program is executable");
        // LinkTarget gives the text stored in the link without following it. The absolute path is
        // right for an installed system even though the file lies inside the unpacked tree here.
        Assert.Equal("/opt/vellora/Vellora", new FileInfo(Path.Combine(tree, "usr", "bin", "vellora")).LinkTarget);

        var entry = File.ReadAllLines(Path.Combine(tree, "usr", "share", "applications", "vellora.desktop"));
        Assert.Contains("Exec=/opt/vellora/Vellora %u", entry);
        Assert.Contains("Icon=vellora", entry);
        // The semicolon belongs to the search text: it ends the entry, so a longer scheme that
        // merely starts with the same word does not match.
        Assert.Contains(entry, line => line.StartsWith("MimeType=", StringComparison.Ordinal) && line.Contains("x-scheme-handler/vellora;"));
        Assert.Contains(entry, line => line.StartsWith("Comment=", StringComparison.Ordinal));
        // Requires at least one Hangul syllable, so an English text under the Korean key fails.
        Assert.Contains(entry, line => line.StartsWith("Comment[ko]=", StringComparison.Ordinal) && Regex.IsMatch(line, "[가-힣]"));
        // Single also fails when the line is missing or appears twice. Splitting makes the checks
        // below compare whole category names.
        var categories = entry.Single(line => line.StartsWith("Categories=", StringComparison.Ordinal))["Categories=".Length..].Split(';');
        Assert.Contains("Education", categories);
        Assert.Contains("Game", categories);

        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = File.ReadAllBytes(Path.Combine(tree, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "vellora.png"));
            // A PNG starts with 8 bytes of signature and 8 of chunk header, so the width is at
            // byte 16 and the height at byte 20, both big-endian. This catches an icon stored in
            // the folder of another size.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(20))));
        }

        Assert.Contains("fonts-nanum", Dist.ControlField(Dist.GameDeb, "Depends"));
        // Installing and removing both change the desktop entry and link handler, so both scripts
        // have to refresh the databases that list them.
        foreach (var script in new[] { "postinst", "postrm" })
        {
            var text = Dist.ControlFile(Dist.GameDeb, script);
            Assert.Contains("update-desktop-database", text);
            Assert.Contains("update-mime-database", text);
        }
    }

    [Fact]
    public void Every_package_of_the_game_carries_the_licence_and_the_notices()
    {
        foreach (var name in new[] { "LICENSE", "THIRD-PARTY-NOTICES", "dotnet-THIRD-PARTY-NOTICES.txt", "aspnetcore-THIRD-PARTY-NOTICES.txt" })
            Assert.True(File.Exists(Path.Combine(_folder, "tree", "opt", "vellora", name)), name + " in the .deb");
        var notices = File.ReadAllText(Path.Combine(_folder, "tree", "opt", "vellora", "THIRD-PARTY-NOTICES"));
        foreach (var component in new[] { "raylib", "Raylib-cs", "ExcelDataReader", "Npgsql", "Microsoft.Data.Sqlite", "SQLitePCLRaw", "SQLite 3", ".NET 10 runtime" })
            Assert.Contains(component, notices);

        using var zip = ZipFile.OpenRead(Dist.WindowsZip);
        // GetEntry returns null for a name that is not there and needs the exact path, including
        // the .txt ending used for Windows.
        Assert.NotNull(zip.GetEntry("Vellora/LICENSE.txt"));
        Assert.NotNull(zip.GetEntry("Vellora/THIRD-PARTY-NOTICES.txt"));
        using var mac = ZipFile.OpenRead(Dist.MacZip);
        Assert.NotNull(mac.GetEntry("Vellora.app/Contents/Resources/LICENSE"));
        Assert.NotNull(mac.GetEntry("Vellora.app/Contents/Resources/THIRD-PARTY-NOTICES"));
    }

    // For machines without dpkg: the same program tree, to unpack into /opt, with the entry and icons beside it.
    [Fact]
    public void The_tarball_holds_the_same_program_with_its_desktop_entry()
    {
        var names = new Dictionary<string, long>();
        using (var file = File.OpenRead(Dist.GameTarball))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
        {
            // Folder names end in a slash, which is trimmed to give plain paths. Anything but a
            // regular file gets -1, a length no real file has, so a link in place of a program
            // file fails the comparison below.
            while (tar.GetNextEntry() is { } entry)
                names[entry.Name.TrimEnd('/')] = entry.EntryType == TarEntryType.RegularFile ? entry.Length : -1;
        }

        var deb = Path.Combine(_folder, "tree", "opt", "vellora");
        // Goes from the Debian tree to the tarball only, so the tarball may hold more, such as the
        // share folder checked at the end.
        foreach (var path in Directory.EnumerateFiles(deb, "*", SearchOption.AllDirectories))
        {
            var name = "vellora/" + Path.GetRelativePath(deb, path);
            Assert.True(names.TryGetValue(name, out var length), name + " in the tarball");
            Assert.Equal(new FileInfo(path).Length, length);
        }

        Assert.Contains("vellora/share/applications/vellora.desktop", names.Keys);
        Assert.Contains("vellora/share/icons/hicolor/256x256/apps/vellora.png", names.Keys);
    }
}
