namespace Hingeblade.Engine.UI;

/// <summary>
/// A button. Its hit area is its own UI rectangle (and any raycast-target graphic under it). A press raises
/// <see cref="PointerDown"/>; the release raises <see cref="PointerUp"/>, and <see cref="Click"/> too when it happens
/// over the button. A non-interactable button takes the pointer but raises nothing.
/// </summary>
public sealed class UIButton : UIElement, IPointerHandler, ISelectable
{
    public bool Interactable { get; set; } = true;

    /// <summary>True between this button's pointer-down and pointer-up (hold buttons read it).</summary>
    public bool IsPressed { get; private set; }

    public event Action? Click;
    public event Action? PointerDown;
    public event Action? PointerUp;

    /// <summary>Clicks the button from code, as a tap on it would.</summary>
    public void InvokeClick()
    {
        if (Interactable && IsLive) Click?.Invoke();
    }

    void ISelectable.Submit() => InvokeClick();

    bool ISelectable.Adjust(int direction) => false;

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        IsPressed = true;
        PointerDown?.Invoke();
    }

    void IPointerHandler.OnPointerDrag(in PointerEvent e)
    {
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        IsPressed = false;
        PointerUp?.Invoke();
    }

    void IPointerHandler.OnPointerClick(in PointerEvent e) => Click?.Invoke();

    internal override void EngineDisable()
    {
        IsPressed = false;
        World.UI.ForgetPress(this);
    }
}
