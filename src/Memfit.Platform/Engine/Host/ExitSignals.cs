using System.Runtime.InteropServices;

namespace Memfit.Platform.Engine.Host;

/// <summary>
/// Turns SIGTERM (a logout or a shutdown), SIGINT (Ctrl+C) and SIGHUP (the terminal went away) into a request to
/// end the game the way closing its window does, instead of the runtime's immediate exit: the frame loop stops,
/// waiting profile writes get their last chance and the data folder is let go. The signal may come on any thread.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    private ExitSignals()
    {
        _registrations =
        [
            .. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal =>
                PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _requested = true;
                })),
        ];
    }

    /// <summary>Starts catching the three signals until disposed.</summary>
    public static ExitSignals Watch() => new();

    /// <summary>True once one of the signals has come.</summary>
    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
