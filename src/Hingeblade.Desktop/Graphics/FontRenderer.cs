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
    private bool _snap;
    // The font takes a string or a builder; texts come as characters, copied here rather than made into strings.
    private readonly System.Text.StringBuilder _scratch = new(256);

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
    public void Draw(ReadOnlySpan<char> text, float rasterSize, in Matrix3x2 textToScreen, Microsoft.Xna.Framework.Color premultiplied)
    {
        _transform = textToScreen;
        _snap = IsNearlyOneToOne(textToScreen);
        // Glyphs put texel for pixel need no filtering; only text that is turned or scaled is smoothed.
        _batch.SetSampler(_snap ? SamplerState.PointClamp : SamplerState.LinearClamp);
        _scratch.Clear().Append(text);
        _fonts.GetFont(rasterSize).DrawText(this, _scratch, Microsoft.Xna.Framework.Vector2.Zero, premultiplied);
    }

    /// <summary>
    /// Unturned text whose raster pixel is within a few percent of a screen pixel: the glyphs were rasterised for
    /// this size, and the rest is the rounding of the font size to whole raster pixels.
    /// </summary>
    private static bool IsNearlyOneToOne(in Matrix3x2 m) =>
        MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0.9f && m.M11 < 1.1f && m.M22 > 0.9f && m.M22 < 1.1f;

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_snap)
        {
            // Scaling a glyph by, say, 0.98 under point sampling drops a column or a row of its texels wherever the
            // rounding falls: the notches in some letters. Each glyph is drawn texel for pixel.
            // Only the run's own place is rounded; the glyphs keep the whole-pixel spacing they were laid out with at
            // this raster size, so small text has even gaps instead of one-pixel jumps where each glyph rounds its own way.
            float x = MathF.Round(_transform.M31) + MathF.Round(topLeft.Position.X), y = MathF.Round(_transform.M32) + MathF.Round(topLeft.Position.Y);
            float w = MathF.Round((bottomRight.TextureCoordinate.X - topLeft.TextureCoordinate.X) * texture.Width);
            float h = MathF.Round((bottomRight.TextureCoordinate.Y - topLeft.TextureCoordinate.Y) * texture.Height);
            _batch.Draw(texture, At(topLeft, x, y), At(topRight, x + w, y), At(bottomRight, x + w, y + h), At(bottomLeft, x, y + h));
            return;
        }
        _batch.Draw(texture, Moved(topLeft), Moved(topRight), Moved(bottomRight), Moved(bottomLeft));
    }

    private static VertexPositionColorTexture At(in VertexPositionColorTexture v, float x, float y) =>
        new(new Microsoft.Xna.Framework.Vector3(x, y, 0f), v.Color, v.TextureCoordinate);

    private VertexPositionColorTexture Moved(in VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), _transform);
        return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0f), v.Color, v.TextureCoordinate);
    }
}
