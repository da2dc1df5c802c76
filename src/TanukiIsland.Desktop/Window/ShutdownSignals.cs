using System.Runtime.InteropServices;

namespace TanukiIsland.Desktop.Window;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal that started the game closed) ask the main loop to stop, which then quits the way closing the
/// window does. A second signal while the first is being handled ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private static int _requested;
    private readonly List<PosixSignalRegistration> _registrations = new();

    public static bool Requested => Volatile.Read(ref _requested) != 0;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows no SIGTERM; the window's close button still quits.
            }
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _requested, 1) == 0) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
