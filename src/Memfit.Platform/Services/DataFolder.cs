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
        var path = overridePath;
        if (string.IsNullOrWhiteSpace(path))
        {
            path = Environment.GetEnvironmentVariable(EnvironmentVariable);
        }

        if (string.IsNullOrWhiteSpace(path))
        {
            var local = Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            path = Path.Combine(local, "Memfit");
        }

        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}
