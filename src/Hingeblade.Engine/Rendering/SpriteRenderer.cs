
namespace Hingeblade.Engine.Rendering;

/// <summary>Draws a sprite at its transform, optionally mirrored, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Mirror about the sprite's pivot, left to right (the transform is untouched).</summary>
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The sprite's quad in world space; false when there is no sprite.</summary>
    public bool TryGetQuad(out Quad quad)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            quad = default;
            return false;
        }
        var size = sprite.Size;
        var min = -sprite.Pivot * size;
        var max = min + size;
        if (FlipX) (min.X, max.X) = (-min.X, -max.X);
        if (FlipY) (min.Y, max.Y) = (-min.Y, -max.Y);
        quad = Quad.FromLocalRect(min, max, Transform.LocalToWorld, sprite.UvMin, sprite.UvMax);
        return true;
    }
}
