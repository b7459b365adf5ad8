namespace Hingeblade.Screens;

/// <summary>The player's text size: 100, 125 or 150 %, stored as the percentage, for every text of the game.</summary>
public static class TextSizeOptions
{
    public const string TEXT_SIZE_KEY = "TextSize";

    public static readonly int[] Sizes = [100, 125, 150];

    /// <summary>The stored size, or 100 for anything that is not one of <see cref="Sizes"/>.</summary>
    public static int Percent(GameWorld world)
    {
        int stored = world.Settings.GetInt(TEXT_SIZE_KEY, 100);
        return Array.IndexOf(Sizes, stored) >= 0 ? stored : 100;
    }

    public static void Apply(GameWorld world) => world.UI.TextScale = Percent(world) / 100f;

    public static void Save(GameWorld world, int percent)
    {
        world.Settings.SetInt(TEXT_SIZE_KEY, Array.IndexOf(Sizes, percent) >= 0 ? percent : 100);
        world.Settings.Save();
        Apply(world);
    }
}
