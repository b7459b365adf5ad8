namespace Hingeblade.Core;

/// <summary>
/// One per content scene: hands the scene's camera bounds to the camera, and when the scene was opened on its own,
/// boots the base scene, which then loads this scene on top of itself.
/// </summary>
public sealed class SceneHelper : Behaviour
{
    /// <summary>The last one created; objects spawned during play go under it so they leave with the scene.</summary>
    public static SceneHelper? _activeSceneHelper;

    public Transform? _minBounds;
    public Transform? _maxBounds;

    protected override void OnCreate()
    {
        _activeSceneHelper = this;
        int index = World.Scenes.ActiveScene.BuildIndex;
        if (index != 0)
        {
            Main.s_sceneToLoad = index;
            World.Scenes.LoadScene(0, SceneLoadMode.Replace);
            return;
        }
        var camera = Main.Instance?._camController;
        if (camera is null) return;
        camera._minBounds = _minBounds;
        camera._maxBounds = _maxBounds;
    }

    protected override void OnDestroy()
    {
        if (_activeSceneHelper == this) _activeSceneHelper = null;
    }
}
