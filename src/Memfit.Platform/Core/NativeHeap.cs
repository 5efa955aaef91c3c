using System.Runtime.InteropServices;

namespace Memfit.Platform.Core;

/// <summary>
/// How the C library's allocator keeps the game's native memory. Under a software renderer every
/// texture and render target is a big native block. By default glibc raises its threshold for
/// handing big blocks straight to the system each time one is freed, so after the first
/// transition or scenery change the next big blocks come from its heap, whose holes stay with the
/// process once they are freed; and each thread that allocates may get an arena of its own.
/// A fixed threshold gives every big block back to the system when it is freed, and two arenas
/// keep the many workers' small blocks together. Call first thing in <c>Main</c>.
/// </summary>
public static partial class NativeHeap
{
    // mallopt's parameters in glibc's malloc.h.
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Blocks this large or larger are mapped on their own and returned when freed.</summary>
    public const int BigBlockBytes = 128 * 1024;

    public const int Arenas = 2;

    /// <summary>Sets glibc's allocator as above; elsewhere (another C library, another system) nothing.</summary>
    public static void KeepBigBlocksApart()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return;
        }

        // gnu_get_libc_version is glibc's own: a library of that name that lacks it is not glibc.
        if (NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _) && NativeLibrary.TryGetExport(libc, "mallopt", out _))
        {
            _ = MallOpt(MmapThreshold, BigBlockBytes);
            _ = MallOpt(ArenaMax, Arenas);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
