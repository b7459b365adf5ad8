namespace Hingeblade.Engine.Physics;

/// <summary>The 2D physics of one world: bodies, colliders, joints, queries, and the callbacks after each step.</summary>
public sealed class PhysicsWorld2D
{
    private readonly GameWorld _world;

    internal PhysicsWorld2D(GameWorld world)
    {
        _world = world;
    }

    internal GameWorld World => _world;

    /// <summary>Advances the solver by one fixed step and writes the results back to transforms.</summary>
    internal void Step(float deltaTime)
    {
    }

    /// <summary>Raises the trigger and contact callbacks gathered during the last step.</summary>
    internal void DispatchCallbacks()
    {
    }
}
