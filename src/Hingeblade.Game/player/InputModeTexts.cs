namespace Hingeblade.Player;

/// <summary>The note shown when the input mode changes.</summary>
public static class InputModeTexts
{
    public const string Keyboard = "Keyboard controls · H for the on-screen buttons";
    public const string OnScreen = "On-screen buttons · H for the keyboard";
}
