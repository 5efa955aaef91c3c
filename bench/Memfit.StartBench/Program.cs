using Memfit.StartBench;

// Start-up benchmark: runs a bare raylib window and the game (with an empty and with a filled art
// cache) one after another, several rounds, and prints the median time of each start-up milestone
// since process start. Usage: Memfit.StartBench [--runs 7] [--game PATH/Memfit.dll]...
// (several --game builds run side by side, e.g. before and after a change)
// (--bare runs the bare window itself; the benchmark starts it so.)
// --memory measures resident memory instead: Memfit.StartBench --memory [--runs 3] [--seconds 8] [--game PATH/Memfit.dll]... [--shots DIR] [--smaps DIR]
if (args.Contains("--bare"))
{
    var hold = Array.IndexOf(args, "--hold") is var h and >= 0 && h + 1 < args.Length ? double.Parse(args[h + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    return BareWindow.Run(hold);
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("The start-up benchmark needs a display; run it under xvfb-run.");
    return 2;
}

return args.Contains("--memory") ? MemoryRuns.Run(args) : StartupRuns.Run(args);
