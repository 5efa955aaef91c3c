using Memfit.Platform.Services;

// Runs before Main when a test starts this assembly as a child process with DOTNET_STARTUP_HOOKS set to it.
// With MEMFIT_SAVE_LOOP_FILE set it saves a settings store in an endless loop until it is killed.
#pragma warning disable CA1050 // the runtime looks the hook up by this exact global name
internal static class StartupHook
#pragma warning restore CA1050
{
    public const string FileVariable = "MEMFIT_SAVE_LOOP_FILE";
    public const int KeyCount = 20000;

    public static void Initialize()
    {
        var path = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        var store = new FileSettingsStore(path);
        for (var round = store.GetInt("key_0") + 1; ; round++)
        {
            for (var key = 0; key < KeyCount; key++)
            {
                store.SetInt("key_" + key, round);
            }

            // Tells the test a save is starting, so its kill lands inside one.
            Console.Out.WriteLine("saving " + round);
            Console.Out.Flush();
            store.Save();
        }
    }
}
