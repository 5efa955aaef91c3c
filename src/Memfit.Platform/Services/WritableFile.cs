namespace Memfit.Platform.Services;

/// <summary>Checks up front that a file can be written, so a bad path is refused before the game starts.</summary>
public static class WritableFile
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be written, or null when it can. A file already there is
    /// opened for writing and left as it was; a new one is created and removed again.
    /// </summary>
    public static string? Problem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (File.Exists(path))
            {
                using (new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                }

                return null;
            }

            using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
