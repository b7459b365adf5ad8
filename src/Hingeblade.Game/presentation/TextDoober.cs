using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Tweening;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>
/// A floating text (money, healing, purchases): flies under its throw while fading in, freezes in mid-air, stays, then
/// fades out. It is dead, and free for the pool, from the moment the fade out starts. Its label sits on a small
/// canvas of its own and is placed over the doober's world position each frame.
/// </summary>
public sealed class TextDoober : BaseEntity
{
    public TextUI? _text;
    public float _transitionTime = 0.33f;

    private Canvas? _canvas;
    // The two waits of a display, as delayed calls made once: a doober shown every few frames allocates nothing.
    private Tween _wait;
    private Action? _freeze;
    private Action? _leave;
    private float _stayTime;

    public override void Init()
    {
        base.Init();
        _text ??= GetComponentInChildren<TextUI>(includeInactive: true);
        _canvas ??= GetComponentInChildren<Canvas>(includeInactive: true);
    }

    public void Display(string txt, Color c, float stayTime)
    {
        if (_rigidBody is not null)
        {
            _rigidBody.BodyType = RigidbodyType2D.Dynamic;
            _rigidBody.Velocity = Vector2.Zero;
        }
        if (_text is not null)
        {
            _text.SetTextColor(c, false);
            _text.SetTextChars(txt);
            _text.FadeIn(_transitionTime, 0f, null);
        }
        Tweens.Cancel(_wait);
        _stayTime = stayTime;
        _wait = Tweens.Value(GameObject, 0f, 1f, _transitionTime).OnComplete(_freeze ??= Freeze);
    }

    private void Freeze()
    {
        if (_rigidBody is not null) _rigidBody.BodyType = RigidbodyType2D.Static;
        _wait = Tweens.Value(GameObject, 0f, 1f, _stayTime).OnComplete(_leave ??= Leave);
    }

    private void Leave()
    {
        _text?.FadeOut(_transitionTime, 0f, null);
        TriggerKill();
    }

    // After the camera has moved (the rig is built before any doober), so the text does not trail the view by a frame.
    protected override void OnLateUpdate() => PlaceLabel();

    internal void PlaceLabel()
    {
        if (_text is null || _canvas is null || !_text.GameObject.ActiveInHierarchy) return;
        var camera = World.Rendering.MainCamera;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        _text.Transform.LocalPosition = new Vector3(_canvas.ScreenToCanvas(screen), 0f);
    }
}
