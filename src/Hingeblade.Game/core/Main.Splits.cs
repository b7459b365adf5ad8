using System.Globalization;
using System.Runtime.CompilerServices;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Core;

/// <summary>How a split compares with the best run.</summary>
public enum SplitStanding
{
    /// <summary>No best run to compare with.</summary>
    None,
    Ahead,
    Behind,

    /// <summary>The stage's segment was the fastest ever played.</summary>
    BestSegment,
}

/// <summary>
/// Splits for speed-runners, beside the best time: the run's time at the end of each stage, compared with the best
/// run as it is played, and kept with the best segments and the history in the records file when the run ends.
/// </summary>
public sealed partial class Main
{
    public const string SHOW_SPLIT_DELTAS_KEY = "ShowSplitDeltas";

    /// <summary>The HUD shows the live delta against the best run.</summary>
    public bool _showSplitDeltas;

    /// <summary>The run's time when each stage it played ended (the last one is replaced by the run's time).</summary>
    public readonly List<float> _splits = new();

    /// <summary>0-based stage of the first split, the stage the run started at.</summary>
    public int _splitsFirstStage;

    /// <summary>The run that ended last, with the best run and best segments it was compared with (those before it).</summary>
    public RunRecord? _lastRun;

    public RunRecord? _comparedRun;
    public float[] _comparedSegments = [];

    /// <summary>A development key was used in this run: it is kept as practice, never as a record.</summary>
    public bool _devKeysUsed;

    // One records file per world, read once: a restart makes a new game loop but must not read the disk again.
    private static readonly ConditionalWeakTable<GameWorld, RunRecords> s_records = new();

    public RunRecords Records => s_records.GetValue(World, w => RunRecords.Load(RecordsPath(w), w.Log));

    /// <summary>
    /// The records file beside the settings file, or null when the settings live only in memory or a replay plays
    /// (a replay neither reads nor writes the player's records).
    /// </summary>
    public static string? RecordsPath(GameWorld world) =>
        !world.IsReplay && world.Settings.FilePath is { } settings ? Path.Combine(Path.GetDirectoryName(settings)!, RunRecords.FILE_NAME) : null;

    /// <summary>The run was played, for a while at least, at a game speed under 100 %: practice, never a record.</summary>
    public bool _assistUsed;

    /// <summary>Practice from a later stage, a map from disk, development keys or a slower game: the run is kept, never a record.</summary>
    public bool IsPracticeRun => !StageManager.s_keepsRecords || _devKeysUsed || _assistUsed;

    /// <summary>The end of a stage: the dragon's sequence has started.</summary>
    public void RecordSplit()
    {
        if (_state != GameState.Game) return;
        if (_splits.Count == 0) _splitsFirstStage = StageManager.Instance?._activeStage ?? 0;
        _splits.Add(_playtime);
        // The last stage's split is the run's time, known only when the run ends; comparing its start with the best
        // run's end would claim seconds the dragon's words have yet to take.
        if (StageManager.Instance?.isLastStage ?? true) return;
        var (delta, standing) = CompareSplit(_splits.Count - 1, _playtime);
        RunEvents.onSplit.Dispatch(_splits.Count - 1, _playtime, delta, standing);
    }

    /// <summary>
    /// How a split time compares with the best run: the difference in run time (negative is ahead) and whether the
    /// stage's segment is the best ever. Only a run from the first stage is compared.
    /// </summary>
    public (float Delta, SplitStanding Standing) CompareSplit(int index, float time)
    {
        var records = Records;
        // A replay plays over records of its own (none): comparing with them would call every stage a best.
        if (_splitsFirstStage != 0 || IsPracticeRun || World.IsReplay) return (0f, SplitStanding.None);
        float previous = index == 0 ? 0f : _splits[index - 1];
        float segment = time - previous;
        bool bestSegment = index < records.BestSegments.Length && (records.BestSegments[index] <= 0f || segment < records.BestSegments[index]);
        if (records.BestRun is not { } best || index >= best.Splits.Length)
            return (0f, bestSegment ? SplitStanding.BestSegment : SplitStanding.None);
        float delta = time - best.Splits[index];
        if (bestSegment) return (delta, SplitStanding.BestSegment);
        return (delta, delta <= 0f ? SplitStanding.Ahead : SplitStanding.Behind);
    }

    /// <summary>The best run's time at the end of the stage now being played, when the run is compared.</summary>
    public float? NextBestSplit()
    {
        if (_splitsFirstStage != 0 && _splits.Count > 0) return null;
        if (IsPracticeRun || World.IsReplay || (StageManager.Instance?._activeStage ?? 0) != _splits.Count) return null;
        var best = Records.BestRun;
        return best is not null && _splits.Count < best.Splits.Length ? best.Splits[_splits.Count] : null;
    }

    /// <summary>The run has ended: its splits go into the records, its replay and ghost are kept.</summary>
    private void FinishRunRecords()
    {
        if (_splits.Count == 0) _splitsFirstStage = StageManager.Instance?._activeStage ?? 0;
        // The last split is the run's time, which runs on through the last dragon's words.
        if (_splits.Count > 0) _splits[^1] = _playtime;
        else _splits.Add(_playtime);
        int stageCount = StageManager.Instance?._stages.Length ?? 1;
        var finish = World.Clock.GetLocalNow();
        var run = new RunRecord
        {
            Date = finish.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            Time = _playtime,
            Splits = _splits.ToArray(),
            FirstStage = _splitsFirstStage,
            Practice = IsPracticeRun,
            Lap = _lapCount + 1,
        };
        var records = Records;
        _comparedRun = IsPracticeRun ? null : records.BestRun;
        _comparedSegments = records.BestSegments.ToArray();
        _lastRun = run;
        bool isBest = records.Add(run, stageCount);
        if (World.RunArchive is { } archive)
        {
            run.Replay = archive.SaveRun(finish, run.Time, run.Splits);
            archive.Prune(records.BestRun?.Replay);
        }
        records.Save(RecordsPath(World), World.Log);
        RunEvents.onRunFinished.Dispatch(run, isBest);
    }

    /// <summary>
    /// The player's "delete my data": the records, the best run's ghost, the kept replays and the leaderboard token
    /// go, on disk and in memory.
    /// Only files the game named are touched.
    /// </summary>
    public static void DeleteRunRecords(GameWorld world)
    {
        s_records.Remove(world);
        Player.GhostRunner.Forget(world);
        if (RecordsPath(world) is not { } records) return;
        string folder = Path.GetDirectoryName(records)!;
        var files = new List<string> { records, Path.Combine(folder, GhostTrack.FILE_NAME), Path.Combine(folder, Online.LeaderboardToken.FILE_NAME),
            Path.Combine(folder, Screens.LeaderboardPageUI.RACE_FILE) };
        files.AddRange(RunArchive.ListRuns(Path.Combine(folder, RunArchive.FolderName), world.Log));
        foreach (var file in files)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Error($"Could not delete '{file}': {e.Message}");
            }
        }
    }

    /// <summary>The time difference as the split table and the HUD show it: "-1.25" ahead, "+0.40" behind.</summary>
    public static string FormatDelta(float delta)
    {
        float shown = MathF.Round(delta, 2);
        string sign = shown < 0f ? "-" : "+";
        return sign + MathF.Abs(shown).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
