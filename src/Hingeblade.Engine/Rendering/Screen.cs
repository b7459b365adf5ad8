namespace Hingeblade.Engine.Rendering;

/// <summary>The size of the surface the world is drawn on, in pixels. The host sets it and reports changes.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Raised after the size changed.</summary>
    public event Action<Screen>? Resized;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return; // a minimised window reports 0; keep the last real size
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(this);
    }
}
