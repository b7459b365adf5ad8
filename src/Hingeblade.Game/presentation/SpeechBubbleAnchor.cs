using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>
/// Holds a speech bubble over this object's place in the world, with the tip of its tail on that place, and keeps
/// the whole bubble inside the view. A bubble that would leave at the side turns over (tail on its other corner,
/// body on the other side of the speaker), so the tail still points at the speaker; only a speaker at the very edge
/// of the view, or past it, pushes the bubble along. Placed after the camera has moved, so it never trails a frame.
/// A bubble whose speaker has been out of the view for <see cref="_awayTime"/> fades away, so a line does not stay
/// pinned to the edge of the screen while the player climbs elsewhere; it comes back when the speaker is seen again.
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

    /// <summary>Seconds the speaker may be out of the view before the bubble fades, and how long the fade takes.</summary>
    public float _awayTime = 3f, _fadeTime = 0.5f;

    /// <summary>The line's label, faded with the bubble.</summary>
    public UILabel? _label;

    /// <summary>Seconds the speaker has been out of the view without a break.</summary>
    public float _unseenFor;

    /// <summary>How much of the bubble shows: 1 while its speaker is in view, down to 0 once it has long been away.</summary>
    public float _visibility = 1f;

    protected override void OnLateUpdate() => Place();

    public void Place()
    {
        if (_canvas is null || _bubble is null || !_bubble.GameObject.ActiveInHierarchy)
        {
            // A bubble that pops in again starts seen.
            _unseenFor = 0f;
            SetVisibility(1f);
            return;
        }
        var camera = World.Rendering.MainCamera;
        if (camera is null) return;
        FadeWhileAway(camera);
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

    private void FadeWhileAway(Camera camera)
    {
        // The speaker is the object the bubble hangs over, not the point above its head.
        var speaker = Transform.Parent ?? Transform;
        var seen = _canvas!.ScreenToCanvas(camera.WorldToScreenPoint(speaker.Position));
        var half = _canvas.Size * 0.5f;
        bool inView = MathF.Abs(seen.X) <= half.X && MathF.Abs(seen.Y) <= half.Y;
        _unseenFor = inView ? 0f : _unseenFor + Time.DeltaTime;
        float step = _fadeTime > 0f ? Time.DeltaTime / _fadeTime : 1f;
        float target = _unseenFor >= _awayTime ? 0f : 1f;
        SetVisibility(target > _visibility ? MathF.Min(target, _visibility + step) : MathF.Max(target, _visibility - step));
    }

    private void SetVisibility(float visibility)
    {
        if (visibility == _visibility) return;
        _visibility = visibility;
        if (_image is not null) _image.Alpha = visibility;
        if (_label is not null) _label.Alpha = visibility;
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
