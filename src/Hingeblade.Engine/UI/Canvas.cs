using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>
/// The root of a screen-space UI, drawn over every camera. Its children are laid out in canvas units: the canvas is
/// <see cref="ReferenceSize"/> scaled to its area, matching its width, its height, or a blend of the two, so a
/// layout made for one window size looks the same at any other. The area is the whole screen, or with
/// <see cref="FitAspect"/> the largest centred rectangle of that shape (the letterboxed view of the world), so a
/// layout never meets a window shape it was not made for. The canvas's own transform is ignored.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size, in canvas units, that the layout was made for.</summary>
    public Vector2 ReferenceSize { get; set; } = new(700f, 700f);

    /// <summary>0 scales with the screen's width, 1 with its height; values between blend them (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Width over height of the area the canvas keeps to, centred with bars beside or above it; 0 fills the screen.</summary>
    public float FitAspect { get; set; }

    /// <summary>Canvases draw in ascending order; the pointer reaches the highest first.</summary>
    public int SortOrder { get; set; }

    internal long Sequence { get; set; }

    /// <summary>Screen pixels per canvas unit for an area of this size.</summary>
    public float ScaleFactorFor(float areaWidth, float areaHeight)
    {
        if (ReferenceSize.X <= 0f || ReferenceSize.Y <= 0f || areaWidth <= 0f || areaHeight <= 0f) return 1f;
        float lw = PortableMath.Log2(areaWidth / ReferenceSize.X);
        float lh = PortableMath.Log2(areaHeight / ReferenceSize.Y);
        return PortableMath.Pow(2f, MathEx.Lerp(lw, lh, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
    }

    /// <summary>The part of a screen of this size the canvas covers, in pixels (origin top left).</summary>
    public Rect AreaFor(int screenWidth, int screenHeight)
    {
        if (!(FitAspect > 0f) || screenWidth <= 0 || screenHeight <= 0) return new Rect(0f, 0f, screenWidth, screenHeight);
        // Whole pixels, so the area's edges fall on the same pixels as the world's letterboxed picture.
        if (screenWidth >= screenHeight * FitAspect)
        {
            float w = MathF.Min(screenWidth, MathF.Round(screenHeight * FitAspect));
            return new Rect(MathF.Floor((screenWidth - w) * 0.5f), 0f, w, screenHeight);
        }
        float h = MathF.Min(screenHeight, MathF.Round(screenWidth / FitAspect));
        return new Rect(0f, MathF.Floor((screenHeight - h) * 0.5f), screenWidth, h);
    }

    /// <summary>The part of the screen the canvas covers, in pixels (origin top left).</summary>
    public Rect ScreenArea => AreaFor(World.Screen.Width, World.Screen.Height);

    public float ScaleFactor
    {
        get
        {
            var a = ScreenArea;
            return ScaleFactorFor(a.Width, a.Height);
        }
    }

    /// <summary>The canvas's area in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var a = ScreenArea;
            float s = ScaleFactorFor(a.Width, a.Height);
            return new Vector2(a.Width / s, a.Height / s);
        }
    }

    /// <summary>Screen pixels (origin top left) to canvas units (origin at the area's centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var a = ScreenArea;
        float s = ScaleFactorFor(a.Width, a.Height);
        return new Vector2((screen.X - (a.X + a.Width * 0.5f)) / s, (a.Y + a.Height * 0.5f - screen.Y) / s);
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var a = ScreenArea;
            float s = ScaleFactorFor(a.Width, a.Height);
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(a.X + a.Width * 0.5f, a.Y + a.Height * 0.5f);
        }
    }

    internal override void EngineEnable() => World.UI.AddCanvas(this);
    internal override void EngineDisable() => World.UI.RemoveCanvas(this);
}
