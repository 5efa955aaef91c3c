namespace Memfit.Platform.Services;

/// <summary>Where the desktop game keeps its files: settings, the profile database, game-service records.</summary>
public static class DataFolder
{
    /// <summary>Points the game at another folder; tests use temporary ones.</summary>
    public const string EnvironmentVariable = "MEMFIT_DATA_DIR";

    /// <summary>
    /// The folder to use, created with its parents when missing: <paramref name="overridePath"/> when given, else
    /// the environment variable, else "Memfit" in the user's data folder (<see cref="PathFor"/>). Throws
    /// <see cref="DataFolderException"/> when no folder is given and no home folder is known.
    /// </summary>
    public static string Resolve(string? overridePath = null)
    {
        var path = PathFor(overridePath)
            ?? throw new DataFolderException($"no home folder is known to keep the game's files in; name a folder in {EnvironmentVariable}");
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// The full path <see cref="Resolve"/> would use, with nothing of the game's created: <paramref name="overridePath"/>
    /// when given, else the environment variable, else "Memfit" in the user's data folder. That is
    /// $XDG_DATA_HOME when it is an absolute path, else ~/.local/share, on Linux, and the system's local application
    /// data folder (made when missing) elsewhere. Null when no home folder is known: the default is never relative,
    /// so it never depends on the working folder.
    /// </summary>
    public static string? PathFor(string? overridePath = null)
    {
        var path = overridePath;
        if (string.IsNullOrWhiteSpace(path))
        {
            path = Environment.GetEnvironmentVariable(EnvironmentVariable);
        }

        if (!string.IsNullOrWhiteSpace(path))
        {
            return Path.GetFullPath(path);
        }

        return UserDataFolder() is { } data ? Path.Combine(data, "Memfit") : null;
    }

    private static string? UserDataFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // A relative value is not a data home (the base directory rules say to ignore it).
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            {
                return xdg;
            }

            // Empty when the home folder is unknown or missing: the runtime then answers nothing, not a relative name.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.IsPathFullyQualified(home) ? Path.Combine(home, ".local", "share") : null;
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.IsPathFullyQualified(local) ? local : null;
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
