using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>
/// The colours that say how a run compares (ahead, behind, a best segment) and which stage a practice run started
/// from. The standard set is green, orange and gold; the colour-blind-safe one, a switch on the Runners page, is sky
/// blue, orange and yellow, which stay apart for the common kinds of colour blindness. Colour is never the only cue:
/// deltas carry their sign, a best segment and the practice stage a mark.
/// </summary>
public static class RunnerPalette
{
    public const string COLOUR_SAFE_KEY = "ColourSafePalette";

    public static bool ColourSafe(GameWorld world) => world.Settings.GetInt(COLOUR_SAFE_KEY, 0) == 1;

    /// <summary>The colour-blind-safe set, as rich text writes colours.</summary>
    public const string SafeAhead = "#56B4E9", SafeBehind = "#E69F00", SafeBest = "#F0E442";

    public static Color Ahead(GameWorld world) => ColourSafe(world) ? Rgb(0x56B4E9) : GameArt.Palette['l'];

    public static Color Behind(GameWorld world) => ColourSafe(world) ? Rgb(0xE69F00) : GameArt.Palette['e'];

    public static Color BestSegment(GameWorld world) => ColourSafe(world) ? Rgb(0xF0E442) : GameArt.Palette['Y'];

    /// <summary>The button of the stage a practice run started from.</summary>
    public static Color PracticeStage(GameWorld world) => ColourSafe(world) ? Rgb(0x56B4E9) : GameArt.Palette['l'];

    /// <summary>The mark before a best segment's delta, from the string tables.</summary>
    public static string BestMark => Presentation.Texts.Get("split.best_mark");

    private static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
