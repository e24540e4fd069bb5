using System.Runtime.InteropServices;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Hosting;

namespace TavrinDressUp.Platform;

/// <summary>
/// SIGTERM (a logout, a service manager, <c>kill</c>) and SIGINT (Ctrl+C in the terminal that
/// started the game) close the game as its window's close button does: the window closes on the
/// main thread, the preferences are saved and the game ends with status 0. A second signal while
/// the game is closing ends it at once, as it would have without us, so a stuck close can still
/// be ended.
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly object gate = new();
    private WindowHost? host;
    private bool isAsked;

    private TerminationSignals()
    {
    }

    /// <summary>Starts listening; a signal that comes before the window is there closes it as soon as it is.</summary>
    public static TerminationSignals Listen()
    {
        var signals = new TerminationSignals();
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal ends the game its own way.
            }
        }
        return signals;
    }

    /// <summary>The window a signal closes.</summary>
    public void Attach(WindowHost window)
    {
        ArgumentNullException.ThrowIfNull(window);
        lock (gate)
        {
            host = window;
            if (isAsked)
            {
                window.RequestClose();
            }
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }

    // Runs on a worker of the runtime's, not on the main thread.
    private void OnSignal(PosixSignalContext context)
    {
        lock (gate)
        {
            if (isAsked)
            {
                return;
            }
            isAsked = true;
            context.Cancel = true;
            host?.RequestClose();
        }
        Log.Info($"{context.Signal} received: closing the game.");
    }
}
