namespace Hingeblade.Screens;

/// <summary>
/// The desktop's own options beside the game's: fullscreen and vsync go through the host (which stores them under
/// "Fullscreen" and "VSync"); pausing when the window loses the focus is the game's, stored here.
/// </summary>
public static class DisplayOptions
{
    public const string PAUSE_ON_FOCUS_LOSS_KEY = "PauseOnFocusLoss";

    /// <summary>On unless the player switched it off; an option reads as on only when stored as exactly 1.</summary>
    public static bool PauseOnFocusLoss(GameWorld world) => world.Settings.GetInt(PAUSE_ON_FOCUS_LOSS_KEY, 1) == 1;

    public static void SavePauseOnFocusLoss(GameWorld world, bool on)
    {
        world.Settings.SetInt(PAUSE_ON_FOCUS_LOSS_KEY, on ? 1 : 0);
        world.Settings.Save();
    }
}
