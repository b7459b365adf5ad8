using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>Measures text in a font. The desktop host measures with its real font; tests use a fixed-width one.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> at <paramref name="fontSize"/> (units in, units out).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A run of one style placed on a line. <see cref="X"/> and <see cref="Y"/> are the run's top-left, measured from
/// the label rectangle's top-left in label units, y downwards. <see cref="Chars"/> lives in a buffer the layout
/// reuses: read it before the text is laid out again.
/// </summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Chars, float X, float Y, float FontSize, Color? Color, int Line)
{
    /// <summary>The characters as a new string: for tests and logs, not for anything done every frame.</summary>
    public string Text => Chars.ToString();
}

/// <summary>Characters of laid-out runs, kept from one layout to the next so a text that changes every frame makes no garbage.</summary>
public sealed class TextRunBuffer
{
    private char[] _chars = new char[64];
    private int _length;

    public void Clear() => _length = 0;

    /// <summary>The characters appended since <paramref name="start"/> as one slice.</summary>
    internal ReadOnlyMemory<char> Since(int start) => new(_chars, start, _length - start);

    internal int Length => _length;

    internal void Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _chars.Length)
        {
            // Runs laid out already keep the old array, so it is copied, not cleared.
            var bigger = new char[Math.Max(_chars.Length * 2, _length + text.Length)];
            _chars.AsSpan(0, _length).CopyTo(bigger);
            _chars = bigger;
        }
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }
}

/// <summary>Places parsed rich text in a rectangle: line breaks, pen positions, word wrap, alignment.</summary>
public static class TextLayout
{
    [ThreadStatic] private static List<(int FirstRun, float Width, float Height)>? t_lines;

