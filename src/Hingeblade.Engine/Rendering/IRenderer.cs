namespace Hingeblade.Engine.Rendering;

/// <summary>Draws a world once a frame. The desktop host draws to its window; headless runs use a null or recording renderer.</summary>
public interface IRenderer
{
    void Render(GameWorld world);
}

/// <summary>Draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();

    public void Render(GameWorld world)
    {
    }
}
