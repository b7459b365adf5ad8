using System.Globalization;
using System.Text;

namespace Hingeblade.Engine.UI;

/// <summary>A length that is either absolute (label units) or a percentage of a base value.</summary>
public readonly record struct RichLength(float Value, bool IsPercent)
{
    public float Resolve(float basis) => IsPercent ? basis * Value / 100f : Value;

    public static readonly RichLength Full = new(100f, true);
}

public enum RichTextSpanKind
{
    Text,
    LineBreak,

    /// <summary>Moves the pen of the current line to <see cref="RichTextSpan.Length"/> (percent of the label width or units).</summary>
    Position,
}

/// <summary>
/// A piece of parsed rich text: a run of characters in one style, a line break, or a pen position.
/// <see cref="Color"/> is null where the label's own colour applies. <see cref="Chars"/> is a slice of the parsed
/// text itself, so parsing makes no strings.
/// </summary>
public readonly record struct RichTextSpan(RichTextSpanKind Kind, ReadOnlyMemory<char> Chars, RichLength Size, Color? Color, RichLength Length = default)
{
    /// <summary>The characters as a new string: for tests and logs, not for anything done every frame.</summary>
    public string Text => Chars.ToString();
}

/// <summary>
/// Parses the label markup the game's texts use: <c>&lt;size=70%&gt;</c> or <c>&lt;size=20&gt;</c> … <c>&lt;/size&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c> / <c>#RRGGBBAA</c> / a few names … <c>&lt;/color&gt;</c> (a colour left open runs to the end),
/// <c>&lt;br&gt;</c>, a newline (or the two characters backslash n), and <c>&lt;pos=35%&gt;</c>.
/// Anything that is not one of these tags, or is one written wrongly, stays in the text as typed: the player sees
/// the odd markup instead of the game failing.
/// </summary>
public static class RichText
{
    [ThreadStatic] private static Stack<RichLength>? t_sizes;
    [ThreadStatic] private static Stack<Color?>? t_colors;

    public static List<RichTextSpan> Parse(string? text)
    {
        var spans = new List<RichTextSpan>();
        Parse(text, spans);
        return spans;
    }

    public static void Parse(string? text, List<RichTextSpan> spans) => Parse(text.AsMemory(), spans);

    /// <summary>Parses <paramref name="text"/> into <paramref name="spans"/>, whose characters are slices of it.</summary>
    public static void Parse(ReadOnlyMemory<char> text, List<RichTextSpan> spans)
    {
        spans.Clear();
        if (text.IsEmpty) return;
        // Scratch reused between calls (labels are parsed on the main thread, tests on several).
        var sizes = t_sizes ??= new Stack<RichLength>();
        var colors = t_colors ??= new Stack<Color?>();
        sizes.Clear();
        colors.Clear();
        RichLength size = RichLength.Full;
        Color? color = null;
        var chars = text.Span;
        // The text not yet in a span runs from here to the character being read.
        int start = 0;

        void Flush(int end)
        {
            if (end > start) spans.Add(new RichTextSpan(RichTextSpanKind.Text, text.Slice(start, end - start), size, color));
            start = end;
        }

        for (int i = 0; i < chars.Length; i++)
        {
            char ch = chars[i];
            if (ch == '\r')
            {
                // Dropped: the text on either side goes on in the same style (layout joins the two).
                Flush(i);
                start = i + 1;
                continue;
            }
            if (ch == '\n' || (ch == '\\' && i + 1 < chars.Length && chars[i + 1] == 'n'))
            {
                Flush(i);
                spans.Add(new RichTextSpan(RichTextSpanKind.LineBreak, default, size, color));
                if (ch == '\\') i++;
                start = i + 1;
                continue;
            }
            if (ch != '<') continue;
            int close = chars[(i + 1)..].IndexOf('>');
            int reopen = chars[(i + 1)..].IndexOf('<');
            if (close < 0 || (reopen >= 0 && reopen < close)) continue;
            close += i + 1;
            var tag = chars.Slice(i + 1, close - i - 1).Trim();
            // The tag works on copies; the text before it is flushed in the style it was written in.
            var newSize = size;
            var newColor = color;
            if (!TryApplyTag(tag, ref newSize, ref newColor, sizes, colors, out bool lineBreak, out RichLength? pos)) continue;
            Flush(i);
            size = newSize;
            color = newColor;
            if (lineBreak) spans.Add(new RichTextSpan(RichTextSpanKind.LineBreak, default, size, color));
            if (pos is { } p) spans.Add(new RichTextSpan(RichTextSpanKind.Position, default, size, color, p));
            i = close;
            start = close + 1;
        }
        Flush(chars.Length);
    }

    /// <summary>The text with every recognised tag removed and line breaks as '\n'.</summary>
    public static string ToPlainText(IReadOnlyList<RichTextSpan> spans)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < spans.Count; i++)
        {
            var s = spans[i];
            if (s.Kind == RichTextSpanKind.Text) sb.Append(s.Chars.Span);
            else if (s.Kind == RichTextSpanKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref RichLength size, ref Color? color, Stack<RichLength> sizes, Stack<Color?> colors,
        out bool lineBreak, out RichLength? pos)
    {
        lineBreak = false;
        pos = null;
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            lineBreak = true;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            size = sizes.Count > 0 ? sizes.Pop() : RichLength.Full;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            color = colors.Count > 0 ? colors.Pop() : null;
            return true;
        }
        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseLength(value, out var s) || s.Value < 0f) return false;
            sizes.Push(size);
            size = s;
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var c)) return false;
            colors.Push(color);
            color = c;
            return true;
        }
        if (name.Equals("pos", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseLength(value, out var p)) return false;
            pos = p;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    private static bool TryParseLength(ReadOnlySpan<char> v, out RichLength length)
    {
        length = default;
        bool percent = v.EndsWith("%");
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (v.Length == 0 || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return false;
        length = new RichLength(f, percent);
        return true;
    }

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out color);
        color = default;
        Color? named = v switch
        {
            _ when v.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when v.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when v.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when v.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when v.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when v.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }
}
