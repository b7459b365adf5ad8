using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>
/// Holds a speech bubble over this object's place in the world, with the tip of its tail on that place, and keeps
/// the whole bubble inside the view. A bubble that would leave at the side turns over (tail on its other corner,
/// body on the other side of the speaker), so the tail still points at the speaker; only a speaker at the very edge
/// of the view, or past it, pushes the bubble along. Placed after the camera has moved, so it never trails a frame.
/// </summary>
public sealed class SpeechBubbleAnchor : Behaviour
{
    public Canvas? _canvas;

    /// <summary>The bubble: its pivot is put on the tip of the tail.</summary>
    public UIRect? _bubble;

    public UIImage? _image;

    /// <summary>The bubble drawn with its tail in the bottom-left corner, and the same with it in the bottom-right.</summary>
    public Sprite? _tailLeftSprite, _tailRightSprite;

    /// <summary>Where the tail's tip sits along the bottom edge, as a fraction of the width, for each of the two.</summary>
    public float _tailLeftPivot = 0.05f, _tailRightPivot = 0.95f;

    /// <summary>Room kept between the bubble and the edge of the view, in canvas units.</summary>
    public float _margin = 12f;

    /// <summary>The tail is on the right: the bubble stands to the left of its speaker.</summary>
    public bool _tailOnRight;

    protected override void OnLateUpdate() => Place();

    public void Place()
    {
        if (_canvas is null || _bubble is null || !_bubble.GameObject.ActiveInHierarchy) return;
        var camera = World.Rendering.MainCamera;
        if (camera is null) return;
        var tip = _canvas.ScreenToCanvas(camera.WorldToScreenPoint(Transform.Position));
        var (position, tailOnRight) = Layout(tip, _canvas.Size, _bubble.SizeDelta, _tailOnRight, _tailLeftPivot, _tailRightPivot, _margin);
        if (tailOnRight != _tailOnRight || _bubble.Pivot.X != (tailOnRight ? _tailRightPivot : _tailLeftPivot))
        {
            _tailOnRight = tailOnRight;
            _bubble.Pivot = new Vector2(tailOnRight ? _tailRightPivot : _tailLeftPivot, 0f);
            if (_image is not null) _image.Sprite = tailOnRight ? _tailRightSprite ?? _image.Sprite : _tailLeftSprite ?? _image.Sprite;
        }
        _bubble.Transform.LocalPosition = new Vector3(position, 0f);
    }

    /// <summary>
    /// Where a bubble of <paramref name="size"/> with its tail's tip at <paramref name="tip"/> goes in a view of
    /// <paramref name="view"/> (canvas units, origin at the view's centre, y up), and which corner its tail takes.
    /// The side it has is kept while it fits, so a bubble does not flap as its speaker moves; the tip stays on the
    /// speaker unless the bubble must be pushed back into the view.
    /// </summary>
    public static (Vector2 Position, bool TailOnRight) Layout(Vector2 tip, Vector2 view, Vector2 size, bool tailOnRight, float tailLeftPivot, float tailRightPivot, float margin)
    {
        float left = -view.X * 0.5f + margin, right = view.X * 0.5f - margin;
        float overflowTailLeft = Overflow(tip.X - tailLeftPivot * size.X, size.X, left, right);
        float overflowTailRight = Overflow(tip.X - tailRightPivot * size.X, size.X, left, right);
        float current = tailOnRight ? overflowTailRight : overflowTailLeft;
        float other = tailOnRight ? overflowTailLeft : overflowTailRight;
        if (current > 0f && other < current) tailOnRight = !tailOnRight;

        float pivot = tailOnRight ? tailRightPivot : tailLeftPivot;
        float x = tip.X;
        float minX = x - pivot * size.X;
        if (minX + size.X > right) x -= minX + size.X - right;
        minX = x - pivot * size.X;
        if (minX < left) x += left - minX;

        // Upwards from the tip; pushed down under the top edge, and never below the bottom one.
        float y = MathF.Min(tip.Y, view.Y * 0.5f - margin - size.Y);
        y = MathF.Max(y, -view.Y * 0.5f + margin);
        return (new Vector2(x, y), tailOnRight);
    }

    private static float Overflow(float minX, float width, float left, float right) =>
        MathF.Max(0f, left - minX) + MathF.Max(0f, minX + width - right);
}
