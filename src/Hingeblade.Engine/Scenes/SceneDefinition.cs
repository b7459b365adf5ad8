namespace Hingeblade.Engine;

/// <summary>An entry of the build list: a scene's name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<SceneBuildContext> Build);

/// <summary>Given to a scene builder: the world and the scene being filled. Objects created meanwhile go into it.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(GameWorld world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public GameWorld World { get; }
    public Scene Scene { get; }

    public GameObject CreateObject(string name, Transform? parent = null) => World.CreateObject(name, parent);

    public GameObject Instantiate(Prefab prefab, Transform? parent = null) => World.Instantiate(prefab, parent);
}
