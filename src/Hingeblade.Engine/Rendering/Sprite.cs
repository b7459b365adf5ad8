using System.Numerics;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> texture pixels per world unit.
/// </summary>
public sealed class Sprite
{
    /// <summary>
    /// <paramref name="region"/> is a pixel rectangle in the texture, x and y from its top-left corner (the whole
    /// texture by default); <paramref name="pivot"/> is the normalised point of it that sits on the transform's
    /// position, (0, 0) bottom-left, the centre by default.
    /// </summary>
    public Sprite(string name, Texture texture, Rect? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        Name = name;
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Region { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>
    /// Edge widths in pixels (left, bottom, right, top) that a sliced UI image keeps unstretched.
    /// </summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the region: u from the left, v from the top.</summary>
    public Vector2 UvMin => new(Region.X / Texture.Width, Region.Y / Texture.Height);
    public Vector2 UvMax => new(Region.XMax / Texture.Width, Region.YMax / Texture.Height);

    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f) => new(texture.Name, texture, pixelsPerUnit: pixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}'";
}
