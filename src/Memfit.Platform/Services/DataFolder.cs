namespace Memfit.Platform.Services;

/// <summary>Where the desktop game keeps its files: settings, the profile database, game-service records.</summary>
public static class DataFolder
{
    /// <summary>Points the game at another folder; tests use temporary ones.</summary>
    public const string EnvironmentVariable = "MEMFIT_DATA_DIR";

    /// <summary>
    /// The folder to use, created when missing: <paramref name="overridePath"/> when given, else the
    /// environment variable, else the user's local application data folder plus "Memfit".
    /// </summary>
    public static string Resolve(string? overridePath = null)
    {
        var path = PathFor(overridePath);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The full path <see cref="Resolve"/> would use, with nothing created.</summary>
    public static string PathFor(string? overridePath = null)
    {
        var path = overridePath;
        if (string.IsNullOrWhiteSpace(path))
        {
            path = Environment.GetEnvironmentVariable(EnvironmentVariable);
        }

        if (string.IsNullOrWhiteSpace(path))
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            path = Path.Combine(local, "Memfit");
        }

        return Path.GetFullPath(path);
    }

    /// <summary>
    /// Why the game could not keep its files in <paramref name="path"/>, or null when it can: the
    /// folder is created when missing and must take a new file. None of the game's files is opened.
    /// </summary>
    public static string? Problem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path))
        {
            return $"{path} is a file, not a folder";
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{path} cannot be created ({e.Message})";
        }

        return WritableFile.Problem(Path.Combine(path, $".write-check-{Guid.NewGuid():N}")) is { } problem
            ? $"{path} is not writable ({problem})"
            : null;
    }
}
