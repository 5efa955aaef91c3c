using Memfit.Platform.Raylib;

return GameWindow.Run(args);
