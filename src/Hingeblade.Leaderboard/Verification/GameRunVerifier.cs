using Hingeblade.Engine.Hosting;

namespace Hingeblade.Leaderboard.Verification;

/// <summary>The game's own headless verification, as <c>--verify</c> runs it, in the worker's process.</summary>
public static class GameRunVerifier
{
    public static RunCheck Verify(string replayText)
    {
        // Wired to the game's verifier once it lands; until then nothing is verified.
        Replay.Parse(replayText, "submission");
        return RunCheck.Refused("Unavailable", "this build has no verifier");
    }
}
