namespace Hingeblade.Engine.UI;

/// <summary>Keeps the world's UI canvases and turns the pointer into button clicks, pointer-downs and pointer-ups.</summary>
public sealed class UISystem
{
    private readonly GameWorld _world;

    internal UISystem(GameWorld world)
    {
        _world = world;
    }

    internal GameWorld World => _world;

    /// <summary>Hit-tests the pointer against the live canvases and raises widget events (Input phase, after polling).</summary>
    internal void ProcessPointer()
    {
    }
}
