using Hingeblade.Publishing;

namespace Hingeblade.Scenes;

/// <summary>
/// The game's build list: the base scene first (build index 0), the run's level (1), the publisher's home screen (2),
/// then the other content scenes.
/// </summary>
public static class GameScenes
{
    /// <summary>The run's content scene, build index 1.</summary>
    public const string LevelName = "Level";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(BaseScene.Name, BaseScene.Build);
        LevelScenes.Register(scenes, LevelName, "levels/Level.tmj");
        PublisherSceneList.RegisterHome(scenes);
        TestAreas.Register(scenes);
        scenes.Register(PracticeRoom.Name, PracticeRoom.Build);
        scenes.Register(ArenaScene.Name, ArenaScene.Build);
        scenes.Register(ArtGallery.Name, ArtGallery.Build);
        scenes.Register(DragonTestScene.Name, DragonTestScene.Build);
        PublisherSceneList.RegisterOthers(scenes);
    }
}
