using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Memfit.Platform.Services;

/// <summary>
/// Reads the game's own files in the data folder without ever blocking on something that is not a file: opening a
/// FIFO for reading waits for a writer, and a directory under a file's name would make every save fail.
/// Both are reported as a <see cref="DataFolderException"/> so that the start-up stops with a clear message.
/// </summary>
public static partial class DataFile
{
    /// <summary>Throws when <paramref name="path"/> holds something other than a regular file; a missing or unreadable file is fine.</summary>
    public static void RequireFileOrNothing(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return;
        }

        try
        {
            OpenRead(path).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read is its reader's to report, as an unreadable file.
        }
    }

    /// <summary>
    /// Whether a file is at <paramref name="path"/>, a symbolic link counting as what it points to: a link to nothing
    /// is a file not written yet, and its first save creates the target.
    /// </summary>
    public static bool Exists(string path)
    {
        try
        {
            return File.Exists(AtomicFile.ThroughLinks(path));
        }
        catch (IOException)
        {
            // A loop of links: reading it reports it.
            return true;
        }
    }

    /// <summary>The whole content of the regular file at <paramref name="path"/>.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>The regular file at <paramref name="path"/> opened for reading, without blocking on anything else there.</summary>
    internal static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path))
        {
            throw NotAFile(path, "a directory");
        }

        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        // Opened without blocking, then checked: only a regular file can seek.
        var flags = OperatingSystem.IsLinux() ? LinuxReadNonBlocking : MacReadNonBlocking;
        var descriptor = Open(path, flags);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error == NoDeviceOrAddress)
            {
                throw NotAFile(path, "a socket or device");
            }

            // Missing or not readable: the ordinary error the caller already handles.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        var stream = new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw NotAFile(path, "a pipe or device");
        }

        return stream;
    }

    private static DataFolderException NotAFile(string path, string what) =>
        new($"{path} is {what}, not a file; move it out of the way and start again");

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int LinuxReadNonBlocking = 0x800 | 0x80000;
    private const int MacReadNonBlocking = 0x4 | 0x1000000;
    private const int NoDeviceOrAddress = 6;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
