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

    /// <summary>
    /// Puts back what a new process starts from: the statics that survive a restart (laps and their time, the scene
    /// to load, the practice stage, the active checkpoint). For a fresh install, a soak's next scene, a test's end.
    /// </summary>
    public static void ResetLaunchState()
    {
        Main._lapCount = 0;
        Main._totalLapTime = 0f;
        Main.s_sceneToLoad = 0;
        StageManager.s_resetStage = 0;
        Player.CheckPointTrigger.s_activeCheckPoint = null;
        Presentation.ControlPrompts.Reset();
    }
}
