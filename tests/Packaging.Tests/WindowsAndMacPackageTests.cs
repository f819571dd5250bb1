/*
 * Checks the finished Windows zip, the Windows installer and the macOS zip that Dist points to by
 * reading their bytes. Each test opens its own package, and archive entries are read whole through
 * Read because the header checks index into them by offset. Windows programs go through
 * AssertVersionResource, which searches the raw bytes with Count instead of parsing the resource
 * tables, while HasLoadCommand walks the headers of the Mac binaries. The installer is compared
 * only with the zip, so the zip's own test is what ties both to the expected files.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;

namespace Packaging.Tests;

/// <summary>
/// The Windows zip and installer and the macOS bundle, checked for their files and their metadata. Their programs
/// are not run here (this machine runs neither system).
/// </summary>
public sealed class WindowsAndMacPackageTests
{
    /// <summary>
    /// Paths are relative to the program's folder, with forward slashes as in zip entries; the test
    /// puts "Vellora/" in front. The list is a minimum: further files in the zip do not fail the
    /// test.
    /// </summary>
    private static readonly string[] s_gameFiles =
        ["Vellora.exe", "Vellora.Desktop.dll", "Vellora.dll", "raylib.dll", "e_sqlite3.dll", "coreclr.dll", "Settings/network.json",
         "Assets/Resources/00. DataInfo/QuizDataInfo.bytes", "LICENSE.txt", "THIRD-PARTY-NOTICES.txt", "vellora.ico"];

    [Fact]
    public void The_windows_zip_holds_the_program_with_its_natives_assets_icon_and_version()
    {
        using var zip = ZipFile.OpenRead(Dist.WindowsZip);
        foreach (var file in s_gameFiles)
            Assert.True(zip.GetEntry("Vellora/" + file) != null, file + " in the zip");

        var exe = Read(zip.GetEntry("Vellora/Vellora.exe")!);
        Assert.Equal("MZ", Encoding.ASCII.GetString(exe, 0, 2));
        // The DOS header holds at 0x3C the offset of the PE signature, and the offsets below count
        // from there. The machine type follows the 4 signature bytes (0x8664 is x64); the
        // subsystem lies 68 bytes into the optional header, which starts after 4 bytes of
        // signature and 20 of file header.
        var pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 4)));
        // Subsystem 2: a window program, which opens no console beside the game.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));
        AssertVersionResource(exe, "Vellora");
        // The icon's pictures (stored as PNG) are among the program's resources.
        Assert.True(Count(exe, [0x89, (byte)'P', (byte)'N', (byte)'G']) >= 7, "the program's icon pictures");
    }

    [Fact]
    public void The_installer_is_an_nsis_program_that_installs_exactly_the_files_of_the_zip()
    {
        var setup = File.ReadAllBytes(Dist.WindowsSetup);
        Assert.Equal("MZ", Encoding.ASCII.GetString(setup, 0, 2));
        AssertVersionResource(setup, "Vellora");

        // With -slt, 7z prints a "Path = " line per entry, so "Path = Assets\a.txt" becomes
        // "Assets/a.txt", the form the zip uses. $PLUGINSDIR is the installer's own working
        // folder, not part of what it installs.
        var listing = Dist.Run("7z", ["l", "-slt", "-ba", Dist.WindowsSetup]).AssertSuccess();
        var installed = listing.Split('\n').Where(line => line.StartsWith("Path = ", StringComparison.Ordinal))
            .Select(line => line["Path = ".Length..].Trim().Replace('\\', '/'))
            .Where(path => !path.StartsWith("$PLUGINSDIR/", StringComparison.Ordinal) && !path.StartsWith('['))
            .Order(StringComparer.Ordinal).ToList();
        using var zip = ZipFile.OpenRead(Dist.WindowsZip);
        // Folder entries end in "/" and are dropped, as only files are compared. Both lists are
        // sorted ordinally because Assert.Equal minds the order; a missing, extra or doubled file
        // then fails.
        var zipped = zip.Entries.Where(e => e.FullName.StartsWith("Vellora/", StringComparison.Ordinal) && !e.FullName.EndsWith('/'))
            .Select(e => e.FullName["Vellora/".Length..]).Append("uninstall.exe").Order(StringComparer.Ordinal).ToList();
        // The same files, and the uninstaller it writes beside them.
        Assert.Equal(zipped, installed);
    }

    [Fact]
    public void The_mac_bundle_names_its_program_version_icon_and_link_scheme()
    {
        using var zip = ZipFile.OpenRead(Dist.MacZip);
        var plist = XDocument.Parse(Encoding.UTF8.GetString(Read(zip.GetEntry("Vellora.app/Contents/Info.plist")!)));
        var dict = plist.Root!.Element("dict")!;

        Assert.Equal("Vellora", Value(dict, "CFBundleExecutable"));
        Assert.Equal("org.vellora.Vellora", Value(dict, "CFBundleIdentifier"));
        Assert.Equal(Dist.Version, Value(dict, "CFBundleShortVersionString"));
        Assert.Equal(Dist.Version, Value(dict, "CFBundleVersion"));
        Assert.Equal("APPL", Value(dict, "CFBundlePackageType"));
        Assert.Equal("Vellora.icns", Value(dict, "CFBundleIconFile"));
        // The value of CFBundleURLTypes is an array of dictionaries, so the key is looked for at
        // any depth below it. Single also demands that it occurs just once.
        var schemes = After(dict, "CFBundleURLTypes").Descendants("key").Single(k => k.Value == "CFBundleURLSchemes").ElementsAfterSelf().First();
        Assert.Equal(["vellora"], schemes.Elements("string").Select(s => s.Value));

        var icns = Read(zip.GetEntry("Vellora.app/Contents/Resources/Vellora.icns")!);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The big-endian length at offset 4 counts the whole file, its 8 header bytes included, so
        // a truncated icon fails here.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));

        foreach (var name in new[] { "Vellora", "libraylib.dylib", "libe_sqlite3.dylib" })
        {
            var entry = zip.GetEntry("Vellora.app/Contents/MacOS/" + name);
            Assert.True(entry != null, name + " inside the bundle");
            var binary = Read(entry!);
            // A 64-bit Mach-O file for Apple silicon (arm64).
            Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(binary));
            Assert.Equal(0x0100000Cu, BinaryPrimitives.ReadUInt32LittleEndian(binary.AsSpan(4)));
            // Apple silicon runs no arm64 code without at least an ad-hoc signature (the load command LC_CODE_SIGNATURE).
            Assert.True(HasLoadCommand(binary, 0x1D), name + " carries a code signature");
        }

        // The upper 16 bits of the attributes hold the Unix mode, and the mask keeps its nine
        // permission bits: 0x81ED becomes 0x1ED, which is octal 755.
        var mode = (UnixFileMode)((zip.GetEntry("Vellora.app/Contents/MacOS/Vellora")!.ExternalAttributes >> 16) & 0x1FF);
        Assert.True((mode & UnixFileMode.UserExecute) != 0, "the program keeps its executable bit");
        Assert.NotNull(zip.GetEntry("Vellora.app/Contents/MacOS/Assets/Resources/00. DataInfo/QuizDataInfo.bytes"));
    }

    // Windows shows these in the file's properties: the version resource holds the product name and the version.
    private static void AssertVersionResource(byte[] file, string product)
    {
        Assert.True(Count(file, Encoding.Unicode.GetBytes("VS_VERSION_INFO")) > 0, "a version resource");
        // The value in a version resource is aligned to 4 bytes: 6 header bytes and 24 for the
        // terminated name make 30, so a padding character may follow. Either spacing is accepted.
        Assert.True(Count(file, Encoding.Unicode.GetBytes("ProductName\0" + product)) + Count(file, Encoding.Unicode.GetBytes("ProductName\0\0" + product)) > 0,
            "the product name " + product);
        Assert.True(Count(file, Encoding.Unicode.GetBytes(Dist.Version)) > 0, "the version " + Dist.Version);
    }

    /// <summary>
    /// Walks the load commands, which follow the 32-byte header of a 64-bit Mach-O file. Each
    /// starts with its type and its size, and the size leads to the next one; the caller must have
    /// checked the 64-bit magic number first.
    /// </summary>
    private static bool HasLoadCommand(byte[] machO, uint command)
    {
        var count = BinaryPrimitives.ReadUInt32LittleEndian(machO.AsSpan(16));
        var at = 32;
        for (var i = 0; i < count; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(machO.AsSpan(at)) == command)
                return true;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(machO.AsSpan(at + 4));
        }

        return false;
    }

    private static string? Value(XElement dict, string key) => After(dict, key).Value;

    /// <summary>
    /// A property list keeps keys and values as alternating siblings, so the value is the element
    /// right after its key. A missing or repeated key throws and so fails the test.
    /// </summary>
    private static XElement After(XElement dict, string key) =>
        dict.Elements("key").Single(k => k.Value == key).ElementsAfterSelf().First();

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>
    /// Counts overlapping matches too, as the search resumes one byte after each hit: "aa" is found
    /// twice in "aaa", at 0 and 1.
    /// </summary>
    private static int Count(byte[] haystack, byte[] needle)
    {
        var count = 0;
        for (var at = haystack.AsSpan().IndexOf(needle); at >= 0;)
        {
            count++;
            var next = haystack.AsSpan(at + 1).IndexOf(needle);
            at = next < 0 ? -1 : at + 1 + next;
        }

        return count;
    }
}
