namespace Memfit.Platform.Services;

/// <summary>
/// The services the game calls, installed once at start-up: the game installs the desktop services with
/// <see cref="InstallDesktop"/>, tests install their doubles. A service asked for before it is installed
/// throws, so nothing runs on a stand-in by accident.
/// </summary>
public static class PlatformServices
{
    private static ISettingsStore? _settings;
    private static ICloudServices? _cloud;
    private static ICloudDocumentDatabase? _cloudDatabase;
    private static IAuthenticationService? _authentication;
    private static IGameServices? _gameServices;
    private static IAnalytics? _analytics;
    private static IWebPageOpener? _webPages;

    public static ISettingsStore Settings { get => _settings ?? throw NotInstalled(nameof(Settings)); set => _settings = value; }

    public static ICloudServices Cloud { get => _cloud ?? throw NotInstalled(nameof(Cloud)); set => _cloud = value; }

    public static ICloudDocumentDatabase CloudDatabase { get => _cloudDatabase ?? throw NotInstalled(nameof(CloudDatabase)); set => _cloudDatabase = value; }

    public static IAuthenticationService Authentication { get => _authentication ?? throw NotInstalled(nameof(Authentication)); set => _authentication = value; }

    public static IGameServices GameServices { get => _gameServices ?? throw NotInstalled(nameof(GameServices)); set => _gameServices = value; }

    public static IAnalytics Analytics { get => _analytics ?? throw NotInstalled(nameof(Analytics)); set => _analytics = value; }

    public static IWebPageOpener WebPages { get => _webPages ?? throw NotInstalled(nameof(WebPages)); set => _webPages = value; }

    /// <summary>
    /// Installs the desktop services over the data folder (<see cref="GameOptions.DataDir"/>, else the
    /// environment variable, else the user's folder); <see cref="GameOptions.Offline"/> makes the
    /// game-services sign-in refuse. Returns the data folder. Throws <see cref="DataFolderException"/> when
    /// another game holds the folder or a file there is something else than a file; nothing in the folder has
    /// been changed then.
    /// </summary>
    public static string InstallDesktop(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = DataFolder.Resolve(options.DataDir);
        Uninstall();
        HoldFolder(folder);

        // SQLite would open a pipe there, or one of its companions, and then wait on it for ever; the other
        // services check their own files.
        var databasePath = Path.Combine(folder, SqliteCloudDocumentDatabase.FileName);
        DataFile.RequireFileOrNothing(databasePath);
        foreach (var companion in SqliteDocumentFile.CompanionsOf(databasePath))
        {
            DataFile.RequireFileOrNothing(companion);
        }

        var database = SqliteCloudDocumentDatabase.InFolder(folder);
        var gameServices = new LocalGameServices(folder, options.Offline);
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

    /// <summary>Releases the installed services (the database is closed) and the data folder, and leaves none installed.</summary>
    public static void Uninstall()
    {
        (_cloudDatabase as IDisposable)?.Dispose();
        (_settings, _cloud, _cloudDatabase, _authentication, _gameServices, _analytics, _webPages) = (null, null, null, null, null, null, null);
        _folderLock?.Dispose();
        _folderLock = null;
    }

    private static InvalidOperationException NotInstalled(string service) =>
        new($"PlatformServices.{service} is not installed: the game installs the desktop services at start-up, tests their doubles.");
}
