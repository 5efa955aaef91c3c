using System.Diagnostics;
using System.Globalization;

namespace Memfit.Platform.Core;

/// <summary>
/// Start-up milestones on standard error, in milliseconds since the process started (with the time the
/// main thread spent compiling methods so far), for the
/// start-up benchmark; silent unless <see cref="Variable"/> is set in the environment.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "MEMFIT_STARTUP_TRACE";

    private static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    public static void Mark(string milestone)
    {
        if (Enabled)
        {
            var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
            var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {milestone} {ms:F0} jit {jit:F0} {methods}"));
        }
    }
}
