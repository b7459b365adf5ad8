namespace Hingeblade.Screens;

/// <summary>The player texts of the controls page's key rebinding.</summary>
public static class RebindingTexts
{
    /// <summary>The page's hint while no label waits.</summary>
    public const string Hint = "Choose an action, then press its new key or pad button. Esc or a click cancels.";

    /// <summary>Takes the hint's place while a label waits for its key.</summary>
    public const string Waiting = "Press a key… (Esc or a click cancels)";
}
