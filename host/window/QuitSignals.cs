using System.Runtime.InteropServices;

namespace Catchfire.Host.Window;

/// <summary>
/// Turns SIGTERM and SIGINT (a desktop logout, Ctrl+C in a terminal) into a request to quit, which
/// the game's loop takes at its next frame, so the settings are saved as when the window is
/// closed. A second signal while the first is still pending ends the program at once (a game
/// that no longer reaches its next frame can still be stopped).
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? received;

    /// <summary>Starts listening; where the platform offers no such signals, says so in the log and listens to none.</summary>
    public QuitSignals(GameLog log)
    {
        try
        {
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (received is not null) return; // the second one takes its usual course
                    context.Cancel = true;
                    received = context.Signal.ToString();
                    log.Info($"{received} received: saving and quitting");
                }));
        }
        catch (PlatformNotSupportedException e)
        {
            log.Info($"quit signals are not available here ({e.Message}); only the window's close button saves and quits");
        }
    }

    /// <summary>The signal that asked the game to quit ("SIGTERM", "SIGINT"), or null while none has.</summary>
    public string? Received => received;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
