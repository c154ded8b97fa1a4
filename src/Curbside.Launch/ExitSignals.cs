using System.Runtime.InteropServices;

namespace Curbside.Launch;

/// <summary>
/// Ctrl+C, a polite kill, a closed terminal (SIGHUP) and Ctrl+\ (SIGQUIT) all ask the game to quit instead of ending
/// the process on the spot, so the frame loop ends and the store is written.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

    private readonly List<PosixSignalRegistration> _registrations = [];

    public ExitSignals(Action quit)
    {
        foreach (var signal in Handled)
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, c =>
            {
                c.Cancel = true;
                quit();
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
