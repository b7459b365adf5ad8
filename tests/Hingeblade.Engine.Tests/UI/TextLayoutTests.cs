/*
 * Checks how marked-up text is split into positioned runs, and how a label picks its font size and
 * hands out its runs. The layout checks go through Lay, which parses the text, lays it out with a
 * fixed-width measurer and returns the runs, so expected positions can be worked out by hand. The
 * label checks ask a UILabel or its FittedFontSize instead, with the same measurer.
 */
using System.Numerics;
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine.Tests.UI;

public class TextLayoutTests
{
    // Latin characters are 0.5 em wide, CJK 1 em; lines are 1.2 em tall.
    private static List<TextRun> Lay(string text, float width, bool wrap = true, HorizontalAlignment h = HorizontalAlignment.Left,
        VerticalAlignment v = VerticalAlignment.Top, float height = 0f, float size = 10f)
    {
        var runs = new List<TextRun>();
        TextLayout.Layout(RichText.Parse(text), size, width, height, wrap, h, v, FixedWidthTextMeasurer.Instance, runs);
        return runs;
    }

    [Fact]
    public void Words_wrap_at_the_width_and_spaces_at_line_ends_vanish()
    {
        // "aaaa bbbb" would take 45 units, over 40, so the line breaks there; "bbbb cc" takes 35
        // and stays whole. The first run's text still keeps the space at the break.
        var runs = Lay("aaaa bbbb cc", width: 40f); // each letter 5 units wide
        Assert.Equal(new[] { "aaaa ", "bbbb cc" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { 0f, 12f }, runs.Select(r => r.Y));
    }

    [Fact]
    public void Chinese_breaks_between_characters_and_a_long_word_overflows_alone()
    {
        Assert.Equal(new[] { "你好，", "世界" }, Lay("你好，世界", width: 30f).Select(r => r.Text));
        // The ten letters take 50 units against a width of 20, yet the word is not cut; only x
        // moves down.
        Assert.Equal(new[] { "abcdefghij", "x" }, Lay("abcdefghij x", width: 20f).Select(r => r.Text.TrimEnd()));
        Assert.Single(Lay("aaaa bbbb cc", width: 50f, wrap: false));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 40f)]
    [InlineData(HorizontalAlignment.Right, 80f)]
    public void Lines_align_within_the_width(HorizontalAlignment h, float x)
    {
        var run = Assert.Single(Lay("abcd", width: 100f, h: h));
        Assert.Equal(x, run.X);
    }

    [Fact]
    public void Vertical_alignment_and_mixed_sizes_set_line_positions()
    {
        // The lines total 18, so the first starts at 100 - 18 = 82 and the second 12 lower.
        var runs = Lay("big<br><size=50%>small</size>", width: 100f, v: VerticalAlignment.Bottom, height: 100f);
        // Lines 12 and 6 tall, pushed to the bottom of a 100-unit box.
        Assert.Equal(82f, runs[0].Y, 3);
        Assert.Equal(94f, runs[1].Y, 3);
        Assert.Equal(5f, runs[1].FontSize);
    }

    [Fact]
    public void Smaller_runs_sit_on_the_line_floor()
    {
        var runs = Lay("Big<size=50%>small", width: 200f);
        Assert.Equal(0f, runs[0].Y);
        Assert.Equal(6f, runs[1].Y, 3); // line 12 tall, small text 6 tall
    }

    [Fact]
    public void Pos_moves_the_pen_to_a_share_of_the_width_and_colours_keep_their_runs()
    {
        var runs = Lay("Lap<pos=35%><color=#00FF00>3</color>", width: 200f);
        Assert.Equal(2, runs.Count);
        Assert.Equal(70f, runs[1].X);
        Assert.Equal(Color.Green, runs[1].Color);
        Assert.Null(runs[0].Color);
    }

    [Fact]
    public void A_timer_line_puts_its_lap_text_at_the_position_and_an_open_colour_runs_on_past_the_size()
    {
        var runs = Lay("<size=100%><color=#FFFF00>(3) 1:05</size><pos=35%>圈数: 2<br><size=40%>x", width: 200f);
        Assert.Equal(new[] { "(3) 1:05", "圈数: 2", "x" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { 0f, 70f, 0f }, runs.Select(r => r.X));
        Assert.All(runs, r => Assert.Equal(new Color(1f, 1f, 0f), r.Color));
        Assert.Equal(4f, runs[2].FontSize);
        Assert.Equal(1, runs[2].Line);
    }

    [Fact]
    public void A_label_given_characters_lays_them_out_and_a_dropped_carriage_return_leaves_one_run()
    {
        var label = new UILabel { WordWrap = false };
        Span<char> buffer = stackalloc char[16];
        "1:05\r.250".AsSpan().CopyTo(buffer);
        label.SetText(buffer[..9]);
        buffer[0] = '2'; // the label keeps its own copy

        // Layout drops the carriage return without splitting the run, while Text still holds all
        // nine characters.
        var run = Assert.Single(label.GetRuns(FixedWidthTextMeasurer.Instance));
        Assert.Equal("1:05.250", run.Text);
        Assert.Equal("1:05\r.250", label.Text);
    }

    // Ten Latin characters at 20 units are 100 wide and 24 high with the fixed measurer.
    [Theory]
    [InlineData(1.5f, 200f, 40f, 30f)] // room: the whole scale
    [InlineData(1.5f, 130f, 40f, 20f * 1.5f * 0.95f * 0.95f * 0.95f)] // 130 wide: stepped down until it fits
    [InlineData(1.5f, 100f, 40f, 20f)] // no room at all: the label's own size
    [InlineData(1.25f, 200f, 26f, 20f * 1.25f * 0.95f * 0.95f * 0.95f)] // too low for 25: stepped down to a line that fits
    [InlineData(1f, 10f, 10f, 20f)] // no scale: never changed, fitting or not
    public void A_text_scale_grows_a_label_as_far_as_its_box_has_room(float scale, float width, float height, float expected)
    {
        var spans = new List<RichTextSpan>();
        RichText.Parse("abcdefghij", spans);
        // In the second case 30 makes the text 150 wide; 5% steps give 142.5, 135.4 and 128.6, the
        // first to fit 130. In the fourth the height decides: 30, 28.5, 27.1, then 25.7 against
        // 26. The label's own 20 is the floor, even where it does not fit.
        float size = UILabel.FittedFontSize(spans, 20f, scale, width, height, wrap: false, HorizontalAlignment.Left, VerticalAlignment.Top, FixedWidthTextMeasurer.Instance, new List<TextRun>());
        Assert.Equal(expected, size, 3);
    }

    [Fact]
    public void A_label_lays_out_again_at_the_worlds_text_scale()
    {
        var world = TestWorlds.Create();
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>(c => c.ReferenceSize = new Vector2(400f, 300f));
        var go = world.CreateObject("label", canvas.Transform);
        go.AddComponent<UIRect>(r => r.Place(Vector2.Zero, new Vector2(300f, 60f)));
        var label = go.AddComponent<UILabel>(l => { l.Text = "abc"; l.FontSize = 20f; l.WordWrap = false; });
        world.UI.PrepareFrame();
        Assert.Equal(20f, Assert.Single(label.GetRuns(FixedWidthTextMeasurer.Instance)).FontSize);
        world.UI.TextScale = 1.5f;
        // No frame is prepared after the scale changes, so GetRuns itself has to notice it. At 30
        // the text is 45 by 36, inside the 300 by 60 box, so the whole scale applies.
        Assert.Equal(30f, Assert.Single(label.GetRuns(FixedWidthTextMeasurer.Instance)).FontSize);
    }
}
