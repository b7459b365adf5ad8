using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>
/// A horizontal slider over its own UI rectangle. A press jumps the value to the pointer and a drag follows it; the
/// release raises <see cref="DragEnded"/>. <see cref="ValueChanged"/> fires whenever the value actually changes,
/// whoever changed it; <see cref="SetValueWithoutNotify"/> moves it silently. The fill and the handle, when given,
/// follow the value through their anchors.
/// </summary>
public sealed class UISlider : UIElement, IPointerHandler, ISelectable
{
    private float _value;
    private bool _dragging;

    public bool Interactable { get; set; } = true;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>Share of the range one left or right key press moves.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <summary>Stretched from the left edge to the value (its right anchor follows the value).</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Anchored at the value along x.</summary>
    public UIRect? HandleRect { get; set; }

    public bool IsDragging => _dragging;

    public event Action<float>? ValueChanged;

    /// <summary>The pointer let go of the slider, or a key press finished a step.</summary>
    public event Action? DragEnded;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        if (float.IsNaN(value)) value = lo;
        value = Math.Clamp(value, lo, hi);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    /// <summary>Places the fill and handle for the current value (also after they are assigned).</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is { } fill) fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }

    /// <summary>The value under a screen point, from the last layout.</summary>
    public float ValueAt(Vector2 screen)
    {
        if (!Matrix3x2.Invert(Layout.ToScreen, out var inverse)) return _value;
        var p = PortableGeometry.Transform(screen, inverse);
        float width = Layout.Max.X - Layout.Min.X;
        float t = width > 0f ? Math.Clamp((p.X - Layout.Min.X) / width, 0f, 1f) : 0f;
        return MinValue + t * (MaxValue - MinValue);
    }

    public void Submit()
    {
    }

    public bool Adjust(int direction)
    {
        if (!Interactable || !IsLive || direction == 0) return false;
        Value = _value + Math.Sign(direction) * KeyStep * (MaxValue - MinValue);
        DragEnded?.Invoke();
        return true;
    }

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        _dragging = true;
        Value = ValueAt(e.ScreenPosition);
    }

    void IPointerHandler.OnPointerDrag(in PointerEvent e)
    {
        if (_dragging) Value = ValueAt(e.ScreenPosition);
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        DragEnded?.Invoke();
    }

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
    }

    internal override void EngineDisable()
    {
        _dragging = false;
        World.UI.ForgetPress(this);
    }
}
