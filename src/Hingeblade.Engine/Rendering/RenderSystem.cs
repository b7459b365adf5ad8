namespace Hingeblade.Engine.Rendering;

/// <summary>Keeps the world's cameras, renderers, particles, trails and UI canvases, and steps the simulated ones.</summary>
public sealed class RenderSystem
{
    private readonly World _world;

    internal RenderSystem(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>Advances particles and trails by the frame's scaled time (Render phase, before drawing).</summary>
    internal void Simulate()
    {
    }
}
