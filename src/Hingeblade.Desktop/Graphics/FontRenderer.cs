using System.Numerics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Hingeblade.Engine.UI;
using Microsoft.Xna.Framework.Graphics;

namespace Hingeblade.Desktop.Graphics;

/// <summary>
/// The bundled font, rasterised at run time. Measures text for the engine's label layout and draws glyph quads
/// through the quad batch, placed by any 2D transform (so labels scale and turn with their UI element).
/// </summary>
public sealed class FontRenderer : IFontStashRenderer2, ITextMeasurer
{
    private readonly FontSystem _fonts;
    private readonly QuadBatch _batch;
    private Matrix3x2 _transform = Matrix3x2.Identity;
    // The font takes a string or a builder; texts come as characters, copied here rather than made into strings.
    private readonly System.Text.StringBuilder _scratch = new(256);

    public FontRenderer(QuadBatch batch, byte[] fontData)
    {
        _batch = batch;
        _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
        _fonts.AddFont(fontData);
    }

    public GraphicsDevice GraphicsDevice => _batch.Device;

    /// <summary>The size glyphs are rasterised at: whole pixels, so sizes share atlas entries.</summary>
    public static float RasterSize(float size) => MathF.Max(1f, MathF.Round(size));

    public DynamicSpriteFont Font(float size) => _fonts.GetFont(RasterSize(size));

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        // Layout is cached per label, so this runs only when a text changes.
        var font = Font(fontSize);
        _scratch.Clear().Append(text);
        return font.MeasureString(_scratch).X * fontSize / RasterSize(fontSize);
    }

    public float LineHeight(float fontSize) => Font(fontSize).LineHeight * fontSize / RasterSize(fontSize);

    /// <summary>Draws <paramref name="text"/> with its top-left at the origin of <paramref name="textToScreen"/> (y down, raster pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, float rasterSize, in Matrix3x2 textToScreen, Microsoft.Xna.Framework.Color premultiplied)
    {
        _transform = textToScreen;
        _scratch.Clear().Append(text);
        _fonts.GetFont(rasterSize).DrawText(this, _scratch, Microsoft.Xna.Framework.Vector2.Zero, premultiplied);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        _batch.Draw(texture, Moved(topLeft), Moved(topRight), Moved(bottomRight), Moved(bottomLeft));
    }

    private VertexPositionColorTexture Moved(in VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), _transform);
        return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0f), v.Color, v.TextureCoordinate);
    }
}
