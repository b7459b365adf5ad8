namespace Hingeblade.Content;

/// <summary>The game's build list: the base scene first (build index 0), then the content scenes.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(BaseScene.Name, BaseScene.Build);
        TestAreas.Register(scenes);
        scenes.Register(PracticeRoom.Name, PracticeRoom.Build);
        scenes.Register(ArenaScene.Name, ArenaScene.Build);
        scenes.Register(Presentation.Art.ArtGallery.Name, Presentation.Art.ArtGallery.Build);
        scenes.Register(DragonTestScene.Name, DragonTestScene.Build);
    }
}
