/*
 * Drives the two fading UI components, TextUI and Fader, one frame at a time in a bare test world.
 * Helper methods build an object with the label or image the component needs, and the tests then
 * check texts, alpha values and the order of completion callbacks. FadeIn makes a text opaque but
 * makes the fader's cover transparent, so the same method name moves alpha in opposite directions.
 * Frame counts assume 60 frames a second, with one frame to spare: 61 frames finish a one-second
 * fade.
 */
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class TextAndFaderTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private (TextUI text, UILabel label) Label(string template)
    {
        var go = _game.World.CreateObject("label");
        // The text is set before TextUI is added, so the component finds it there as its template.
        var label = go.AddComponent<UILabel>(l => l.Text = template);
        return (go.AddComponent<TextUI>(), label);
    }

    [Fact]
    public void The_authored_text_is_a_template_that_overrides_never_replace()
    {
        var (text, label) = Label("{0}/{1}");
        text.SetText(3, 10);
        Assert.Equal("3/10", label.Text);
        text.SetTextOverride("Paused");
        // Were the template overwritten by "3/10" or "Paused", this call would have no
        // placeholders left to fill.
        text.SetText(4, 10);
        Assert.Equal("4/10", label.Text);
        text.SetText(2.5f, "x");
        Assert.Equal("2.5/x", label.Text);
    }

    [Theory]
    [InlineData("{0}", "1:05", "1:05")]
    [InlineData("Time {0}!", "1:05", "Time 1:05!")]
    [InlineData("{0} / {0}", "a", "a / a")]
    [InlineData("{{{0}}}", "x", "{x}")]
    [InlineData("{0,6}", "ab", "    ab")] // beyond a plain fill: formatted as SetText would
    [InlineData("", "ignored", "")]
    public void Characters_fill_the_template_as_formatting_would(string template, string value, string expected)
    {
        var (text, label) = Label(template);
        text.SetTextChars(value);
        Assert.Equal(expected, label.Text);
        // Checks the hand-written expectation against string.Format too, so SetTextChars cannot
        // drift from ordinary formatting, including doubled braces and padding.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, template, value), label.Text);
    }

    [Fact]
    public void Set_text_before_the_creation_step_still_uses_the_authored_template()
    {
        var go = _game.World.CreateObject("early");
        // Deactivated before the components are added, so the creation step has not run and the
        // label reference must be assigned by hand below.
        go.SetActive(false);
        var label = go.AddComponent<UILabel>(l => l.Text = "HP {0}");
        var text = go.AddComponent<TextUI>();
        text._text = label;
        text.SetText(7);
        Assert.Equal("HP 7", label.Text);
    }

    [Fact]
    public void A_template_that_does_not_fit_its_values_shows_as_authored()
    {
        var (text, label) = Label("{0} of {1}");
        // {1} gets no value here, a case where string.Format throws; SetText must leave the
        // template on screen instead.
        text.SetText(1);
        Assert.Equal("{0} of {1}", label.Text);
    }

    [Fact]
    public void Recolouring_without_alpha_keeps_the_current_alpha()
    {
        var (text, label) = Label("x");
        text.SetAlpha(0.5f);
        text.SetTextColor(Color.Red, replaceAlpha: false);
        Assert.Equal(Color.Red with { A = 0.5f }, label.Color);
    }

    [Fact]
    public void A_fade_out_started_during_a_fade_in_finishes_the_fade_in_first()
    {
        var (text, _) = Label("x");
        var log = new List<string>();
        text.FadeIn(1f, 0f, () => log.Add("in done"));
        _game.Frames(10);
        text.FadeOut(1f, 0f, () => log.Add("out done"));
        // No frame has run since FadeOut was called, so the interrupted fade's callback must run
        // inside that call.
        Assert.Equal(["in done"], log);
        _game.Frames(61);
        Assert.Equal(["in done", "out done"], log);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_started_from_the_callback_of_the_fade_it_interrupts_keeps_both_completions()
    {
        var (text, label) = Label("x");
        var log = new List<string>();
        text.FadeIn(1f, 0f, () =>
        {
            log.Add("in done");
            text.FadeOut(0.5f, 0f, () => log.Add("inner out done"));
        });
        _game.Frames(10);
        // Completing the first fade runs its callback, which starts a fade-out while this call is
        // still under way. Neither new fade may swallow the other's callback.
        text.FadeIn(1f, 0f, () => log.Add("outer in done"));
        Assert.Equal(["in done"], log);
        // About 1.17 seconds, less than the 1.5 that the inner and outer fades would take one
        // after the other, so the outer one cannot wait out the inner one's full length.
        _game.Frames(70);
        Assert.Equal(["in done", "inner out done", "outer in done"], log);
        Assert.Equal(1f, label.Color.A);
    }

    [Fact]
    public void A_flicker_of_no_length_ends_opaque_within_the_call()
    {
        var (text, label) = Label("x");
        text.SetAlpha(0f);
        bool done = false;
        text.Flicker(0f, () => done = true);
        // Checked without running a frame: a zero length must call back at once and not wait for
        // an update.
        Assert.True(done);
        Assert.Equal(1f, label.Color.A);
    }

    private Fader MakeFader()
    {
        var go = _game.World.CreateObject("Fader");
        // The fader's alpha is shown by an image on a child object, which is created before the
        // component is added.
        _game.World.CreateObject("Image", go.Transform).AddComponent<UIImage>(i => i.Color = Color.Black);
        return go.AddComponent<Fader>();
    }

    [Fact]
    public void A_cross_fade_covers_then_reveals_and_calls_back_at_each_end()
    {
        var fader = MakeFader();
        var log = new List<string>();
        // The first callback records the alpha at that moment, so "a 1" proves the screen was
        // fully covered when it ran.
        fader.CrossFade(1f, 0f, 1f, () => log.Add($"a {fader.Alpha}"), 0f, () => log.Add("b"));
        _game.Frames(61);
        Assert.Equal(["a 1"], log);
        _game.Frames(61);
        Assert.Equal(["a 1", "b"], log);
        Assert.False(fader.GameObject.ActiveSelf);
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void A_fade_in_interrupting_a_fade_out_completes_it_and_reveals_from_where_it_was()
    {
        var fader = MakeFader();
        fader.FadeIn(0.5f, 0f, null);
        _game.Frames(31);
        bool covered = false;
        fader.FadeOut(1f, 0f, () => covered = true);
        _game.Frames(30);
        float reached = fader.Alpha;
        fader.FadeIn(1f, 0f, null);
        // The interrupted cover still reports completion, although its alpha only got about
        // halfway.
        Assert.True(covered);
        _game.Frames(1);
        // The reveal must go down from the alpha reached; a jump to full cover first would exceed
        // this range.
        Assert.InRange(fader.Alpha, 0f, reached);
        // Makes sure the interruption really came mid-fade, since at 0 or 1 the check above would
        // show little.
        Assert.True(reached is > 0.3f and < 0.7f);
    }

    [Fact]
    public void The_first_fader_stays_when_a_second_appears()
    {
        var first = MakeFader();
        var second = MakeFader();
        _game.Frames(1);
        Assert.Same(first, Fader.Instance);
        Assert.True(second.IsDestroyed);
    }
}
