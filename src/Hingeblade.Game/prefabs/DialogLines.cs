namespace Hingeblade.Prefabs;

/// <summary>
/// What the dragon and the blacksmith say, stage by stage (index 0 is the first stage): references to the string
/// tables, which the speech bubble shows in the current language.
/// </summary>
public static class DialogLines
{
    /// <summary>The dragon's greeting when the player first comes near on each stage.</summary>
    public static readonly string[] DragonGreetings = Lines("dragon.greeting");

    /// <summary>The dragon's line when the sword reaches it on each stage; the last one ends the run.</summary>
    public static readonly string[] DragonAtSword = Lines("dragon.sword");

    /// <summary>The blacksmith's line after the respawn that follows each stage (there is none after the last).</summary>
    public static readonly string[] BlackSmithAfterRespawn = Lines("smith.respawn");

    /// <summary>What the blacksmith says when the player walks up to him, by stage.</summary>
    public static readonly string[] BlackSmithChat = Lines("smith.chat");

    private const int Stages = 5;

    private static string[] Lines(string prefix) =>
        Enumerable.Range(1, Stages).Select(i => $"@{prefix}.{i.ToString(System.Globalization.CultureInfo.InvariantCulture)}").ToArray();
}
