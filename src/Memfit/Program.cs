using Memfit.GameScreen;
using Memfit.Menus;
using Memfit.Platform;
using Memfit.Platform.Raylib;
using Memfit.Platform.Services;

// Asynchronous answers of the services resume on the frame loop's queue, never on another thread.
StartupTrace.Mark("main");
GameStartup.PrepareInBackground();
MainThread.InstallContext();
PlatformServices.InstallDesktop(args);
StartupTrace.Mark("services");
return args.Contains(GameplayHarness.Switch)
    ? GameWindow.Run(args, host => GameplayHarness.Setup(host, args))
    : GameWindow.Run(args, GameStartup.Start);
