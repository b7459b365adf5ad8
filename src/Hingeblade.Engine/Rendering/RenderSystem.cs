namespace Hingeblade.Engine.Rendering;

/// <summary>Keeps the world's cameras, renderers, particles, trails and UI canvases, and steps the simulated ones.</summary>
public sealed class RenderSystem
{
    private readonly GameWorld _world;

    internal RenderSystem(GameWorld world)
    {
        _world = world;
    }

    internal GameWorld World => _world;

    /// <summary>Advances particles and trails by the frame's scaled time (Render phase, before drawing).</summary>
    internal void Simulate()
    {
    }
}
