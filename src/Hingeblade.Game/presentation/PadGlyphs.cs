using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Presentation;

/// <summary>
/// The pad's buttons as text glyphs (sprites in <c>sprites/pad.txt</c>): face buttons, shoulders and triggers in the
/// pad's own layout, and the d-pad, sticks, Start and Back shared by all. Buttons are numbered in the order of the
/// JoystickButton codes: 0 A (south), 1 B (east), 2 X (west), 3 Y (north), 4 Back, 5 Guide, 6 Start, 7 left stick,
/// 8 right stick, 9 LB, 10 RB, 11 up, 12 down, 13 left, 14 right, 15 LT, 16 RT.
/// </summary>
public static class PadGlyphs
{
    private static readonly string[] s_styles = ["xbox", "ps", "nin"];
    private static readonly string[] s_perLayout = ["a", "b", "x", "y", "lb", "rb", "lt", "rt"];
    private static readonly string[] s_shared = ["dpad", "dpad_up", "dpad_down", "dpad_left", "dpad_right", "ls", "rs", "start", "back"];
    private static bool s_registered;

    /// <summary>Every glyph's sprite name, in glyph order.</summary>
    public static IEnumerable<string> SpriteNames()
    {
        foreach (var style in s_styles)
        {
            foreach (var b in s_perLayout) yield return $"pad_{style}_{b}";
        }
        foreach (var s in s_shared) yield return "pad_" + s;
    }

    /// <summary>The glyph of pad button <paramref name="button"/> in <paramref name="layout"/>; null for one without a picture (Guide).</summary>
    public static char? Button(int button, PadLayout layout)
    {
        Register();
        int perLayout = button switch { 0 => 0, 1 => 1, 2 => 2, 3 => 3, 9 => 4, 10 => 5, 15 => 6, 16 => 7, _ => -1 };
        if (perLayout >= 0) return TextGlyphs.Char((int)layout * s_perLayout.Length + perLayout);
        int shared = button switch { 11 => 1, 12 => 2, 13 => 3, 14 => 4, 7 => 5, 8 => 6, 6 => 7, 4 => 8, _ => -1 };
        return shared >= 0 ? TextGlyphs.Char(s_styles.Length * s_perLayout.Length + shared) : null;
    }

    /// <summary>The whole d-pad, for "move" in a prompt.</summary>
    public static char DPad
    {
        get
        {
            Register();
            return TextGlyphs.Char(s_styles.Length * s_perLayout.Length);
        }
    }

    private static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        int i = 0;
        foreach (var name in SpriteNames()) TextGlyphs.Register(TextGlyphs.Char(i++), GameArt.Sprite(name));
    }
}
