using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// Error reporting of the engine. Faults in hooks, routines, invocations and handlers are caught
/// so one broken component does not stop the frame; they are reported here. The headless host
/// rethrows them by default so tests see them.
/// </summary>
public static class Debug
{
    /// <summary>Receives every report; the default writes to standard error.</summary>
    public static Action<string>? Sink { get; set; } = message => Console.Error.WriteLine(message);

    public static void Log(string message) => Sink?.Invoke(message);

    public static void LogWarning(string message) => Sink?.Invoke("warning: " + message);

    public static void LogError(string message)
    {
        Sink?.Invoke("error: " + message);
        GameHost.Current?.ReportError(new InvalidOperationException(message));
    }

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Sink?.Invoke("error: " + exception);
        GameHost.Current?.ReportError(exception);
    }
}
