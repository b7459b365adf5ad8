using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;
using Hingeblade.World;

namespace Hingeblade.Prefabs;

/// <summary>
/// A speaker's speech bubble: a screen-space bubble with a word-wrapped line, held over a point above the speaker
/// with its tail pointing down at that point, and kept inside the view. The bubble object is what
/// <see cref="DialogUI"/> pops in and out.
/// </summary>
public static class SpeechBubble
{
    public static readonly Vector2 Size = new(560f, 170f);

    private const float BorderScale = 6f;

    /// <summary>The tail's tip is the middle of the art's fifth pixel column from its corner.</summary>
    private const float TailTipInset = 4.5f * BorderScale;

    public static DialogUI Build(SceneBuildContext ctx, Transform speaker, Vector3 localOffset)
    {
        var anchor = ctx.CreateObject("Speech Bubble", speaker);
        anchor.Transform.LocalPosition = localOffset;
        var canvas = ctx.CreateObject("Canvas", anchor.Transform).AddComponent<Canvas>(c =>
        {
            // Under the screens, so a bubble never covers the HUD or the pause screen.
            c.SortOrder = -5;
            c.ReferenceSize = new Vector2(1920f, 1080f);
            c.MatchWidthOrHeight = 1f;
            c.FitAspect = CameraViewportAdjuster.ViewAspect;
        });

        float tailLeft = TailTipInset / Size.X;
        var bubble = ctx.CreateObject("Bubble", canvas.Transform);
        var rect = bubble.AddComponent<UIRect>(r => r.Place(new Vector2(0.5f, 0.5f), Size, pivot: new Vector2(tailLeft, 0f)));
        var image = bubble.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite("ui_bubble"); i.Type = UIImageType.Sliced; i.BorderScale = BorderScale; i.RaycastTarget = false; });

        var line = ctx.CreateObject("Line", bubble.Transform);
        line.AddComponent<UIRect>(r => r.Stretch(28f));
        var label = line.AddComponent<UILabel>(l =>
        {
            l.Text = "";
            l.FontSize = 34f;
            l.WordWrap = true;
            l.Color = GameArt.Palette['k'];
        });
        var text = bubble.AddComponent<TextUI>(t => t._text = label);

        anchor.AddComponent<SpeechBubbleAnchor>(a =>
        {
            a._canvas = canvas;
            a._bubble = rect;
            a._image = image;
            a._label = label;
            a._tailLeftSprite = GameArt.Sprite("ui_bubble");
            a._tailRightSprite = GameArt.Sprite("ui_bubble_right");
            a._tailLeftPivot = tailLeft;
            a._tailRightPivot = 1f - tailLeft;
        });
        return anchor.AddComponent<DialogUI>(d => d._text = text);
    }
}
