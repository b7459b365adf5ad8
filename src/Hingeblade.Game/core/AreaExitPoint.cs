using Hingeblade.Engine.Physics;

namespace Hingeblade.Core;

/// <summary>A trigger that leads to an entry point of another scene.</summary>
public sealed class AreaExitPoint : Behaviour
{
    public SceneField _scene = new();
    public int _entryPointId;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var main = Main.Instance;
        if (main is null || main._isLoading) return;
        main.TransitionToScene(_scene.ScenePath, _entryPointId);
    }
}
