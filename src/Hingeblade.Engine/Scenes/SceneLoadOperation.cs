namespace Hingeblade.Engine;

public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads survive), then loads this one.</summary>
    Replace,

    /// <summary>Loads this scene beside those already loaded.</summary>
    Additive,
}

/// <summary>A scene load or unload in progress; done at the start of the next frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition? definition, int buildIndex, SceneLoadMode mode, Scene? unloadTarget)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Mode = mode;
        UnloadTarget = unloadTarget;
    }

    internal SceneDefinition? Definition { get; }
    internal int BuildIndex { get; }
    internal Scene? UnloadTarget { get; }
    public SceneLoadMode Mode { get; }

    public bool IsDone { get; internal set; }

    /// <summary>The loaded scene once done (null for an unload).</summary>
    public Scene? Scene { get; internal set; }
}
