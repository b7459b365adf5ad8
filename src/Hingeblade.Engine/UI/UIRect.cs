using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>
/// Placement of a UI element in its parent's rectangle. The anchors pick a point (or, when they differ, a stretch
/// area) of the parent; the element's <see cref="Pivot"/> sits there, offset by the transform's local position in
/// canvas units. The transform's local scale and z rotation act about the pivot, so tweens move and scale UI by
/// the transform as they do world objects. An object under a canvas without one fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Normalised point of this rectangle that the position refers to; (0, 0) is bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in canvas units, added to the anchors' stretch (so with equal anchors it is the size).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors and pivot at one normalised point of the parent, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset);
        Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>This element's size for a parent of <paramref name="parentSize"/>.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;
}
