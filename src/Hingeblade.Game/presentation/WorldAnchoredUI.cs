using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>
/// Keeps a piece of screen-space UI over this object's place in the world (speech bubbles over their speaker):
/// after the camera has moved, so it never trails the view by a frame.
/// </summary>
public sealed class WorldAnchoredUI : Behaviour
{
    public Canvas? _canvas;
    public Transform? _target;

    protected override void OnLateUpdate() => Place();

    public void Place()
    {
        if (_canvas is null || _target is null || !_target.GameObject.ActiveInHierarchy) return;
        var camera = World.Rendering.MainCamera;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        _target.LocalPosition = new Vector3(_canvas.ScreenToCanvas(screen), 0f);
    }
}
