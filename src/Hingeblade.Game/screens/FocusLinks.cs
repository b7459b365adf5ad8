using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// Where the focus goes from this widget where the screen's geometry would guess wrong (a slider above a row of
/// small buttons lands on the first of them, not the one below its middle). Unset directions follow the geometry.
/// </summary>
public sealed class FocusLinks : Component
{
    public UIElement? _up, _down, _left, _right;

    public static UIElement? Next(UIElement from, int dx, int dy)
    {
        if (from.GetComponent<FocusLinks>() is not { } links) return null;
        var next = (dx, dy) switch
        {
            (0, < 0) => links._up,
            (0, > 0) => links._down,
            (< 0, 0) => links._left,
            (> 0, 0) => links._right,
            _ => null,
        };
        return next is { IsLive: true } && next.GameObject.ActiveInHierarchy ? next : null;
    }
}
