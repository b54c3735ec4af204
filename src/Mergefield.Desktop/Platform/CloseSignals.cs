using System.Runtime.InteropServices;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM (a logout, a shutdown, `kill`) ask the game to close as the window's close button
/// does: the main loop sees the request, the window's state is saved and the process exits with 0. The signal's
/// handler only raises a flag, so nothing is cut off half-written. A second signal while the game is still closing
/// gets the system's usual end.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    public bool Requested => _requested;

    public static CloseSignals Listen()
    {
        var signals = new CloseSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Heard));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal: closing the window is the way out there.
            }
        }
        return signals;
    }

    private void Heard(PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
