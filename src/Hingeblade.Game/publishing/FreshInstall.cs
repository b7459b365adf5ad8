using Hingeblade.Core;
using Hingeblade.Player;

namespace Hingeblade.Publishing;

/// <summary>After the player's data was deleted: the game starts over as on its first launch.</summary>
public static class FreshInstall
{
    /// <summary>
    /// Destroys everything, forgets what the process remembers beyond the store (laps, practice stage, the splash
    /// and sign-in having been shown), and opens <paramref name="firstScene"/>. Call it between frames.
    /// </summary>
    public static void Restart(GameWorld world, string firstScene)
    {
        world.Tweens.CancelAll();
        world.Shutdown();
        GameplayUtils.ResetLaunchState();
        Splansh2024.isNoFirst = false;
        AdMore.onceGame = true;
        world.Time.TimeScale = 1f;
        world.Scenes.LoadScene(firstScene);
        world.Log.Info($"Started again as a fresh install, from scene '{firstScene}'.");
    }
}
