using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>
/// The root of a screen-space UI, drawn over every camera. Its children are laid out in canvas units: the canvas is
/// <see cref="ReferenceSize"/> scaled to the screen, matching its width, its height, or a blend of the two, so a
/// layout made for one window size looks the same at any other. The canvas's own transform is ignored.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size, in canvas units, that the layout was made for.</summary>
    public Vector2 ReferenceSize { get; set; } = new(700f, 700f);

    /// <summary>0 scales with the screen's width, 1 with its height; values between blend them (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in ascending order; the pointer reaches the highest first.</summary>
    public int SortOrder { get; set; }

    internal long Sequence { get; set; }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (ReferenceSize.X <= 0f || ReferenceSize.Y <= 0f) return 1f;
        float lw = MathF.Log2(screenWidth / ReferenceSize.X);
        float lh = MathF.Log2(screenHeight / ReferenceSize.Y);
        return MathF.Pow(2f, MathEx.Lerp(lw, lh, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
    }

    public float ScaleFactor => ScaleFactorFor(World.Screen.Width, World.Screen.Height);

    /// <summary>The whole screen in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(World.Screen.Width / s, World.Screen.Height / s);
        }
    }

    /// <summary>Screen pixels (origin top left) to canvas units (origin at the screen centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2((screen.X - World.Screen.Width * 0.5f) / s, (World.Screen.Height * 0.5f - screen.Y) / s);
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            float s = ScaleFactor;
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);
        }
    }

    internal override void EngineEnable() => World.UI.AddCanvas(this);
    internal override void EngineDisable() => World.UI.RemoveCanvas(this);
}
