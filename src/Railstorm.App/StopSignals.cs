using System.Runtime.InteropServices;

namespace Railstorm.App;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request the main loop sees at its next frame, so the game ends through
/// its ordinary way out (store closed, log flushed) instead of being cut off where it stands.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _received;

    private StopSignals()
    {
    }

    /// <summary>The name of the first signal received, or null.</summary>
    public string? Received => _received;

    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                stop._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // A second signal while the first is being handled ends the process the usual way.
                    if (stop._received is not null) return;
                    context.Cancel = true;
                    stop._received = name;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still work.
            }
        }
        return stop;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
