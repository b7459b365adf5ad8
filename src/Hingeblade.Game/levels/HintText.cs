using Hingeblade.Player;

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
        return text
            .Replace("{MoveLeft}", KeyName(player._moveLeftKey), StringComparison.Ordinal)
            .Replace("{MoveRight}", KeyName(player._moveRightKey), StringComparison.Ordinal)
            .Replace("{SwordLeft}", KeyName(player._swordLeftKey), StringComparison.Ordinal)
            .Replace("{SwordRight}", KeyName(player._swordRightKey), StringComparison.Ordinal)
            .Replace("{Checkpoint}", KeyName(player._checkPointKey), StringComparison.Ordinal)
            .Replace("{FullReset}", KeyName(player._fullResetKey), StringComparison.Ordinal);
    }

    private static string KeyName(KeyCode key) => Screens.PauseScreenUI.KeyDisplayName(key);
}
