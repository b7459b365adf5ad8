namespace Hingeblade.Screens;

/// <summary>One frame of menu keys: a step on screen (y down), activate, back.</summary>
public readonly record struct NavigationStep(int X, int Y, bool Submit, bool Back)
{
    public bool IsEmpty => X == 0 && Y == 0 && !Submit && !Back;
}

/// <summary>
/// Reads the menu keys of every device: arrows, the d-pad or the left stick step, Enter, Space or A activates,
/// Backspace, B (and Escape, where asked) goes back. The stick counts as a key: one step each time it is pushed past
/// the threshold.
/// </summary>
public sealed class NavigationInput
{
    public const float StickThreshold = 0.5f;
    public const KeyCode PadA = KeyCode.JoystickButton0, PadB = KeyCode.JoystickButton1;
    public const KeyCode PadUp = KeyCode.JoystickButton11, PadDown = KeyCode.JoystickButton12;
    public const KeyCode PadLeft = KeyCode.JoystickButton13, PadRight = KeyCode.JoystickButton14;

    private int _stickX, _stickY;

    public NavigationStep Read(InputState input, bool escapeGoesBack)
    {
        float x = input.GetAxis(PadAxis.LeftStickX), y = input.GetAxis(PadAxis.LeftStickY);
        int sx = x <= -StickThreshold ? -1 : x >= StickThreshold ? 1 : 0;
        // Up on the stick is positive; up on screen is negative.
        int sy = y >= StickThreshold ? -1 : y <= -StickThreshold ? 1 : 0;
        int stickX = sx != _stickX ? sx : 0, stickY = sy != _stickY ? sy : 0;
        _stickX = sx;
        _stickY = sy;

        int dx = 0, dy = 0;
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(PadLeft) || stickX < 0) dx = -1;
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(PadRight) || stickX > 0) dx = 1;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(PadUp) || stickY < 0) dy = -1;
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(PadDown) || stickY > 0) dy = 1;
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt); // Alt+Enter is the host's fullscreen key
        bool submit = (!alt && input.GetKeyDown(KeyCode.Return)) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space)
            || input.GetKeyDown(PadA);
        bool back = input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(PadB) || (escapeGoesBack && input.GetKeyDown(KeyCode.Escape));
        return new NavigationStep(dx, dy, submit, back);
    }
}
