namespace Hingeblade.Engine;

/// <summary>The kind of device the player touched last: prompts name its controls, menus show the focus for it.</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Pad,
}
