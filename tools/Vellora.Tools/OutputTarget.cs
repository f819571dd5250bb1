using System.Runtime.InteropServices;

namespace Kesto.Vellora.Tools;

/// <summary>
/// Whether a tool may replace the file at a path with what it writes. The tools finish a write by renaming a complete
/// temporary file over the target, which swaps whatever stood there for a regular file: a device node such as
/// "/dev/full" would be replaced (and the write reported as done), a symbolic link cut off from its target. So only a
/// missing path or a regular file is a target.
/// </summary>
public static class OutputTarget
{
    private const uint FileTypeMask = 0xF000;
    private const uint RegularFile = 0x8000;
    private const uint Folder = 0x4000;

    /// <summary>
    /// Why <paramref name="path"/> may not be written, or null when it is missing or a regular file: "is a symbolic
    /// link", "is a folder", or "is not a regular file (a device, a pipe or a socket)".
    /// </summary>
    public static string? Refusal(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return "it is a symbolic link; give the file it points to";
        if (Directory.Exists(path))
            return "it is a folder";
        if (!info.Exists)
            return null;
        return FileType(path) is { } type && type != RegularFile && type != Folder
            ? "it is not a regular file (a device, a pipe or a socket)"
            : null;
    }

    // The file-type bits of the path's own status (not following a link), where the platform's layout is known.
    private static uint? FileType(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        int modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.LoongArch64 or Architecture.RiscV64 => 16,
            _ => -1,
        };
        if (modeOffset < 0)
            return null;
        var status = new byte[256];
        try
        {
            if (LStat(path, status) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return BitConverter.ToUInt32(status, modeOffset) & FileTypeMask;
    }

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
