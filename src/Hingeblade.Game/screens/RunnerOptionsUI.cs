using Hingeblade.Core;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// The speed-runner's switches on the pause screen: live split deltas, the ghost of the best run, the link to a
/// LiveSplit Server and the colour-blind-safe colours of the deltas. All off by default, stored at once, shown as stored whenever the page opens.
/// </summary>
public sealed class RunnerOptionsUI : Behaviour
{
    public const string SHOW_GHOST_KEY = "ShowGhost";
    public const string LIVESPLIT_KEY = "LiveSplit";

    public UIToggle? _splitDeltasToggle;
    public UIToggle? _ghostToggle;
    public UIToggle? _liveSplitToggle;

    /// <summary>Blue, orange and yellow in place of green, orange and gold (see <see cref="RunnerPalette"/>).</summary>
    public UIToggle? _colourSafeToggle;

    public static bool GhostOn(GameWorld world) => world.Settings.GetInt(SHOW_GHOST_KEY, 0) == 1;

    public static bool LiveSplitOn(GameWorld world) => world.Settings.GetInt(LIVESPLIT_KEY, 0) == 1;

    protected override void OnCreate()
    {
        if (_splitDeltasToggle is not null) _splitDeltasToggle.ValueChanged += on => Main.Instance?.SaveShowSplitDeltas(on);
        if (_ghostToggle is not null) _ghostToggle.ValueChanged += on => Store(SHOW_GHOST_KEY, on);
        if (_liveSplitToggle is not null) _liveSplitToggle.ValueChanged += on => Store(LIVESPLIT_KEY, on);
        if (_colourSafeToggle is not null) _colourSafeToggle.ValueChanged += on => Store(RunnerPalette.COLOUR_SAFE_KEY, on);
    }

    protected override void OnEnable()
    {
        _splitDeltasToggle?.SetIsOnWithoutNotify(Main.Instance?._showSplitDeltas ?? false);
        _ghostToggle?.SetIsOnWithoutNotify(GhostOn(World));
        _liveSplitToggle?.SetIsOnWithoutNotify(LiveSplitOn(World));
        _colourSafeToggle?.SetIsOnWithoutNotify(RunnerPalette.ColourSafe(World));
    }

    private void Store(string key, bool on)
    {
        World.Settings.SetInt(key, on ? 1 : 0);
        World.Settings.Save();
    }
}
