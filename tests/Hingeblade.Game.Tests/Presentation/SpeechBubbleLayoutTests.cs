using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Presentation;

public class SpeechBubbleLayoutTests
{
    // A 1920 × 1080 view, the game's 560 × 170 bubble with its tail's tip 27 units in from either bottom corner.
    private static readonly Vector2 View = new(1920f, 1080f), Size = new(560f, 170f);
    private const float TailLeft = 27f / 560f, TailRight = 1f - TailLeft, Margin = 12f;

    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f, false)] // room everywhere: tail on the left, tip on the speaker
    [InlineData(600f, 0f, false, 600f, 0f, true)] // would leave on the right: turns over, tip still on the speaker
    [InlineData(0f, 0f, true, 0f, 0f, true)] // a turned bubble that fits stays turned: no flapping
    [InlineData(-600f, 0f, true, -600f, 0f, false)] // and turns back when it would leave on the left
    [InlineData(-900f, 0f, false, -900f, 0f, false)] // near the left edge the tail side already fits
    [InlineData(-940f, 0f, false, -921f, 0f, false)] // a speaker at the very edge pushes the bubble in
    [InlineData(1100f, 0f, false, 921f, 0f, true)] // a speaker past the edge: turned and pushed in
    [InlineData(0f, 500f, false, 0f, 358f, false)] // too high: pushed down under the top edge
    [InlineData(0f, -700f, false, 0f, -528f, false)] // below the view: held at its bottom edge
    public void The_bubble_stays_inside_the_view_and_turns_over_to_keep_its_tail_on_the_speaker(
        float tipX, float tipY, bool tailOnRight, float x, float y, bool expectTailOnRight)
    {
        var (position, turned) = SpeechBubbleAnchor.Layout(new Vector2(tipX, tipY), View, Size, tailOnRight, TailLeft, TailRight, Margin);
        Assert.Equal(expectTailOnRight, turned);
        Assert.Equal(x, position.X, 2);
        Assert.Equal(y, position.Y, 2);

        float pivot = turned ? TailRight : TailLeft;
        float left = position.X - pivot * Size.X;
        Assert.InRange(left, -View.X / 2 + Margin - 0.01f, View.X / 2 - Margin - Size.X + 0.01f);
        Assert.InRange(position.Y, -View.Y / 2 + Margin - 0.01f, View.Y / 2 - Margin - Size.Y + 0.01f);
    }
}
