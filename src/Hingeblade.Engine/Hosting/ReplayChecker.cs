using System.Globalization;

namespace Hingeblade.Engine.Hosting;

/// <summary>
/// Compares a replayed run with the state checks its recording kept, after each frame, and logs the outcome once:
/// every check matched, or the first second at which the run differs, with both states.
/// </summary>
public sealed class ReplayChecker
{
    private readonly List<ReplayCheck> _checks;
    private readonly Func<GameWorld, ReplayCheck> _capture;
    private readonly Log _log;
    private int _next;

    public ReplayChecker(Replay replay, Func<GameWorld, ReplayCheck> capture, Log log)
    {
        _checks = replay.Checks;
        _capture = capture;
        _log = log;
        Done = _checks.Count == 0;
    }

    /// <summary>All checks are behind, or one failed.</summary>
    public bool Done { get; private set; }

    /// <summary>The first check the replay did not match, with what it found instead.</summary>
    public (ReplayCheck Expected, ReplayCheck Actual)? Difference { get; private set; }

    public void EndFrame(GameWorld world)
    {
        if (Done) return;
        long frame = world.Time.FrameCount;
        while (_next < _checks.Count && _checks[_next].Frame <= frame)
        {
            var expected = _checks[_next++];
            if (expected.Frame < frame) continue; // before the first frame this checker saw
            var actual = _capture(world);
            if (actual.Hash != expected.Hash || actual.Summary != expected.Summary)
            {
                Difference = (expected, actual);
                Done = true;
                _log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"The replay differs from its recording at {frame / world.Time.FramesPerSecond} s (frame {frame}): expected {expected.Hash} {expected.Summary}, got {actual.Hash} {actual.Summary}."));
                return;
            }
        }
        if (_next < _checks.Count) return;
        Done = true;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"The replay matched all {_checks.Count} checks of its recording, to frame {frame}."));
    }
}
