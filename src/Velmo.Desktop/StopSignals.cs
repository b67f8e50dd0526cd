using System.Runtime.InteropServices;

namespace Velmo.Desktop;

/// <summary>
/// Turns Ctrl+C, SIGTERM and SIGHUP into a flag the main loop reads, so the game ends on its main
/// thread after saving instead of being cut off.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _requested = true;
                }));
            }
            catch (PlatformNotSupportedException) { /* SIGHUP does not exist on Windows */ }
        }
    }

    public bool Requested => _requested;

    public void Request() => _requested = true;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
