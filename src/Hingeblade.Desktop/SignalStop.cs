using System.Runtime.InteropServices;

namespace Hingeblade.Desktop;

/// <summary>
/// SIGTERM and Ctrl-C: the first asks the game to quit as Quit does (settings saved, log written out). A main thread
/// that does not get there within <see cref="Patience"/> (stuck on something) or a second signal ends the process at
/// once with the same status, so a signal always ends the game.
/// </summary>
internal static class SignalStop
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private static int s_signals;

    /// <summary>Where the forced stop is said; set once the log exists.</summary>
    public static Log? Log { get; set; }

    public static PosixSignalRegistration? Register(PosixSignal signal, int exitCode)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, c =>
            {
                c.Cancel = true;
                if (Interlocked.Increment(ref s_signals) > 1)
                {
                    StopNow(exitCode, "a second signal came");
                    return;
                }
                HingebladeGame.RequestStop(exitCode);
                var watchdog = new Thread(() =>
                {
                    Thread.Sleep(Patience);
                    StopNow(exitCode, $"the game did not stop within {Patience.TotalSeconds:0} s of the signal");
                }) { IsBackground = true, Name = "signal watchdog" };
                watchdog.Start();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null; // a platform without this signal simply never sends it
        }
    }

    private static void StopNow(int exitCode, string why)
    {
        // Warnings reach the log file at once.
        Log?.Warning($"Stopping at once with exit status {exitCode}: {why}.");
        Environment.Exit(exitCode);
    }
}
