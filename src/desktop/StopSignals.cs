using System.Runtime.InteropServices;

namespace Kessi.Desktop;

/// <summary>
/// SIGTERM and SIGINT (a service manager stopping the game, Ctrl+C in a terminal) end the game as
/// its own quit does: the frame loop stops, the report is written, the quit is told to the game and
/// the record and preferences reach the disk. A second signal is left to the system and ends the
/// process at once, for a game stuck somewhere the loop never looks.
/// </summary>
public sealed class StopSignals : IDisposable
{
    volatile string? caught;
    readonly PosixSignalRegistration[] registrations;

    StopSignals()
    {
        registrations = [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>The signal that asked the game to stop ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Caught => caught;

    /// <summary>Catches both signals until the returned handle is disposed.</summary>
    public static StopSignals Catch() => new();

    void OnSignal(PosixSignalContext context)
    {
        if (caught != null) return;
        caught = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
