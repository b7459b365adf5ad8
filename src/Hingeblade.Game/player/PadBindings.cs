namespace Hingeblade.Player;

/// <summary>
/// Game-pad controls beside the stored keys: the left stick or the d-pad walks, a shoulder or a trigger turns the
/// sword, the east face button returns to the checkpoint and the north one interacts. Buttons are "any pad" codes in
/// controller order.
/// </summary>
public readonly record struct PadBindings(
    KeyCode MoveLeft, KeyCode MoveRight,
    KeyCode SwordLeft, KeyCode SwordLeftAlt, KeyCode SwordRight, KeyCode SwordRightAlt,
    KeyCode Checkpoint, float StickThreshold)
{
    public static readonly PadBindings Default = new(
        MoveLeft: KeyCodes.JoystickButton(0, 13), MoveRight: KeyCodes.JoystickButton(0, 14),
        SwordLeft: KeyCodes.JoystickButton(0, 9), SwordLeftAlt: KeyCodes.JoystickButton(0, 15),
        SwordRight: KeyCodes.JoystickButton(0, 10), SwordRightAlt: KeyCodes.JoystickButton(0, 16),
        Checkpoint: KeyCodes.JoystickButton(0, 1), StickThreshold: 0.5f);

    /// <summary>Talks to or buys from the character the player stands next to (Y, the north face button).</summary>
    public KeyCode Interact { get; init; } = KeyCodes.JoystickButton(0, 3);

    public bool MoveLeftHeld(InputState input) => input.GetKey(MoveLeft) || input.GetAxis(PadAxis.LeftStickX) <= -StickThreshold;

    public bool MoveRightHeld(InputState input) => input.GetKey(MoveRight) || input.GetAxis(PadAxis.LeftStickX) >= StickThreshold;

    public bool SwordLeftHeld(InputState input) =>
        input.GetKey(SwordLeft) || input.GetKey(SwordLeftAlt) || input.GetAxis(PadAxis.LeftTrigger) >= StickThreshold;

    public bool SwordRightHeld(InputState input) =>
        input.GetKey(SwordRight) || input.GetKey(SwordRightAlt) || input.GetAxis(PadAxis.RightTrigger) >= StickThreshold;
}
