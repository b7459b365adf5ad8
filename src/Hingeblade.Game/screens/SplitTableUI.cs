using System.Globalization;
using System.Text;
using Hingeblade.Core;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// The completion screen's split table: each stage's segment time with its delta against the best run (green ahead,
/// orange behind, gold and a mark for a best segment; blue, orange and yellow in the colour-blind-safe set), then the best run and the sum of best segments. Filled when the run's
/// records are in.
/// </summary>
public sealed class SplitTableUI : Behaviour
{
    public UILabel? _label;

    protected override void OnCreate() => Presentation.Texts.Changed += Refresh;

    protected override void OnDestroy() => Presentation.Texts.Changed -= Refresh;

    // The screen wakes after the run's records are in; it reads them as it opens, and again in a new language.
    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (_label is null || Main.Instance is not { _lastRun: { } run } main) return;
        _label.Text = Build(run, main._comparedRun, main._comparedSegments, main.Records, main._showMilliseconds, World.IsReplay, RunnerPalette.ColourSafe(World));
    }

    /// <summary>
    /// The table's rich text, one column per stage and two for the best run and the sum of best: the stage, its
    /// segment time and its delta against <paramref name="comparedTo"/> and <paramref name="bestSegments"/> (the best
    /// run and best segments before this run); the best run shown is that one, the sum of best has this run's in.
    /// A <paramref name="replay"/> is compared with nothing and shows no records: it says it is a replay instead.
    /// Every delta carries its sign and a best segment a mark, so the colours (<paramref name="colourSafe"/> for the
    /// colour-blind-safe set) are never the only cue.
    /// </summary>
    public static string Build(RunRecord run, RunRecord? comparedTo, float[] bestSegments, RunRecords records, bool thousandths, bool replay = false, bool colourSafe = false)
    {
        string green = colourSafe ? RunnerPalette.SafeAhead : Green, red = colourSafe ? RunnerPalette.SafeBehind : Red, gold = colourSafe ? RunnerPalette.SafeBest : Gold;
        int columns = run.Splits.Length + (replay ? 0 : 2);
        string Column(int c) => string.Create(CultureInfo.InvariantCulture, $"<pos={c * 100 / columns}%>");
        var heads = new StringBuilder();
        var times = new StringBuilder();
        var deltas = new StringBuilder();
        bool compared = !run.Practice && run.FirstStage == 0 && !replay;
        for (int i = 0; i < run.Splits.Length; i++)
        {
            float segment = RunRecords.Segment(run.Splits, i);
            heads.Append(Column(i)).Append(string.Format(CultureInfo.InvariantCulture, Texts.Stage, run.FirstStage + i + 1));
            times.Append(Column(i)).Append(FormatTime(segment, thousandths));
            if (!compared) continue;
            bool bestSegment = i >= bestSegments.Length || bestSegments[i] <= 0f || segment < bestSegments[i];
            if (comparedTo is not null && i < comparedTo.Splits.Length)
            {
                float delta = run.Splits[i] - comparedTo.Splits[i];
                deltas.Append(Column(i)).Append("<color=").Append(bestSegment ? gold : delta <= 0f ? green : red).Append('>');
                if (bestSegment) deltas.Append(RunnerPalette.BestMark);
                deltas.Append(Main.FormatDelta(delta)).Append("</color>");
            }
            else if (bestSegment)
            {
                deltas.Append(Column(i)).Append("<color=").Append(gold).Append('>').Append(RunnerPalette.BestMark).Append(Texts.BestSegmentMark).Append("</color>");
            }
        }
        if (replay) return heads.Append('\n').Append(times).Append('\n').Append(Texts.Replay).ToString();
        int best = run.Splits.Length, sum = best + 1;
        heads.Append(Column(best)).Append(Texts.BestRun).Append(Column(sum)).Append(Texts.SumOfBest);
        // The best run before this one, as the header's best time is: the one every delta is measured against.
        times.Append(Column(best)).Append("<color=").Append(Gold).Append('>').Append(comparedTo is { } bestRun ? FormatTime(bestRun.Time, thousandths) : "-").Append("</color>");
        if (records.SumOfBest > 0f) times.Append(Column(sum)).Append("<color=").Append(Gold).Append('>').Append(FormatTime(records.SumOfBest, thousandths)).Append("</color>");
        if (!compared) deltas.Append(Texts.Practice);
        return heads.Append('\n').Append(times).Append('\n').Append(deltas).ToString();
    }

    private const string Green = "#9BD46A", Red = "#EF7A2A", Gold = "#FFE48A";

    private static string FormatTime(float seconds, bool thousandths)
    {
        long hundredths = (long)Math.Round(seconds * 100.0, MidpointRounding.AwayFromZero);
        if (thousandths)
        {
            long ms = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
            return string.Create(CultureInfo.InvariantCulture, $"{ms / 60000}:{ms % 60000 / 1000:D2}.{ms % 1000:D3}");
        }
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths % 6000 / 100:D2}.{hundredths % 100:D2}");
    }

    /// <summary>The table's texts, from the string tables.</summary>
    private static class Texts
    {
        public static string Stage => Presentation.Texts.Get("split.stage");
        public static string BestRun => Presentation.Texts.Get("split.best_run");
        public static string SumOfBest => Presentation.Texts.Get("split.sum_of_best");
        public static string Practice => Presentation.Texts.Get("split.practice");
        public static string Replay => Presentation.Texts.Get("split.replay");
        public static string BestSegmentMark => Presentation.Texts.Get("split.best_segment");
    }
}
