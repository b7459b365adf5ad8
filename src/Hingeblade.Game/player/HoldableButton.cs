using Hingeblade.Engine.UI;

namespace Hingeblade.Player;

/// <summary>An on-screen button that reports being held: pressed from a pointer going down on it until that pointer goes up.</summary>
public sealed class HoldableButton : Behaviour
{
    public UIButton? _button;
    public bool _pressed;

    protected override void OnCreate()
    {
        _button ??= GetComponent<UIButton>();
        if (_button is null) return;
        _button.PointerDown += OnPointerDown;
        _button.PointerUp += OnPointerUp;
    }

    protected override void OnDisable()
    {
        // A button hidden mid-press gets no pointer-up; it must not stay held.
        _pressed = false;
    }

    protected override void OnDestroy()
    {
        if (_button is null) return;
        _button.PointerDown -= OnPointerDown;
        _button.PointerUp -= OnPointerUp;
    }

    public bool Pressed() => _pressed;

    private void OnPointerDown()
    {
        _pressed = true;
        World.Log.Info("Button is Pressed");
    }

    private void OnPointerUp()
    {
        _pressed = false;
        World.Log.Info("Button is Released");
    }
}
