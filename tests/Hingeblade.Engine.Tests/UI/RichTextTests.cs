/*
 * Checks the parser that splits marked-up text into spans of text, line breaks and pen positions.
 * Describe flattens the spans into one compact string, so each case is a single input and expected
 * pair. Tags the parser does not accept stay in the text as typed.
 */
using System.Globalization;
using System.Text;
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine.Tests.UI;

public class RichTextTests
{
    // Spans written compactly: [text|size|colour] for text, / for a line break, @35% for a pen position.
    private static string Describe(string input)
    {
        var sb = new StringBuilder();
        foreach (var s in RichText.Parse(input))
        {
            switch (s.Kind)
            {
                case RichTextSpanKind.LineBreak: sb.Append('/'); break;
                case RichTextSpanKind.Position: sb.Append('@').Append(Length(s.Length)); break;
                default:
                    sb.Append('[').Append(s.Text);
                    // Size is written only when it differs from the full size, so "[c]" after a
                    // closing tag also proves that the size went back to normal.
                    if (s.Size != RichLength.Full) sb.Append('|').Append(Length(s.Size));
                    // A null colour means that no colour tag is in force, which is different from
                    // an explicit white.
                    if (s.Color is { } c) sb.Append('|').Append(Hex(c));
                    sb.Append(']');
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the result whatever the machine's regional
    /// settings are.
    /// </summary>
    private static string Length(RichLength l) => l.Value.ToString(CultureInfo.InvariantCulture) + (l.IsPercent ? "%" : "");

    /// <summary>
    /// Rounds before the cast because a channel such as 128 / 255 may come back slightly below 128,
    /// and truncation would then print 7F instead of 80.
    /// </summary>
    private static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}");

    /// <summary>
    /// Nested tags act as a stack: closing the inner size returns to the outer 50%, not to full
    /// size. Closing tags with nothing open vanish, and tags left open last to the end. A typed
    /// backslash followed by n breaks the line just like a real newline. Six-digit colours get an
    /// alpha of FF.
    /// </summary>
    [Theory]
    [InlineData("plain text", "[plain text]")]
    [InlineData("", "")]
    [InlineData("a<size=70%>b</size>c", "[a][b|70%][c]")]
    [InlineData("<size=20>abs", "[abs|20]")]
    [InlineData("<size=50%>x<size=80%>y</size>z</size>w", "[x|50%][y|80%][z|50%][w]")]
    [InlineData("<color=#FFFF00>gold</color> rest", "[gold|FFFF00FF][ rest]")]
    [InlineData("<color=#00FF0080>half", "[half|00FF0080]")]
    [InlineData("<color=#0000FF>open to the end", "[open to the end|0000FFFF]")]
    [InlineData("<color=red>named</color>", "[named|FF0000FF]")]
    [InlineData("<color=#FFFFFF>a<color=#00FF00>b</color>c</color>", "[a|FFFFFFFF][b|00FF00FF][c|FFFFFFFF]")]
    [InlineData("one<br>two\nthree\\nfour", "[one]/[two]/[three]/[four]")]
    [InlineData("Time<pos=35%>1:23", "[Time]@35%[1:23]")]
    [InlineData("<size=40%>你好，世界</size>", "[你好，世界|40%]")]
    [InlineData("a</size>b</color>c", "[a][b][c]")]
    // Unknown or malformed markup is shown as typed.
    [InlineData("<b>bold</b>", "[<b>bold</b>]")]
    [InlineData("<size=big>x", "[<size=big>x]")]
    [InlineData("<color=#12345>x", "[<color=#12345>x]")]
    [InlineData("<color=purpleish>x", "[<color=purpleish>x]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("1 < 2", "[1 < 2]")]
    [InlineData("<<size=50%>x", "[<][x|50%]")]
    [InlineData("<size={0}%>x", "[<size={0}%>x]")]
    [InlineData("<>", "[<>]")]
    public void Parses_tags_and_keeps_anything_else_as_text(string input, string expected)
    {
        Assert.Equal(expected, Describe(input));
    }

    [Fact]
    public void Plain_text_drops_tags_and_keeps_breaks()
    {
        // The recognised colour, size and br tags go, with br becoming a newline, while the
        // unknown <b> survives as ordinary text.
        Assert.Equal("Best\n0:42 <b>", RichText.ToPlainText(RichText.Parse("<color=#FFFF00>Best</color><br><size=70%>0:42</size> <b>")));
    }
}
