namespace Hingeblade.Publishing;

/// <summary>Scene loads of the publisher screens: a name the build list lacks is reported, and the game goes on.</summary>
internal static class PublisherScenes
{
    public static void Load(GameWorld world, string name)
    {
        if (world.Scenes.IndexOf(name) < 0)
        {
            world.Log.Error($"There is no scene called '{name}' in the build list.");
            return;
        }
        world.Scenes.LoadScene(name, SceneLoadMode.Replace);
    }

    public static void Load(GameWorld world, int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= world.Scenes.BuildCount)
        {
            world.Log.Error($"There is no scene with build index {buildIndex} in the build list.");
            return;
        }
        world.Scenes.LoadScene(buildIndex, SceneLoadMode.Replace);
    }
}
