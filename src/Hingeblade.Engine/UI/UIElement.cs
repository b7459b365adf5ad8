using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>Where a UI element ended up in the last layout pass.</summary>
public struct UILayout
{
    /// <summary>From the element's own units (origin at its pivot, y up) to screen pixels (origin top left, y down).</summary>
    public Matrix3x2 ToScreen;

    /// <summary>Size in the element's own units.</summary>
    public Vector2 Size;

    public Vector2 Pivot;

    /// <summary>The element's rectangle in its own units: from -Pivot × Size to (1 - Pivot) × Size.</summary>
    public readonly Vector2 Min => -Pivot * Size;
    public readonly Vector2 Max => (Vector2.One - Pivot) * Size;

    /// <summary>Screen pixels per element unit along y (text is rasterised at this scale).</summary>
    public readonly float PixelScale => MathF.Sqrt(MathF.Abs(ToScreen.M11 * ToScreen.M22 - ToScreen.M12 * ToScreen.M21));

    /// <summary>Whether a screen point falls inside the rectangle (rotation and scale included).</summary>
    public readonly bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        var p = PortableGeometry.Transform(screen, inverse);
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>The four corners on screen: bottom-left, bottom-right, top-right, top-left of the element.</summary>
    public readonly void GetScreenCorners(Span<Vector2> corners)
    {
        var min = Min;
        var max = Max;
        corners[0] = PortableGeometry.Transform(min, ToScreen);
        corners[1] = PortableGeometry.Transform(new Vector2(max.X, min.Y), ToScreen);
        corners[2] = PortableGeometry.Transform(max, ToScreen);
        corners[3] = PortableGeometry.Transform(new Vector2(min.X, max.Y), ToScreen);
    }

    /// <summary>Axis-aligned bounds on screen, origin top left.</summary>
    public readonly Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var lo = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var hi = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }
}

/// <summary>A component the UI system lays out each frame: images, labels, buttons, and later sliders and toggles.</summary>
public abstract class UIElement : Component
{
    internal UILayout _layout;

    /// <summary>Placement from the last layout pass (the input phase and again before drawing).</summary>
    public ref readonly UILayout Layout => ref _layout;

    /// <summary>The canvas this element was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }
}
