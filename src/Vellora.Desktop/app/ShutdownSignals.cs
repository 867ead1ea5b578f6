using System.Runtime.InteropServices;

namespace Vellora.Desktop;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP ask the game to end as closing the window does: the loop finishes its frame,
/// then the settings are flushed and desktop.json written. Without this the runtime would end the process
/// on the spot and lose whatever was not yet saved.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? received;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on some systems
        }
    }

    /// <summary>The signal that asked to stop ("SIGTERM"), or null.</summary>
    public string? Received => received;

    private void OnSignal(PosixSignalContext context)
    {
        // the main loop ends the game; the runtime must not end the process under it. A second signal is let
        // through, so a game stuck on its way out still goes.
        if (received != null) return;
        context.Cancel = true;
        received = context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