    /// <summary>
    /// Lays <paramref name="spans"/> out into <paramref name="runs"/> and returns the size of the block. A
    /// <paramref name="width"/> of 0 or less means no width: no wrap, and alignment about x = 0. The runs' characters
    /// go into <paramref name="chars"/> (cleared first), or into a new buffer when none is given.
    /// </summary>
    public static Vector2 Layout(IReadOnlyList<RichTextSpan> spans, float baseSize, float width, float height, bool wrap,
        HorizontalAlignment horizontal, VerticalAlignment vertical, ITextMeasurer measurer, List<TextRun> runs, TextRunBuffer? chars = null)
    {
        runs.Clear();
        var lines = t_lines ??= new List<(int FirstRun, float Width, float Height)>();
        var sb = chars ?? new TextRunBuffer();
        lines.Clear();
        sb.Clear();
        int runStart = 0;
        float x = 0f, lineMax = 0f, runX = 0f, runSize = baseSize;
        Color? runColor = null;
        int lineStartRun = 0, line = 0;
        bool lineHasInk = false;
        bool canWrap = wrap && width > 0f;

        void FlushRun()
        {
            if (sb.Length > runStart) runs.Add(new TextRun(sb.Since(runStart), runX, 0f, runSize, runColor, line));
            runStart = sb.Length;
        }

        void EndLine()
        {
            FlushRun();
            float h = measurer.LineHeight(lineMax > 0f ? lineMax : baseSize);
            lines.Add((lineStartRun, TrimmedWidth(), h));
            lineStartRun = runs.Count;
            line++;
            x = 0f;
            lineMax = 0f;
            lineHasInk = false;
        }

        float TrimmedWidth()
        {
            // Trailing spaces do not count for alignment.
            float w = x;
            for (int i = runs.Count - 1; i >= lineStartRun; i--)
            {
                var r = runs[i];
                var text = r.Chars.Span;
                int n = text.Length - text.TrimEnd(' ').Length;
                if (n == 0) break;
                w -= measurer.MeasureWidth(text[^n..], r.FontSize);
                if (n < text.Length) break;
            }
            return w;
        }

        for (int si = 0; si < spans.Count; si++)
        {
            var span = spans[si];
            switch (span.Kind)
            {
                case RichTextSpanKind.LineBreak:
                    EndLine();
                    continue;
                case RichTextSpanKind.Position:
                    FlushRun();
                    x = span.Length.Resolve(width > 0f ? width : 0f);
                    continue;
            }

            float size = span.Size.Resolve(baseSize);
            if (sb.Length > runStart && (size != runSize || span.Color != runColor)) FlushRun();
            var text = span.Chars.Span;
            int pos = 0;
            while (pos < text.Length)
            {
                int len = NextToken(text[pos..]);
                var token = text.Slice(pos, len);
                pos += len;
                bool glyph = TextGlyphs.IsGlyph(token[0]);
                // A glyph is a run of its own: the renderer draws it as a picture.
                if (glyph) FlushRun();
                float w = Measure(measurer, token, size);
                var ink = token.TrimEnd(' ');
                if (canWrap && lineHasInk && ink.Length > 0 && x + Measure(measurer, ink, size) > width)
                {
                    EndLine();
                    token = token.TrimStart(' ');
                    if (token.Length == 0) continue;
                    w = Measure(measurer, token, size);
                }
                if (sb.Length == runStart)
                {
                    runX = x;
                    runSize = size;
                    runColor = span.Color;
                }
                sb.Append(token);
                x += w;
                lineMax = MathF.Max(lineMax, size);
                if (ink.Length > 0) lineHasInk = true;
                if (glyph) FlushRun();
            }
        }
        EndLine();

        float total = 0f, widest = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            total += l.Height;
            widest = MathF.Max(widest, l.Width);
        }
        float y = vertical switch
        {
            VerticalAlignment.Middle => (height - total) / 2f,
            VerticalAlignment.Bottom => height - total,
            _ => 0f,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            int end = li + 1 < lines.Count ? lines[li + 1].FirstRun : runs.Count;
            float box = width > 0f ? width : 0f;
            float dx = horizontal switch
            {
                HorizontalAlignment.Center => (box - l.Width) / 2f,
                HorizontalAlignment.Right => box - l.Width,
                _ => 0f,
            };
            float lineSize = 0f;
            for (int r = l.FirstRun; r < end; r++) lineSize = MathF.Max(lineSize, runs[r].FontSize);
            for (int r = l.FirstRun; r < end; r++)
            {
                // Smaller runs sit on the line's floor, not hang from its top.
                float drop = lineSize > runs[r].FontSize ? measurer.LineHeight(lineSize) - measurer.LineHeight(runs[r].FontSize) : 0f;
                runs[r] = runs[r] with { X = runs[r].X + dx, Y = y + drop };
            }
            y += l.Height;
        }
        return new Vector2(widest, total);
    }

    private static float Measure(ITextMeasurer measurer, ReadOnlySpan<char> token, float size) =>
        TextGlyphs.IsGlyph(token[0]) ? TextGlyphs.Advance(token[0], size) : measurer.MeasureWidth(token, size);

    // A word with the spaces after it, one CJK character (those may break anywhere), or one glyph.
    private static int NextToken(ReadOnlySpan<char> s)
    {
        if (IsBreakAnywhere(s[0]) || TextGlyphs.IsGlyph(s[0])) return 1;
        int i = 0;
        while (i < s.Length && s[i] != ' ' && !IsBreakAnywhere(s[i]) && !TextGlyphs.IsGlyph(s[i])) i++;
        while (i < s.Length && s[i] == ' ') i++;
        return Math.Max(i, 1);
    }

    private static bool IsBreakAnywhere(char c) =>
        (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFFEF') || (c >= '\u3000' && c <= '\u303F');
}

/// <summary>Every character the same width (CJK twice as wide): for tests and headless runs without a font.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public static readonly FixedWidthTextMeasurer Instance = new();

    /// <summary>Width of a Latin character as a fraction of the font size.</summary>
    public float Advance { get; init; } = 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        foreach (char c in text) w += c >= '\u2E80' ? 2f * Advance : Advance;
        return w * fontSize;
    }
}
