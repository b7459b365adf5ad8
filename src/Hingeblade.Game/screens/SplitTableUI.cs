using System.Globalization;
using System.Text;
using Hingeblade.Core;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// The completion screen's split table: each stage's segment time with its delta against the best run (green ahead,
/// red behind, gold for a best segment), then the best run and the sum of best segments. Filled when the run's
/// records are in.
/// </summary>
public sealed class SplitTableUI : Behaviour
{
    public UILabel? _label;

    // The screen wakes after the run's records are in; it reads them as it opens.
    protected override void OnEnable()
    {
        if (_label is null || Main.Instance is not { _lastRun: { } run } main) return;
        _label.Text = Build(run, main._comparedRun, main._comparedSegments, main.Records, main._showMilliseconds);
    }

    /// <summary>
    /// The table's rich text: the deltas against <paramref name="comparedTo"/> and <paramref name="bestSegments"/>, the
    /// best run and best segments before this run; the best run and sum of best from the records with it already in.
    /// </summary>
    public static string Build(RunRecord run, RunRecord? comparedTo, float[] bestSegments, RunRecords records, bool thousandths)
    {
        var sb = new StringBuilder();
        sb.Append(Texts.Heading).Append('\n');
        for (int i = 0; i < run.Splits.Length; i++)
        {
            float segment = RunRecords.Segment(run.Splits, i);
            sb.Append(run.FirstStage + i + 1).Append("  ").Append(FormatTime(segment, thousandths));
            if (run.Practice || run.FirstStage != 0)
            {
                sb.Append('\n');
                continue;
            }
            var best = comparedTo;
            bool bestSegment = i >= bestSegments.Length || bestSegments[i] <= 0f || segment < bestSegments[i];
            if (best is not null && i < best.Splits.Length)
            {
                float delta = run.Splits[i] - best.Splits[i];
                sb.Append("  <color=").Append(bestSegment ? Gold : delta < 0f ? Green : Red).Append('>').Append(Main.FormatDelta(delta)).Append("</color>");
            }
            else if (bestSegment)
            {
                sb.Append("  <color=").Append(Gold).Append('>').Append(Texts.BestSegmentMark).Append("</color>");
            }
            sb.Append('\n');
        }
        if (run.Practice) sb.Append(Texts.Practice).Append('\n');
        if (records.BestRun is { } bestRun) sb.Append(Texts.BestRun).Append(' ').Append(FormatTime(bestRun.Time, thousandths)).Append('\n');
        if (records.SumOfBest > 0f) sb.Append(Texts.SumOfBest).Append(' ').Append(FormatTime(records.SumOfBest, thousandths));
        return sb.ToString().TrimEnd('\n');
    }

    private const string Green = "#9BD46A", Red = "#C4362E", Gold = "#FFE48A";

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

    /// <summary>The table's texts.</summary>
    public static class Texts
    {
        public const string Heading = "<color=#FFE48A>Splits</color>";
        public const string BestRun = "Best run";
        public const string SumOfBest = "Sum of best";
        public const string Practice = "<color=#FFFF00>Practice: not a record</color>";
        public const string BestSegmentMark = "best";
    }
}
