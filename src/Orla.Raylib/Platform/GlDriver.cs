using System.Runtime.InteropServices;

namespace Orla.Raylib.Platform;

/// <summary>
/// The one fact of the window's OpenGL driver that the native drawing library does not offer: the
/// renderer's name, to tell a software rasteriser from a graphics chip.
/// Valid only while the window is open; main thread only.
/// </summary>
public static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    private static delegate* unmanaged<uint, byte*> s_getString;
    private static bool s_loaded;

    /// <summary>The driver's renderer name ("llvmpipe (LLVM 19.1.7, 256 bits)", a chip's name), empty when unknown.</summary>
    public static string RendererName
    {
        get
        {
            if (!Load() || s_getString == null)
                return string.Empty;
            var name = s_getString(GlRenderer);
            return name == null ? string.Empty : Marshal.PtrToStringUTF8((nint)name) ?? string.Empty;
        }
    }

    /// <summary>
    /// Whether <paramref name="renderer"/> names a rasteriser that runs on the processor (Mesa's llvmpipe,
    /// softpipe and swrast, or a name that says "Software"): there every sample of multisampling costs processor time.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Forgets the state of the closed window's context.</summary>
    internal static void Reset()
    {
        s_loaded = false;
        s_getString = null;
    }

    private static bool Load()
    {
        if (s_loaded)
            return true;
        if (!RaylibWindow.IsOpen)
            return false;
        s_getString = (delegate* unmanaged<uint, byte*>)ProcAddress("glGetString");
        s_loaded = true;
        return true;
    }

    // glGetString is an OpenGL 1.1 entry point, exported by the system's OpenGL library itself; it acts on the
    // context that is current on the thread, the window's.
    private static nint ProcAddress(string name)
    {
        if (s_library == 0)
        {
            foreach (var candidate in LibraryNames)
            {
                if (NativeLibrary.TryLoad(candidate, out s_library))
                    break;
            }
        }

        return s_library != 0 && NativeLibrary.TryGetExport(s_library, name, out var address) ? address : 0;
    }

    private static readonly string[] LibraryNames = OperatingSystem.IsWindows()
        ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    private static nint s_library;
}
