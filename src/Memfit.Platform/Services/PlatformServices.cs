namespace Memfit.Platform.Services;

/// <summary>
/// The services the game calls, installed once at start-up. Until <see cref="InstallDesktop"/> runs they are
/// in-memory stand-ins of an offline device: settings kept in memory, cloud unavailable, sign-in refused.
/// Tests replace single services with their doubles and call <see cref="Reset"/> afterwards.
/// </summary>
public static class PlatformServices
{
    public static ISettingsStore Settings { get; set; } = new MemorySettingsStore();

    public static ICloudServices Cloud { get; set; } = new ScriptedCloudServices();

    public static ICloudDocumentDatabase CloudDatabase { get; set; } = new MemoryCloudDocumentDatabase();

    public static IAuthenticationService Authentication { get; set; } = new ScriptedAuthenticationService();

    public static IGameServices GameServices { get; set; } = new ScriptedGameServices();

    public static IAnalytics Analytics { get; set; } = new RecordingAnalytics();

    public static IWebPageOpener WebPages { get; set; } = new RecordingWebPageOpener();

    /// <summary>
    /// Installs the desktop services over the data folder (<see cref="GameOptions.DataDir"/>, else the
    /// environment variable, else the user's folder); <see cref="GameOptions.Offline"/> makes the
    /// game-services sign-in refuse. Returns the data folder.
    /// </summary>
    public static string InstallDesktop(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = DataFolder.Resolve(options.DataDir);
        (CloudDatabase as IDisposable)?.Dispose();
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

    /// <summary>Back to the in-memory stand-ins.</summary>
    public static void Reset()
    {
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
