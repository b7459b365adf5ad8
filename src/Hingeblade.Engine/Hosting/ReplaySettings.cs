using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Hosting;

/// <summary>
/// The stored settings a replay carries: only those that change how the same input plays (key bindings, the play
/// options, the language the buttons are laid out in, the home screen's purse). A replay is a file anyone can send,
/// so everything else stays the player's own: above all the links to other programs (LiveSplit's host and port), and
/// also the window, the volumes and the ghost read from the player's records. The recorder writes only these and the
/// reader sets only these.
/// </summary>
public static class ReplaySettings
{
    private static readonly HashSet<string> Carried = new(StringComparer.Ordinal)
    {
        // Key bindings.
        "MoveLeft", "MoveRight", "SwordLeft", "SwordRight", "Checkpoint", "FullReset", "Interact",
        // Options that change what the run does or where a click lands.
        "CamPredictive", "CamShake", "PauseOnFocusLoss", "Language",
        "Milliseconds", "LapCounter", "BestTimeSetting", "BestTimeValue", "ShowSplitDeltas",
        "GameSpeed", "TextSize", "ColourSafePalette",
        // The home screen's coins, stamina and sign-in days, which decide what its buttons do.
        "Coin", "TiLi", "TiLiFirst", "beforeTime", "DAY", "WEEK", "SignDate", "Level",
    };

    /// <summary>Whether a replay may carry the setting <paramref name="key"/>.</summary>
    public static bool Carries(string key) => Carried.Contains(key);

    /// <summary>
    /// What a replay runs over, in memory: the carried settings it recorded, and the player's own for the rest. A file
    /// with no settings runs over the player's.
    /// </summary>
    public static SettingsStore ForPlaying(Replay replay, SettingsStore player)
    {
        var settings = player.Copy();
        if (replay.Settings is not { } recorded) return settings;
        // A carried key the recording lacks was at its default when the run started.
        foreach (var (key, _) in player.Entries)
        {
            if (Carries(key)) settings.DeleteKey(key);
        }
        foreach (var (key, value) in recorded.Entries)
        {
            if (Carries(key)) settings.SetValue(key, value);
        }
        return settings;
    }

    /// <summary>An in-memory copy of the carried settings of <paramref name="settings"/>.</summary>
    public static SettingsStore CarriedCopy(SettingsStore settings)
    {
        var copy = settings.Copy();
        foreach (var (key, _) in settings.Entries)
        {
            if (!Carries(key)) copy.DeleteKey(key);
        }
        return copy;
    }
}
