using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Levels;

/// <summary>
/// Hint texts name the player's keys by action, "{MoveLeft}", so a hint shows the key actually bound when the level
/// is built (the controls live in the base scene, which is up by then).
/// </summary>
public static class HintText
{
    public static string Resolve(string text)
    {
        var player = PlayerController.Instance;
        if (player is null || !text.Contains('{', StringComparison.Ordinal)) return text;
        if (ControlPrompts.UsePad) text = PadNames(text, player._pad);
        return text
            .Replace("{MoveLeft}", KeyName(player._moveLeftKey), StringComparison.Ordinal)
            .Replace("{MoveRight}", KeyName(player._moveRightKey), StringComparison.Ordinal)
            .Replace("{SwordLeft}", KeyName(player._swordLeftKey), StringComparison.Ordinal)
            .Replace("{SwordRight}", KeyName(player._swordRightKey), StringComparison.Ordinal)
            .Replace("{Checkpoint}", KeyName(player._checkPointKey), StringComparison.Ordinal)
            .Replace("{FullReset}", KeyName(player._fullResetKey), StringComparison.Ordinal);
    }

    // With a pad in use the hint names the pad's controls; the full reset has none and keeps its key.
    private static string PadNames(string text, PadBindings pad) => text
        .Replace("{MoveLeft}", Pad(pad.MoveLeft), StringComparison.Ordinal)
        .Replace("{MoveRight}", Pad(pad.MoveRight), StringComparison.Ordinal)
        .Replace("{SwordLeft}", Pad(pad.SwordLeft), StringComparison.Ordinal)
        .Replace("{SwordRight}", Pad(pad.SwordRight), StringComparison.Ordinal)
        .Replace("{Checkpoint}", Pad(pad.Checkpoint), StringComparison.Ordinal);

    private static string Pad(KeyCode button) => ControlPrompts.PadButtonName(button) ?? KeyName(button);

    private static string KeyName(KeyCode key) => Screens.PauseScreenUI.KeyDisplayName(key);
}
