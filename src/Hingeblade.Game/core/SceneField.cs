namespace Hingeblade.Core;

/// <summary>A reference to a scene by path and name; converts to its path.</summary>
public sealed class SceneField
{
    public string _scenePath = "";
    public string _sceneName = "";

    public SceneField()
    {
    }

    public SceneField(string scenePath)
    {
        _scenePath = scenePath;
        _sceneName = SceneManager.NameFromPath(scenePath);
    }

    public string ScenePath => _scenePath;
    public string SceneName => _sceneName;

    public static implicit operator string(SceneField field) => field._scenePath;

    public override string ToString() => _scenePath;
}
