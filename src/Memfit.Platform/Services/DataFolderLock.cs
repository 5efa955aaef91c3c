namespace Memfit.Platform.Services;

/// <summary>
/// Keeps one game per data folder: an exclusive operating-system lock on a file in the folder, held until
/// disposed or until the process ends, however it ends, since the system drops the lock with the process.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "memfit.lock";

    // "Held by another process": Windows reports a sharing or lock violation; on Unix the runtime gives the
    // errno of the refused flock, EWOULDBLOCK (11 on Linux, 35 on macOS).
    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, touching no other file there. Throws
    /// <see cref="DataFolderException"/> when another process holds it, something other than a file has its name,
    /// or the lock file cannot be made.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);

        // A directory there would otherwise be reported as a refused access.
        DataFile.RequireFileOrNothing(path);
        try
        {
            // No sharing: on Unix the runtime takes an exclusive advisory lock (flock) on the open file.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, file);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new DataFolderException(
                $"another Memfit is already using the data folder {folder}; close it first or pick another folder", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {folder} cannot be locked: {e.Message}", e);
        }
    }

    public void Dispose() => _file.Dispose();

    private static bool HeldElsewhere(IOException e) =>
        OperatingSystem.IsLinux() ? e.HResult == LinuxWouldBlock
        : OperatingSystem.IsMacOS() ? e.HResult == MacWouldBlock
        : (e.HResult & 0xFFFF) is SharingViolation or LockViolation;
}

/// <summary>The data folder cannot be used at all: the game says why and stops before it changes anything there.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException()
    {
    }

    public DataFolderException(string message)
        : base(message)
    {
    }

    public DataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
