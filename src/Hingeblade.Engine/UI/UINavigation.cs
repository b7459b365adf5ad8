using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>Picks the widget a direction key moves to, by where the widgets are on screen.</summary>
public static class UINavigation
{
    /// <summary>
    /// The candidate nearest to <paramref name="from"/> in <paramref name="direction"/> (screen axes: y points down),
    /// with sideways distance counting three times so a widget straight ahead beats a closer one off to the side. Null
    /// when nothing lies that way (within about 60 degrees). Without <paramref name="from"/>, the top-left candidate.
    /// </summary>
    public static UIElement? FindNext(IReadOnlyList<UIElement> candidates, UIElement? from, Vector2 direction)
    {
        if (candidates.Count == 0) return null;
        if (from is null || direction == Vector2.Zero) return TopLeft(candidates);
        var dir = Vector2.Normalize(direction);
        var origin = Centre(from);
        UIElement? best = null;
        float bestCost = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = Centre(c) - origin;
            float along = Vector2.Dot(d, dir);
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Within about 60 degrees of the key's direction: up never lands on something far to the side.
            if (along <= 1f || side > 2f * along) continue;
            float cost = along + 3f * side;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Centres this close in height (screen pixels) count as one row.</summary>
    private const float RowTolerance = 24f;

    /// <summary>The first candidate in reading order: the top row, its leftmost widget.</summary>
    public static UIElement? TopLeft(IReadOnlyList<UIElement> candidates)
    {
        UIElement? best = null;
        Vector2 bestAt = default;
        foreach (var c in candidates)
        {
            var at = Centre(c);
            if (best is null || at.Y < bestAt.Y - RowTolerance || (MathF.Abs(at.Y - bestAt.Y) <= RowTolerance && at.X < bestAt.X))
            {
                best = c;
                bestAt = at;
            }
        }
        return best;
    }

    private static Vector2 Centre(UIElement e)
    {
        var b = e.Layout.ScreenBounds;
        return new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
    }
}
