using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// Under the timer, when the runner asks for it: how the last stage compared with the best run (green ahead, red
/// behind, gold for a best segment), and once the run falls behind the best run's next split, the growing loss in
/// red. The text is rebuilt only when what it shows changes, at most ten times a second.
/// </summary>
public sealed class SplitDeltaUI : Behaviour
{
    public UILabel? _label;
    public Color _aheadColor = new(0.61f, 0.83f, 0.42f, 1f);
    public Color _behindColor = new(0.77f, 0.21f, 0.18f, 1f);
    public Color _bestSegmentColor = new(1f, 0.89f, 0.54f, 1f);
    public Color _neutralColor = new(0.96f, 0.95f, 0.92f, 1f);

    private int _shownSplit = -1;
    private float _shownDelta;
    private SplitStanding _shownStanding;
    private long _shownLiveTenths = long.MinValue;

    protected override void OnCreate() => RunEvents.onSplit.Register(OnSplit);

    protected override void OnDestroy() => RunEvents.onSplit.Unregister(OnSplit);

    private void OnSplit(int index, float time, float delta, SplitStanding standing)
    {
        _shownSplit = index;
        _shownDelta = delta;
        _shownStanding = standing;
        _shownLiveTenths = long.MinValue;
        Show(Texts.SplitDelta(index + 1 + (Main.Instance?._splitsFirstStage ?? 0), standing == SplitStanding.None ? null : delta, standing), ColorOf(standing));
    }

    protected override void OnUpdate()
    {
        var main = Main.Instance;
        if (_label is null) return;
        if (main is null || !main._showSplitDeltas || main._state != Main.GameState.Game)
        {
            if (_label.Enabled) _label.Enabled = false;
            return;
        }
        if (!_label.Enabled) _label.Enabled = true;
        if (main.NextBestSplit() is { } next && main._playtime > next)
        {
            long tenths = (long)((main._playtime - next) * 10f);
            if (tenths == _shownLiveTenths) return;
            _shownLiveTenths = tenths;
            Show(Texts.LiveDelta(tenths / 10f), Behind);
        }
        else if (_shownLiveTenths != long.MinValue)
        {
            // Back from a live display (a checkpoint return cannot undo time, but a new split can come): show the last split again.
            _shownLiveTenths = long.MinValue;
            if (_shownSplit >= 0) Show(Texts.SplitDelta(_shownSplit + 1, _shownStanding == SplitStanding.None ? null : _shownDelta, _shownStanding), ColorOf(_shownStanding));
            else Show("", _neutralColor);
        }
    }

    private Color Behind => RunnerPalette.ColourSafe(World) ? RunnerPalette.Behind(World) : _behindColor;

    // The colour-blind-safe set, when chosen, in place of the HUD's own colours.
    private Color ColorOf(SplitStanding standing) => standing switch
    {
        SplitStanding.Ahead => RunnerPalette.ColourSafe(World) ? RunnerPalette.Ahead(World) : _aheadColor,
        SplitStanding.Behind => Behind,
        SplitStanding.BestSegment => RunnerPalette.ColourSafe(World) ? RunnerPalette.BestSegment(World) : _bestSegmentColor,
        _ => _neutralColor,
    };

    private void Show(string text, Color color)
    {
        if (_label is null) return;
        _label.Text = text;
        _label.Color = color;
    }

    /// <summary>The runner's texts, from the string tables.</summary>
    public static class Texts
    {
        /// <summary>"Stage 2  -1.00", with the best segment's mark before a best segment's delta.</summary>
        public static string SplitDelta(int stage, float? delta, SplitStanding standing = SplitStanding.None) => delta is { } d
            ? string.Format(CultureInfo.InvariantCulture, Presentation.Texts.Get("split.stage_delta"), stage,
                (standing == SplitStanding.BestSegment ? RunnerPalette.BestMark : "") + Main.FormatDelta(d))
            : string.Format(CultureInfo.InvariantCulture, Presentation.Texts.Get("split.stage"), stage);

        public static string LiveDelta(float behind) => Main.FormatDelta(behind);
    }
}
