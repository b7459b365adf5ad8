using System.IO.Compression;
using Hingeblade.Core;
using Hingeblade.Player;

namespace Hingeblade.Leaderboard.Verification;

/// <summary>
/// The game's own headless verification, as <c>--verify</c> runs it, in the worker's process. A run that enters
/// also brings its ghost: the game records the body and blade of every frame of play as it plays, and the track is
/// taken when the run finishes, so the record holders can be raced without anyone playing their runs again.
/// </summary>
public static class GameRunVerifier
{
    public static RunCheck Verify(string replayText)
    {
        byte[]? ghost = null;
        void TakeGhost(RunRecord run, bool isBest)
        {
            var world = Main.Instance?.World;
            var runner = world?.Scenes.FindFirst<GhostRunner>(includeInactive: true);
            if (world is null || runner is null) return;
            // The game's own file format, written through its own writer into the sandbox folder.
            string path = Path.Combine(Directory.GetCurrentDirectory(), "run.ghost");
            if (!runner.Recording.Save(path, world.Log)) return;
            using var packed = new MemoryStream();
            using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(File.ReadAllBytes(path));
            File.Delete(path);
            ghost = packed.ToArray();
        }

        RunEvents.onRunFinished.Register(TakeGhost);
        RunVerification v;
        try
        {
            v = RunVerifier.Verify(replayText, "the run");
        }
        finally
        {
            RunEvents.onRunFinished.Unregister(TakeGhost);
        }
        bool enters = v.Verdict == RunVerdict.Verified && v.Counted;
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
            ChecksMatched: v.ChecksMatched,
            Ghost: enters && ghost is not null ? Convert.ToBase64String(ghost) : null);
    }
}
