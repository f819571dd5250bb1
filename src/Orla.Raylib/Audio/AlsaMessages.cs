using System.Runtime.InteropServices;

namespace Orla.Raylib.Audio;

/// <summary>
/// The Linux sound library writes every failed step of its device search to standard error
/// (some thirty lines on a machine without a sound card, before the mixer even reports that it
/// has no device). <see cref="Mute"/> routes those messages to nothing while the device is
/// opened; the engine's log says in one line what they mean.
/// </summary>
internal static unsafe class AlsaMessages
{
    // The mixer loads the library by this name, so this is the same loaded copy and the same message handler.
    private const string LibraryName = "libasound.so.2";

    /// <summary>
    /// Installs a handler that drops the library's messages, until the returned scope is disposed;
    /// then the library's own handler is back. Does nothing where the library is not installed.
    /// </summary>
    public static Scope Mute()
    {
        // The library stays loaded: the mixer may unload its own copy when it finds no device.
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad(LibraryName, out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return default;
        }

        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Drop);
        return new Scope(setHandler);
    }

    // The handler is variadic in C; this one reads none of its arguments, so the fixed ones are enough.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>Puts the library's own message handler back when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly nint _setHandler;

        internal Scope(nint setHandler) => _setHandler = setHandler;

        /// <inheritdoc />
        public void Dispose()
        {
            if (_setHandler != 0)
            {
                // No handler means the library's default, which writes to standard error again.
                ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)_setHandler)(null);
            }
        }
    }
}
