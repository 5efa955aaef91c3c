using System.Runtime.InteropServices;

namespace Memfit.Platform.Raylib;

/// <summary>
/// Keeps ALSA's own error lines off the terminal while the sound device is looked for: on a machine without
/// one it writes some thirty of them at every start, and the game says the same in one line of its own.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>ALSA is silent until the result is disposed, then has its own handler back; nothing happens without ALSA.</summary>
    public static IDisposable Quiet()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return Restore.Nothing;
        }

        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            NativeLibrary.Free(library);
            return Restore.Nothing;
        }

        _ = ((delegate* unmanaged<nint, int>)setHandler)((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
        return new Restore(library, setHandler);
    }

    // ALSA passes printf-style arguments after the format; a handler that reads none of them may leave them
    // out, as the C calling conventions of Linux allow.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    private sealed class Restore(nint library, nint setHandler) : IDisposable
    {
        public static readonly IDisposable Nothing = new Restore(0, 0);

        public void Dispose()
        {
            if (setHandler == 0)
            {
                return;
            }

            // A null handler puts ALSA's own back.
            _ = ((delegate* unmanaged<nint, int>)setHandler)(0);
            NativeLibrary.Free(library);
        }
    }
}
