using System.Runtime.InteropServices;

namespace Memfit.Platform.Core;

/// <summary>
/// How the C library's allocator keeps the game's native memory. Under a software renderer every
/// texture and render target is a big native block, and each thread that allocates may get an
/// arena of its own: two arenas keep the many workers' blocks together. A block freed inside the
/// heap (a texture let go of, a render target dropped) stays with the process until the heap is
/// trimmed, which the renderer asks for when it drops spare render targets. A fixed threshold for
/// mapping big blocks apart would give them back at once, but it costs the software renderer a
/// fresh mapping for its big blocks on every frame (gameplay frames half a millisecond slower), so
/// the threshold is left to glibc.
/// </summary>
public static partial class NativeHeap
{
    // mallopt's parameter in glibc's malloc.h.
    private const int ArenaMax = -8;

    public const int Arenas = 2;

    private static readonly bool IsGlibc = FindGlibc();

    /// <summary>Limits glibc's arenas as above; elsewhere (another C library, another system) nothing. Call first thing in <c>Main</c>.</summary>
    public static void LimitArenas()
    {
        if (IsGlibc)
        {
            _ = MallOpt(ArenaMax, Arenas);
        }
    }

    /// <summary>Gives the heap's free pages back to the system (glibc only; it walks the whole heap, so not on the frame loop).</summary>
    public static void GiveBackFreePages()
    {
        if (IsGlibc)
        {
            _ = MallocTrim(0);
        }
    }

    private static bool FindGlibc()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return false;
        }

        // gnu_get_libc_version is glibc's own: a library of that name that lacks it is not glibc.
        return NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)
            && NativeLibrary.TryGetExport(libc, "mallopt", out _)
            && NativeLibrary.TryGetExport(libc, "malloc_trim", out _);
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
