namespace Hingeblade.Leaderboard.Verification;

/// <summary>What re-simulating a submitted run found.</summary>
/// <param name="Verified">Every state check matched and the run reached its end.</param>
/// <param name="Counted">A run of the main game as shipped: no practice, no development keys, no map from disk.</param>
/// <param name="Message">One line for the player: the verdict, or where the run first differs, or why it is not a run.</param>
/// <param name="Verdict">The verifier's word for the outcome (Verified, Differs, Practice, …).</param>
/// <param name="Seconds">The run's time as the simulation gives it; null when it did not finish.</param>
/// <param name="Splits">The simulation's time at the end of each stage.</param>
/// <param name="SimulationVersion">The simulation the run needs: the board it belongs on.</param>
/// <param name="ReleaseVersion">The release that recorded it, for people.</param>
/// <param name="Scene">The scene the run started in.</param>
/// <param name="ChecksMatched">State checks the re-simulation matched.</param>
/// <param name="Ghost">The body and blade of every frame of play, as the game's ghost file, gzipped and in base64; for an entered run.</param>
public sealed record RunCheck(
    bool Verified,
    bool Counted,
    string Verdict,
    string Message,
    double? Seconds,
    IReadOnlyList<double> Splits,
    string? SimulationVersion,
    string? ReleaseVersion,
    string? Scene,
    int ChecksMatched,
    string? Ghost = null)
{
    /// <summary>Only this enters a board: verified, counted, with a time and the simulation that gave it.</summary>
    public bool EntersBoard => Verified && Counted && Seconds is > 0 && !string.IsNullOrEmpty(SimulationVersion);

    public static RunCheck Refused(string verdict, string message) =>
        new(false, false, verdict, message, null, Array.Empty<double>(), null, null, null, 0);
}

/// <summary>Re-simulates one run. One call at a time per instance; the service keeps one per worker.</summary>
public interface IRunVerifier : IDisposable
{
    Task<RunCheck> VerifyAsync(string replayText, CancellationToken cancel);
}
