using Memfit.CommandLine;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Services;

// Runs before Main when a test starts this assembly as a child process with DOTNET_STARTUP_HOOKS set to it.
// It starts the game's services over a data folder the way the program does, then holds the folder, or signs in
// once and says where and as whom, or plays profile changes through the game's own writers, which save both
// cloud.db and settings.json, until killed.
#pragma warning disable CA1050 // the runtime looks the hook up by this exact global name
internal static class StartupHook
#pragma warning restore CA1050
{
    public const string ModeVariable = "MEMFIT_TEST_CHILD";
    public const string Hold = "hold";
    public const string SaveLoop = "save-loop";
    public const string SignInOnce = "sign-in";
    public const string BestKey = "challenge_infected";

    public static void Initialize()
    {
        var mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (string.IsNullOrEmpty(mode))
        {
            return;
        }

        // The game's own check of the default folder, before anything is made there.
        if (GameCommandLine.CheckPaths(new GameOptions()) is { } problem)
        {
            Console.Error.WriteLine(problem);
            Environment.Exit(2);
        }

        var folder = string.Empty;
        MainThread.InstallContext();
        try
        {
            folder = PlatformServices.InstallDesktop(new GameOptions());
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            Environment.Exit(1);
        }

        if (mode == Hold)
        {
            Say("holding " + folder);
            Thread.Sleep(Timeout.Infinite);
        }

        using var host = new HeadlessHost(queue: MainThread.Queue);
        var created = SignIn(host);
        if (mode == SignInOnce)
        {
            Say($"folder {folder}");
            Say($"user {PlatformServices.Authentication.CurrentUser!.UserId} new {created}");
            PlatformServices.Uninstall();
            Environment.Exit(0);
        }

        PlaySaves(host);
    }

    // Whether a new profile was made.
    private static bool SignIn(HeadlessHost host)
    {
        var profile = StaticGameSettings.Profile;
        SpriteCollections.Fill(
            profile,
            HatNames.Set1.Select(Hat),
            HatNames.Set2.Select(Hat),
            HatNames.Set3.Select(Hat));
        var initializer = new GameObject("profile initializer").AddComponent<ProfileInitializer>();
        while (initializer.PlayerProfileUpdated is null)
        {
            host.StepFrames(1);
        }

        if (!ProfileInitializer.userAuthenticated)
        {
            Console.Error.WriteLine("not signed in");
            Environment.Exit(3);
        }

        return initializer.PlayerProfileUpdated.Value;
    }

    private static void PlaySaves(HeadlessHost host)
    {
        var profile = StaticGameSettings.Profile;
        var database = (SqliteCloudDocumentDatabase)PlatformServices.CloudDatabase;
        for (var round = profile.ChallengeCount(BestKey) + 1; ; round++)
        {
            // Tells the test a save is starting, so its kill lands inside one.
            Say("saving " + round);
            profile.SetChallengeCount(BestKey, round);
            profile.Coins = round;
            do
            {
                host.StepFrames(1);
            }
            while (!database.IsIdle || MainThread.Queue.PendingCount > 0);
        }
    }

    private static Sprite Hat(string name) => new(name, new PixelImage(1, 1));

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
