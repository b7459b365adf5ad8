using System.Collections;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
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
    private Routine? _display;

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
            _text.SetText(txt);
            _text.FadeIn(_transitionTime, 0f, null);
        }
        StopRoutine(_display);
        _display = StartRoutine(DisplayRoutine(stayTime));
    }

    private IEnumerator DisplayRoutine(float stayTime)
    {
        yield return Wait.Seconds(_transitionTime);
        if (_rigidBody is not null) _rigidBody.BodyType = RigidbodyType2D.Static;
        yield return Wait.Seconds(stayTime);
        _text?.FadeOut(_transitionTime, 0f, null);
        _display = null;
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
