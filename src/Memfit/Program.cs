using Memfit.GameScreen;
using Memfit.Platform.Raylib;

return args.Contains(GameplayHarness.Switch)
    ? GameWindow.Run(args, host => GameplayHarness.Setup(host, args))
    : GameWindow.Run(args);
