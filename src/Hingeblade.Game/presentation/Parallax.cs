namespace Hingeblade.Presentation;

/// <summary>
/// A background layer that follows the camera by a fraction of its movement: 0 stays put in the world, 1 moves with
/// the camera. The layer holds copies of its picture side by side and steps by whole picture widths, so it never
/// runs out under the camera.
/// </summary>
public sealed class Parallax : Behaviour
{
    /// <summary>Fraction of the camera's sideways movement the layer follows.</summary>
    public float _factor = 0.5f;

    /// <summary>Fraction of the camera's vertical movement the layer follows.</summary>
    public float _verticalFactor = 0.8f;

    /// <summary>Width in world units of one copy of the picture.</summary>
    public float _width = 18f;

    public Transform? _camera;
    private Vector3 _origin;

    protected override void OnStart()
    {
        _origin = Transform.Position;
        _camera ??= World.Rendering.MainCamera?.Transform;
    }

    protected override void OnLateUpdate()
    {
        if (_camera is null) return;
        var view = _camera.Position;
        float x = _origin.X + view.X * _factor;
        // Keep the copy nearest the camera centred under it.
        if (_width > 0f) x += MathF.Round((view.X - x) / _width) * _width;
        Transform.Position = new Vector3(x, _origin.Y + view.Y * _verticalFactor, _origin.Z);
    }
}
