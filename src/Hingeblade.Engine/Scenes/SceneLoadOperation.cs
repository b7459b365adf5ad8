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

    /// <summary>Why the scene could not be built, once done; null when it loaded. A failed scene leaves nothing behind.</summary>
    public Exception? Error { get; internal set; }

    public bool Failed => Error is not null;

    /// <summary>The loaded scene once done (null for an unload).</summary>
    public Scene? Scene { get; internal set; }
}

/// <summary>
/// Thrown by a scene builder whose data is bad (a level file with a mistake in it). The load fails with this message
/// instead of building half a scene; unlike other exceptions it is an expected outcome, so strict worlds do not
/// rethrow it either.
/// </summary>
public class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message)
    {
    }

    public SceneBuildException(string message, Exception inner) : base(message, inner)
    {
    }
}
