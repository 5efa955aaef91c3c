namespace Memfit.Platform.Services;

/// <summary>
/// The services the game calls, installed once at start-up. Until <see cref="InstallDesktop"/> runs they are
/// in-memory stand-ins of an offline device: settings kept in memory, cloud unavailable, sign-in refused.
/// Tests replace single services with their doubles and call <see cref="Reset"/> afterwards.
/// </summary>
public static class PlatformServices
{
    public const string OfflineSwitch = "--offline";
    public const string DataDirSwitch = "--data-dir";

    public static ISettingsStore Settings { get; set; } = new MemorySettingsStore();

    public static ICloudServices Cloud { get; set; } = new ScriptedCloudServices();

    public static ICloudDocumentDatabase CloudDatabase { get; set; } = new MemoryCloudDocumentDatabase();

    public static IAuthenticationService Authentication { get; set; } = new ScriptedAuthenticationService();

    public static IGameServices GameServices { get; set; } = new ScriptedGameServices();

    public static IAnalytics Analytics { get; set; } = new RecordingAnalytics();

    public static IWebPageOpener WebPages { get; set; } = new RecordingWebPageOpener();

    /// <summary>
    /// Installs the desktop services over the data folder (<c>--data-dir PATH</c>, else the environment
    /// variable, else the user's folder); <c>--offline</c> makes the game-services sign-in refuse.
    /// Returns the data folder. Throws <see cref="DataFolderException"/> when another game holds the folder or a
    /// file there is something else than a file; nothing in the folder has been changed then.
    /// </summary>
    public static string InstallDesktop(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? dataDir = null;
        var offline = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == OfflineSwitch)
            {
                offline = true;
            }
            else if (args[i] == DataDirSwitch && i + 1 < args.Count)
            {
                dataDir = args[++i];
            }
        }

        var folder = DataFolder.Resolve(dataDir);
        HoldFolder(folder);

        // SQLite would open a pipe there and then wait on it for ever; the other services check their own files.
        DataFile.RequireFileOrNothing(Path.Combine(folder, SqliteCloudDocumentDatabase.FileName));
        (CloudDatabase as IDisposable)?.Dispose();
        var database = SqliteCloudDocumentDatabase.InFolder(folder);
        var gameServices = new LocalGameServices(folder, offline);
        Settings = FileSettingsStore.InFolder(folder);
        CloudDatabase = database;
        Cloud = new LocalCloudServices(database);
        GameServices = gameServices;
        Authentication = new LocalAuthenticationService(gameServices, folder);
        Analytics = JsonLinesAnalytics.InFolder(folder);
        WebPages = new XdgWebPageOpener();
        return folder;
    }

    /// <summary>
    /// Takes the lock of the data folder for the rest of the process, letting go of one held before; call it before
    /// anything in the folder is read or written.
    /// </summary>
    public static void HoldFolder(string folder)
    {
        _folderLock?.Dispose();
        _folderLock = null;
        _folderLock = DataFolderLock.Acquire(folder);
        AtomicFile.DeleteLeftovers(folder);
    }

    private static DataFolderLock? _folderLock;

    /// <summary>Back to the in-memory stand-ins, letting go of the data folder.</summary>
    public static void Reset()
    {
        _folderLock?.Dispose();
        _folderLock = null;
        (CloudDatabase as IDisposable)?.Dispose();
        Settings = new MemorySettingsStore();
        Cloud = new ScriptedCloudServices();
        CloudDatabase = new MemoryCloudDocumentDatabase();
        Authentication = new ScriptedAuthenticationService();
        GameServices = new ScriptedGameServices();
        Analytics = new RecordingAnalytics();
        WebPages = new RecordingWebPageOpener();
    }
}
