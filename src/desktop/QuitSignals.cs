using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, <c>kill</c>, Ctrl+C, a closed terminal) ask the game to quit as the window's
/// close does: the frame loop ends, the profile is flushed, the process exits 0. A second signal while it is still
/// quitting is left to the system's default, so a stuck game can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public bool Requested => requested;
    /// <summary>The signal that asked, for the log.</summary>
    public PosixSignal? Signal { get; private set; }

    public QuitSignals()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { } // not every signal exists everywhere
        }
    }

    void Handle(PosixSignalContext context)
    {
        if (requested) return; // the second one: the default action ends the process
        Signal = context.Signal;
        requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
