using System.Runtime.InteropServices;

namespace Orla.Raylib.Platform;

/// <summary>
/// What the window's OpenGL driver offers that the native drawing library does not: the renderer's name (to tell a
/// software rasteriser from a graphics chip) and a scaled copy between framebuffers.
/// Valid only while the window is open; main thread only.
/// </summary>
public static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    private static delegate* unmanaged<uint, byte*> s_getString;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit;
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

    /// <summary>
    /// Copies the colour of the bound read framebuffer's (0, 0, <paramref name="sourceWidth"/>, <paramref name="sourceHeight"/>)
    /// onto the bound draw framebuffer's (0, 0, <paramref name="targetWidth"/>, <paramref name="targetHeight"/>),
    /// filtered. False when the driver has no such copy (nothing is done then).
    /// </summary>
    public static bool BlitColor(int sourceWidth, int sourceHeight, int targetWidth, int targetHeight)
    {
        if (!Load() || s_blit == null)
            return false;
        s_blit(0, 0, sourceWidth, sourceHeight, 0, 0, targetWidth, targetHeight, GlColorBufferBit, GlLinear);
        return true;
    }

    private const uint GlColorBufferBit = 0x4000;
    private const uint GlLinear = 0x2601;

    /// <summary>Forgets the state of the closed window's context.</summary>
    internal static void Reset()
    {
        s_loaded = false;
        s_getString = null;
        s_blit = null;
    }

    private static bool Load()
    {
        if (s_loaded)
            return true;
        if (!RaylibWindow.IsOpen)
            return false;
        s_getString = (delegate* unmanaged<uint, byte*>)ProcAddress("glGetString");
        s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)ProcAddress("glBlitFramebuffer");
        s_loaded = true;
        return true;
    }

    // OpenGL 1.1 entry points are exported by the system's OpenGL library itself; later ones by Linux's too, and
    // elsewhere through the context's loader. They act on the context current on the thread, the window's.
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

        if (s_library == 0)
            return 0;
        if (NativeLibrary.TryGetExport(s_library, name, out var address))
            return address;
        var loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (!NativeLibrary.TryGetExport(s_library, loader, out var getProc))
            return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            var found = OperatingSystem.IsWindows()
                ? ((delegate* unmanaged[Stdcall]<byte*, nint>)getProc)(p)
                : ((delegate* unmanaged<byte*, nint>)getProc)(p);
            // The Windows loader answers small numbers for names it does not know.
            return found is > 3 or < -1 ? found : 0;
        }
    }

    private static readonly string[] LibraryNames = OperatingSystem.IsWindows()
        ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    private static nint s_library;
}
