using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Memfit.Platform.Services;

/// <summary>
/// Cryptographically secure random bytes, for the sign-in codes and the local ids. On Linux and
/// macOS they are read from the kernel's own source, /dev/urandom, so a few bytes do not load the
/// cryptography library (OpenSSL, several megabytes) into the game; elsewhere, or where the device
/// cannot be read, they come from the runtime's <see cref="RandomNumberGenerator"/>.
/// </summary>
public static class SecureRandom
{
    private const string Device = "/dev/urandom";

    public static byte[] GetBytes(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    public static void Fill(Span<byte> buffer)
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && TryReadDevice(buffer))
        {
            return;
        }

        FillFromRuntime(buffer);
    }

    private static bool TryReadDevice(Span<byte> buffer)
    {
        try
        {
            // Unbuffered: a read takes only the bytes asked for.
            using var device = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(buffer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    // Apart, so the cryptography library is loaded only when this runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillFromRuntime(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);
}
