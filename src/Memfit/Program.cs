using Memfit.Menus;
using Memfit.Platform;
using Memfit.Platform.Raylib;
using Memfit.Platform.Services;

// Asynchronous answers of the services resume on the frame loop's queue, never on another thread.
MainThread.InstallContext();
PlatformServices.InstallDesktop(args);
return GameWindow.Run(args, GameStartup.Start);
