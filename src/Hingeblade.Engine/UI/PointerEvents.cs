using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>What a widget learns about a pointer event.</summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, int Button);

/// <summary>
/// A UI component that takes the pointer: buttons now, sliders and toggles later. The UI system finds the topmost
/// element under the pointer and gives the event to the nearest handler on it or its ancestors.
/// </summary>
public interface IPointerHandler
{
    /// <summary>False makes the handler swallow the pointer without reacting (a greyed-out button).</summary>
    bool Interactable { get; }

    void OnPointerDown(in PointerEvent e);

    /// <summary>The pointer moved while pressed on this handler (slider drags).</summary>
    void OnPointerDrag(in PointerEvent e);

    /// <summary>Released; goes to the handler that got the press, wherever the pointer is now.</summary>
    void OnPointerUp(in PointerEvent e);

    /// <summary>Released over the same handler that got the press.</summary>
    void OnPointerClick(in PointerEvent e);
}
