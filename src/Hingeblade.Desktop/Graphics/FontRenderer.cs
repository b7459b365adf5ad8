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
    private readonly FontMetrics _metrics;
    private readonly FontSystem _fonts;
    private readonly QuadBatch _batch;
    private Matrix3x2 _transform = Matrix3x2.Identity;

    public FontRenderer(QuadBatch batch, byte[] fontData)
    {
        _batch = batch;
        _metrics = new FontMetrics(fontData);
        _fonts = _metrics.Fonts;
    }

    public GraphicsDevice GraphicsDevice => _batch.Device;

    public static float RasterSize(float size) => FontMetrics.RasterSize(size);

    public DynamicSpriteFont Font(float size) => _metrics.Font(size);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => _metrics.MeasureWidth(text, fontSize);

    public float LineHeight(float fontSize) => _metrics.LineHeight(fontSize);

    /// <summary>Draws <paramref name="text"/> with its top-left at the origin of <paramref name="textToScreen"/> (y down, raster pixels).</summary>
    public void Draw(string text, float rasterSize, in Matrix3x2 textToScreen, Microsoft.Xna.Framework.Color premultiplied)
    {
        _transform = textToScreen;
        _fonts.GetFont(rasterSize).DrawText(this, text, Microsoft.Xna.Framework.Vector2.Zero, premultiplied);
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
