using Hingeblade.Engine.Rendering;

namespace Hingeblade.Presentation;

/// <summary>
/// Keeps the camera's picture at the target aspect: bars at the sides of a wider screen, above and below a taller
/// one. Runs before the first frame and again whenever the window is resized.
/// </summary>
public sealed class CameraViewportAdjuster : Behaviour
{
    /// <summary>The shape of the world's view; the interface keeps to the same rectangle.</summary>
    public const float ViewAspect = 16f / 9f;

    public float targetAspect = ViewAspect;
    public bool adjustForBlackBars = true;

    /// <summary>The camera to adjust; the main camera when unset.</summary>
    public Camera? _camera;

    protected override void OnCreate()
    {
        _camera ??= GetComponent<Camera>();
    }

    protected override void OnEnable() => World.Screen.Resized += OnScreenResized;

    protected override void OnDisable() => World.Screen.Resized -= OnScreenResized;

    protected override void OnStart() => AdjustCameraViewport();

    public void AdjustCameraViewport()
    {
        var camera = _camera ?? World.Rendering.MainCamera;
        if (camera is null) return;
        camera.Viewport = ViewportFor(World.Screen.Width, World.Screen.Height, targetAspect);
    }

    /// <summary>The largest centred rectangle of <paramref name="target"/> aspect on a screen of the given size.</summary>
    public static Rect ViewportFor(int width, int height, float target)
    {
        if (width <= 0 || height <= 0 || !(target > 0f)) return new Rect(0f, 0f, 1f, 1f);
        float a = width / (float)height;
        if (a > target)
        {
            float w = target / a;
            return new Rect((1f - w) / 2f, 0f, w, 1f);
        }
        float h = a / target;
        return new Rect(0f, (1f - h) / 2f, 1f, h);
    }

    private void OnScreenResized(Screen _) => AdjustCameraViewport();
}
