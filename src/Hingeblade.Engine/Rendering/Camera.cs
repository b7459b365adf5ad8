using System.Numerics;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// An orthographic camera. It looks along +z at the world's xy plane from its transform's position (its z rotation
/// turns the view; scale is ignored). Screen points are window pixels with the origin at the top left, as the
/// pointer reports them; the viewport rectangle is normalised with its origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private Rect _viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be positive.");
            _orthographicSize = value;
        }
    }

    /// <summary>The part of the screen drawn into, normalised to 0..1 with (0, 0) the bottom-left corner.</summary>
    public Rect Viewport
    {
        get => _viewport;
        set
        {
            float x = Math.Clamp(value.X, 0f, 1f), y = Math.Clamp(value.Y, 0f, 1f);
            _viewport = new Rect(x, y, Math.Clamp(value.Width, 0f, 1f - x), Math.Clamp(value.Height, 0f, 1f - y));
        }
    }

    public Color BackgroundColor { get; set; } = new(0.12f, 0.14f, 0.2f, 1f);

    /// <summary>Fill the viewport with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Cameras draw in ascending depth; a higher one draws over a lower one.</summary>
    public int Depth { get; set; }

    /// <summary>Bit per object layer; only renderers on a set layer are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    internal long Sequence { get; set; }

    /// <summary>The viewport in screen pixels (origin top left).</summary>
    public Rect PixelRect
    {
        get
        {
            var s = World.Screen;
            float w = _viewport.Width * s.Width, h = _viewport.Height * s.Height;
            return new Rect(_viewport.X * s.Width, (1f - _viewport.YMax) * s.Height, w, h);
        }
    }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2f * _orthographicSize);

    /// <summary>The world rectangle the camera shows when unrotated.</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = Transform.Position;
            float h = _orthographicSize, w = h * Aspect;
            return new Rect(p.X - w, p.Y - h, 2f * w, 2f * h);
        }
    }

    /// <summary>World point to screen pixels (origin top left, y down); z is dropped.</summary>
    public Matrix4x4 WorldToScreenMatrix => ScreenMatrix(Transform.Position, Transform.Rotation);

    internal DrawPose _pose;

    /// <summary>
    /// Where the camera is drawn from in a picture <paramref name="alpha"/> of the way from the simulation frame before
    /// the last to the last (1 is where it is now).
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) PlaceAt(float alpha)
    {
        var m = _pose.At(alpha, World.Time.FrameCount, Transform.LocalToWorld);
        if (!Matrix4x4.Decompose(m, out _, out var rotation, out var position)) return (Transform.Position, Transform.Rotation);
        return (position, rotation);
    }

    /// <summary><see cref="WorldToScreenMatrix"/> for a picture between the last two simulation frames.</summary>
    public Matrix4x4 WorldToScreenMatrixAt(float alpha)
    {
        var (position, rotation) = PlaceAt(alpha);
        return ScreenMatrix(position, rotation);
    }

    /// <summary><see cref="WorldBounds"/> for a picture between the last two simulation frames.</summary>
    public Rect WorldBoundsAt(float alpha)
    {
        var p = PlaceAt(alpha).Position;
        float h = _orthographicSize, w = h * Aspect;
        return new Rect(p.X - w, p.Y - h, 2f * w, 2f * h);
    }

    private Matrix4x4 ScreenMatrix(Vector3 position, Quaternion rotation)
    {
        var view = PortableGeometry.ScaleRotateTranslate(Vector3.One, rotation, position);
        PortableGeometry.Invert(view, out var worldToView);
        var r = PixelRect;
        float ppu = r.Height / (2f * _orthographicSize);
        return PortableGeometry.Multiply(worldToView, PortableGeometry.ScaleRotateTranslate(new Vector3(ppu, -ppu, 1f), Quaternion.Identity, new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f)));
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = PortableGeometry.Transform(world, WorldToScreenMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Screen pixels to a world point on the plane z = <paramref name="z"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float z = 0f)
    {
        PortableGeometry.Invert(WorldToScreenMatrix, out var inverse);
        var p = PortableGeometry.Transform(new Vector3(screen, 0f), inverse);
        return new Vector3(p.X, p.Y, z);
    }

    /// <summary>Viewport coordinates (0..1, origin bottom left) of a world point.</summary>
    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var screen = World.Screen;
        return new Vector2(s.X / screen.Width, 1f - s.Y / screen.Height);
    }

    /// <summary>
    /// The largest centred viewport of aspect <paramref name="targetAspect"/> on a screen of <paramref name="screenAspect"/>:
    /// bars at the sides of a wider screen, above and below on a narrower one, so the view keeps its shape.
    /// </summary>
    public static Rect LetterboxViewport(float screenAspect, float targetAspect)
    {
        if (!(screenAspect > 0f) || !(targetAspect > 0f)) return new Rect(0f, 0f, 1f, 1f);
        if (screenAspect > targetAspect)
        {
            float w = targetAspect / screenAspect;
            return new Rect((1f - w) / 2f, 0f, w, 1f);
        }
        float h = screenAspect / targetAspect;
        return new Rect(0f, (1f - h) / 2f, 1f, h);
    }

    internal override void EngineEnable() => World.Rendering.AddCamera(this);
    internal override void EngineDisable() => World.Rendering.RemoveCamera(this);
}
