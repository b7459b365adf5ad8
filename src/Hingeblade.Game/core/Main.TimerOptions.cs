namespace Hingeblade.Core;

// The three timer display options the pause screen switches, and their stored keys. Reading them back at start
// belongs with the run timer.
public sealed partial class Main
{
    public const string MILLISECONDS_KEY = "Milliseconds";
    public const string BEST_TIME_SETTING_KEY = "BestTimeSetting";
    public const string LAP_COUNTER_KEY = "LapCounter";

    /// <summary>Times are shown with thousandths.</summary>
    public bool _showMilliseconds;

    /// <summary>The completion screen shows the best time.</summary>
    public bool _showBestTime;

    /// <summary>The timer text shows the lap number and the total time.</summary>
    public bool _showLapCounter;

    public void SaveShowMilliseconds(bool show)
    {
        _showMilliseconds = show;
        SaveOption(MILLISECONDS_KEY, show);
    }

    public void SaveShowBestTimeSetting(bool show)
    {
        _showBestTime = show;
        SaveOption(BEST_TIME_SETTING_KEY, show);
    }

    public void SaveShowLaps(bool show)
    {
        _showLapCounter = show;
        SaveOption(LAP_COUNTER_KEY, show);
    }

    private void SaveOption(string key, bool on)
    {
        World.Settings.SetInt(key, on ? 1 : 0);
        World.Settings.Save();
    }
}
