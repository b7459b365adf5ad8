using Hingeblade.Core;

namespace Hingeblade.Leaderboard.Verification;

/// <summary>The game's own headless verification, as <c>--verify</c> runs it, in the worker's process.</summary>
public static class GameRunVerifier
{
    public static RunCheck Verify(string replayText)
    {
        var v = RunVerifier.Verify(replayText, "the run");
        return new RunCheck(
            Verified: v.Verdict == RunVerdict.Verified,
            Counted: v.Counted,
            Verdict: v.Verdict.ToString(),
            Message: v.Message,
            Seconds: v.RunSeconds,
            Splits: v.Splits,
            SimulationVersion: v.SimulationVersion,
            ReleaseVersion: v.ReleaseVersion,
            Scene: v.Scene,
            ChecksMatched: v.ChecksMatched);
    }
}
