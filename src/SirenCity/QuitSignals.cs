using System.Runtime.InteropServices;

namespace SirenCity;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the game the way closing its window does: the frame loop
/// stops, every component hears the quit, progress is saved and the log says "closed". A second signal
/// while that is under way ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private int received;

    private QuitSignals(Action requestQuit)
    {
        PosixSignal[] signals = OperatingSystem.IsWindows()
            ? [PosixSignal.SIGTERM, PosixSignal.SIGINT]
            : [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];
        registrations = signals.Select(signal => PosixSignalRegistration.Create(signal, context =>
        {
            if (Interlocked.Increment(ref received) > 1) return;
            context.Cancel = true;
            requestQuit();
        })).ToArray();
    }

    public static QuitSignals Register(Action requestQuit) => new(requestQuit);

    public bool Received => Volatile.Read(ref received) > 0;

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
