using Hingeblade.Levels;

namespace Hingeblade.Scenes;

/// <summary>
/// Two small connected caves that exercise the area machinery (assets/levels/LowerCave.tmj and UpperCave.tmj): each
/// has its camera bounds, entry points 0 and 1, a ledge the first sword can vault (see assets/levels/CLIMBING.md),
/// and an exit at its far end that leads to the other cave.
/// </summary>
public static class TestAreas
{
    public const string LowerCave = "LowerCave";
    public const string UpperCave = "UpperCave";

    public static void Register(SceneManager scenes)
    {
        LevelScenes.Register(scenes, LowerCave, $"{LevelFile.Folder}{LowerCave}.tmj");
        LevelScenes.Register(scenes, UpperCave, $"{LevelFile.Folder}{UpperCave}.tmj");
    }
}
