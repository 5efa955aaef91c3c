using Memfit.CommandLine;
using Memfit.Menus;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Raylib;
using Memfit.Platform.Services;

StartupTrace.Mark("main");
NativeHeap.LimitArenas();

// The command line first, then the display, then the data folder: a refusal touches nothing.
if (GameCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode) is not { } options)
{
    return exitCode;
}

if (!GameWindow.HasDisplay())
{
    return GameWindow.ReportMissingDisplay();
}

if (GameCommandLine.CheckPaths(options) is { } problem)
{
    Console.Error.WriteLine(problem);
    return CommandLineParsing.UsageError;
}

// The art is read or drawn on workers while the services and the window are made.
GameStartup.PrepareInBackground();

// From here a logout, Ctrl+C or a closed terminal ends the game the way closing its window does.
using var signals = ExitSignals.Watch();

// Asynchronous answers of the services resume on the frame loop's queue, never on another thread.
MainThread.InstallContext();
try
{
    PlatformServices.InstallDesktop(options);
}
catch (DataFolderException e)
{
    Console.Error.WriteLine($"{GameCommandLine.Tool}: {e.Message}");
    return 1;
}

StartupTrace.Mark("services");
var status = GameWindow.Run(options, GameStartup.Start, () => signals.Requested);

// Profile writes still waiting get their last chance, what stays unwritten is kept, and the data folder is let go.
PlatformServices.Uninstall();
return status;
