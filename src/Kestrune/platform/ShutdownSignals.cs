using System.Runtime.InteropServices;

namespace Kestrune.Platform;

/// <summary>
/// Logout, shutdown and <c>kill</c> send SIGTERM or SIGHUP. Instead of dying on the spot, the game is asked to close
/// through its normal way out (which saves the preference store); the signal waits for that, and when the game
/// does not get there within <see cref="Grace"/> (a loop that is stuck) the process ends as the signal asks.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    /// <summary>How long a signal waits for the game to close by itself.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly ManualResetEventSlim closed = new(false);
    private volatile string? received;

    private ShutdownSignals() { }

    /// <summary>Start listening for SIGTERM and SIGHUP (and nothing on systems without them).</summary>
    public static ShutdownSignals Listen()
    {
        var s = new ShutdownSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                s.registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; closing the console window there goes through the normal exit.
            }
        }
        return s;
    }

    /// <summary>True once a signal asked the game to close; the main loop checks it every frame.</summary>
    public bool Requested => received != null;

    /// <summary>"SIGTERM" or "SIGHUP" once one arrived, else null.</summary>
    public string? Received => received;

    /// <summary>The game has saved and is closing: a waiting signal may return.</summary>
    public void Closed() => closed.Set();

    private void OnSignal(PosixSignalContext context)
    {
        received ??= context.Signal.ToString();
        Log.Warn($"{received} received: saving and closing.");
        context.Cancel = closed.Wait(Grace);
        if (!context.Cancel) Log.Error($"{received}: the game did not close within {Grace.TotalSeconds:0} s; ending now.");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
