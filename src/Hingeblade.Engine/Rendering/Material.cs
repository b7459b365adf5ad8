namespace Hingeblade.Engine.Rendering;

/// <summary>How a trail (or other generated geometry) is coloured: a tint and an optional texture.</summary>
public sealed class Material
{
    public Material(string name, Color? color = null, Texture? texture = null)
    {
        Name = name;
        Color = color ?? Color.White;
        Texture = texture;
    }

    public string Name { get; }
    public Color Color { get; set; }

    /// <summary>Null draws the plain colour.</summary>
    public Texture? Texture { get; set; }
}
