using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// A dark veil over the game that stays put while its sliding screen moves, and darkens as the screen arrives:
/// it cancels its parent's offset and sets its alpha from how far the parent still has to go.
/// </summary>
public sealed class ScreenVeil : Behaviour
{
    public UIImage? _image;
    public float _alpha = 0.6f;

    /// <summary>The slide distance over which the veil fades, in canvas units.</summary>
    public float _fadeDistance = 700f;

    protected override void OnLateUpdate() => Follow();

    protected override void OnEnable() => Follow();

    private void Follow()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var offset = parent.LocalPosition;
        Transform.LocalPosition = -offset;
        if (_image is null) return;
        float away = _fadeDistance > 0f ? Math.Clamp(new Vector2(offset.X, offset.Y).Length() / _fadeDistance, 0f, 1f) : 0f;
        _image.Alpha = _alpha * (1f - away);
    }
}
