using Memfit.StartBench;

// Start-up benchmark: runs a bare raylib window and the game (with an empty and with a filled art
// cache) one after another, several rounds, and prints the median time of each start-up milestone
// since process start. Usage: Memfit.StartBench [--runs 7] [--game PATH/Memfit.dll]...
// (several --game builds run side by side, e.g. before and after a change)
// (--bare runs the bare window itself; the benchmark starts it so.)
if (args.Contains("--bare"))
{
    return BareWindow.Run();
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("The start-up benchmark needs a display; run it under xvfb-run.");
    return 2;
}

return StartupRuns.Run(args);
