namespace Hingeblade.Engine.Tweening;

/// <summary>Runs every tween of a world once a frame, in the Tweens phase.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world)
    {
        _world = world;
    }

    internal World World => _world;

    internal void Update()
    {
    }

    /// <summary>Cancels every running tween without calling completion callbacks.</summary>
    public void CancelAll()
    {
    }
}
