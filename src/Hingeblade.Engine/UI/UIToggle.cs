namespace Hingeblade.Engine.UI;

/// <summary>
/// An on/off switch over its own UI rectangle; a click flips it. <see cref="ValueChanged"/> fires whenever the state
/// actually changes, whoever changed it; <see cref="SetIsOnWithoutNotify"/> sets it silently. The graphic, when
/// given, shows <see cref="OnSprite"/> or <see cref="OffSprite"/>.
/// </summary>
public sealed class UIToggle : UIElement, IPointerHandler, ISelectable
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;

    public UIImage? Graphic { get; set; }
    public Rendering.Sprite? OnSprite { get; set; }
    public Rendering.Sprite? OffSprite { get; set; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        bool changed = on != _isOn;
        _isOn = on;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(on);
    }

    public void UpdateVisuals()
    {
        if (Graphic is null) return;
        var sprite = _isOn ? OnSprite : OffSprite;
        if (sprite is not null) Graphic.Sprite = sprite;
    }

    public void Submit()
    {
        if (Interactable && IsLive) IsOn = !_isOn;
    }

    public bool Adjust(int direction) => false;

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
    }

    void IPointerHandler.OnPointerDrag(in PointerEvent e)
    {
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
    }

    void IPointerHandler.OnPointerClick(in PointerEvent e) => IsOn = !_isOn;

    internal override void EngineDisable() => World.UI.ForgetPress(this);
}
