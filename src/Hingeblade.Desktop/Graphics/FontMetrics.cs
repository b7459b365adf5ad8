using FontStashSharp;
using Hingeblade.Engine.UI;
using StbTrueTypeSharp;

namespace Hingeblade.Desktop.Graphics;

/// <summary>
/// The bundled font's measures, without a graphics device: the label layout measures with it, and the tests check
/// with it that every text has its glyphs and fits its box.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    /// <summary>The bundled font, next to the program.</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansSC-Subset.otf");

    private readonly StbTrueType.stbtt_fontinfo? _info;

    public FontMetrics(byte[] fontData)
    {
        _info = StbTrueType.CreateFont(fontData, 0);
        Fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
        Fonts.AddFont(fontData);
    }

    public FontSystem Fonts { get; }

    private readonly System.Text.StringBuilder _scratch = new(256);

    /// <summary>The size glyphs are rasterised at: whole pixels, so sizes share atlas entries.</summary>
    public static float RasterSize(float size) => MathF.Max(1f, MathF.Round(size));

    public DynamicSpriteFont Font(float size) => Fonts.GetFont(RasterSize(size));

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        // Layout is cached per label, so this runs only when a text changes; the font takes a builder, not a span.
        _scratch.Clear().Append(text);
        return Font(fontSize).MeasureString(_scratch).X * fontSize / RasterSize(fontSize);
    }

    public float LineHeight(float fontSize) => Font(fontSize).LineHeight * fontSize / RasterSize(fontSize);

    /// <summary>The font draws <paramref name="codepoint"/> (rather than an empty box).</summary>
    public bool HasGlyph(int codepoint) => _info is not null && StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;
}
