namespace Hingeblade.Content;

/// <summary>The game's build list: the base scene first (build index 0), then the content scenes.</summary>
public static class GameScenes
{
    /// <summary>The run's content scene, build index 1.</summary>
    public const string LevelName = "Level";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(BaseScene.Name, BaseScene.Build);
        LevelScenes.Register(scenes, LevelName, "levels/Level.tmj");
        TestAreas.Register(scenes);
        scenes.Register(PracticeRoom.Name, PracticeRoom.Build);
        scenes.Register(ArenaScene.Name, ArenaScene.Build);
        scenes.Register(Presentation.Art.ArtGallery.Name, Presentation.Art.ArtGallery.Build);
        scenes.Register(DragonTestScene.Name, DragonTestScene.Build);
    }
}
