namespace Hingeblade.Core;

public static partial class GameplayUtils
{
    /// <summary>
    /// Restarts the whole game: cancels every tween, destroys the game loop and rebuilds the base scene. Statics
    /// (laps unless cleared, the scene to load, the practice stage) and the stored settings survive.
    /// </summary>
    public static void RestartGame(GameWorld world, bool clearLaps)
    {
        world.Tweens.CancelAll();
        if (clearLaps)
        {
            Main._lapCount = 0;
            Main._totalLapTime = 0f;
            RunEvents.onRunReset.Dispatch();
        }
        if (Main.Instance is { } main) main.GameObject.Destroy();
        world.Scenes.LoadScene(0, SceneLoadMode.Replace);
    }
}
