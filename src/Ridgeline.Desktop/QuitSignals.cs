using System.Runtime.InteropServices;

namespace Ridgeline.Desktop;

/// <summary>
/// SIGTERM (how a desktop or a service manager asks a program to quit) and SIGINT (Ctrl+C) end the
/// run the way closing the window does, so the quit flushes run. A second signal while the first is
/// still being honoured ends the process at once, as it would have without this.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public QuitSignals()
    {
        _registrations = [Register(PosixSignal.SIGTERM, "SIGTERM"), Register(PosixSignal.SIGINT, "SIGINT")];
    }

    /// <summary>Whether a quit signal has come.</summary>
    public bool Requested => _received != null;

    /// <summary>The signal that came, for the log; null when none has.</summary>
    public string? Received => _received;

    private PosixSignalRegistration Register(PosixSignal signal, string name) => PosixSignalRegistration.Create(signal, context =>
    {
        if (_received != null)
            return;
        _received = name;
        context.Cancel = true;
    });

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
