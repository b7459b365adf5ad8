using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.UI;

/// <summary>
/// Pictures that sit in a line of text as if they were letters (pad buttons in prompts). Each is a character of the
/// private-use area, so a text with glyphs is still a plain string: layout gives each its own run of one character,
/// as wide as <see cref="Advance"/>, and the renderer draws the registered sprite there instead of the font.
/// </summary>
public static class TextGlyphs
{
    public const char First = '\uE000';
    public const int Capacity = 64;

    private static readonly Sprite?[] s_sprites = new Sprite?[Capacity];

    public static bool IsGlyph(char c) => c >= First && c < First + Capacity;

    /// <summary>Glyph number <paramref name="index"/> as a character to put in a text.</summary>
    public static char Char(int index)
    {
        if ((uint)index >= Capacity) throw new ArgumentOutOfRangeException(nameof(index), index, $"Glyphs are 0 to {Capacity - 1}.");
        return (char)(First + index);
    }

    public static void Register(char glyph, Sprite sprite)
    {
        if (!IsGlyph(glyph)) throw new ArgumentOutOfRangeException(nameof(glyph), "Not a glyph character.");
        s_sprites[glyph - First] = sprite;
    }

    /// <summary>The picture of <paramref name="glyph"/>, or null when none is registered (nothing is drawn).</summary>
    public static Sprite? SpriteOf(char glyph) => IsGlyph(glyph) ? s_sprites[glyph - First] : null;

    /// <summary>The room <paramref name="glyph"/> takes in a line: its picture's width, with a little air on either side.</summary>
    public static float Advance(char glyph, float fontSize) => Width(glyph, fontSize) + fontSize * 0.3f;

    /// <summary>The glyph's own height: about a capital letter and a half.</summary>
    public static float Height(float fontSize) => fontSize * 1.05f;

    /// <summary>The picture's width at <paramref name="fontSize"/>, keeping its shape (square when none is registered).</summary>
    public static float Width(char glyph, float fontSize)
    {
        float h = Height(fontSize);
        return SpriteOf(glyph) is { } s && s.Region.Height > 0 ? h * s.Region.Width / s.Region.Height : h;
    }

    /// <summary>True when <paramref name="run"/> is one glyph rather than letters.</summary>
    public static bool IsGlyphRun(in TextRun run) => run.Chars.Length == 1 && IsGlyph(run.Chars.Span[0]);
}
