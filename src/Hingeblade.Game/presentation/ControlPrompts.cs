using System.Text;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>The pad button style the prompts draw: the pad's own, or one the player chose.</summary>
public enum PadStyle
{
    Automatic,
    Xbox,
    PlayStation,
    Nintendo,
}

/// <summary>
/// Prompts name the controls of the device the player used last: key names for the keyboard and mouse, pad glyphs
/// for a pad, in the layout of the pad that pressed last (or the style chosen on the controls page). A text with a
/// pad variant (key + ".pad") shows it while the pad is in use; "{A}", "{B}", "{X}", "{Y}", "{LB}", "{RB}", "{LT}",
/// "{RT}", "{Start}", "{Back}" and "{DPad}" in a text become the glyphs. Labels that follow the string tables follow
/// this too (<see cref="Changed"/>).
/// </summary>
public static class ControlPrompts
{
    public const string STYLE_KEY = "PadStyle";
    public const string PAD_SUFFIX = ".pad";

    private static readonly (string Token, int Button)[] s_tokens =
    [
        ("{A}", 0), ("{B}", 1), ("{X}", 2), ("{Y}", 3), ("{Back}", 4), ("{Start}", 6),
        ("{LB}", 9), ("{RB}", 10), ("{LT}", 15), ("{RT}", 16),
    ];

    /// <summary>The last input came from a pad.</summary>
    public static bool UsePad { get; private set; }

    /// <summary>The layout the glyphs are drawn in.</summary>
    public static PadLayout Layout { get; private set; }

    /// <summary>Counts the changes, so a label can tell it is behind.</summary>
    public static int Version { get; private set; }

    public static event Action? Changed;

    /// <summary>Reads the device and the style once a frame (a watcher in each scene calls it); raises <see cref="Changed"/>.</summary>
    public static void Update(GameWorld world)
    {
        bool pad = world.Input.LastDevice == InputDevice.Pad;
        var style = Style(world);
        // The pad is asked for its layout only while it is in use: the keyboard's prompts have no glyphs.
        var layout = style != PadStyle.Automatic ? (PadLayout)((int)style - 1) : pad ? world.Pads.LayoutOf(world.Input.LastPad) : Layout;
        if (pad == UsePad && layout == Layout) return;
        UsePad = pad;
        Layout = layout;
        Version++;
        Changed?.Invoke();
    }

    /// <summary>Back to the keyboard and the default layout (a fresh process, a new test world).</summary>
    public static void Reset()
    {
        UsePad = false;
        Layout = PadLayout.Xbox;
        Version++;
    }

    public static PadStyle Style(GameWorld world)
    {
        int stored = world.Settings.GetInt(STYLE_KEY, 0);
        return stored is >= 0 and <= (int)PadStyle.Nintendo ? (PadStyle)stored : PadStyle.Automatic;
    }

    public static void SaveStyle(GameWorld world, PadStyle style)
    {
        world.Settings.SetInt(STYLE_KEY, (int)style);
        world.Settings.Save();
        Update(world);
    }

    /// <summary>The table's text for <paramref name="key"/>, its pad variant while a pad is in use, with the glyphs put in.</summary>
    public static string Text(string key)
    {
        string text = UsePad && Texts.Find(key + PAD_SUFFIX) is { } padText ? padText : Texts.Get(key);
        return Format(text);
    }

    /// <summary>Puts the glyphs in for the button tokens.</summary>
    public static string Format(string text)
    {
        if (!text.Contains('{', StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text);
        foreach (var (token, button) in s_tokens)
        {
            if (PadGlyphs.Button(button, Layout) is { } glyph) sb.Replace(token, glyph.ToString());
        }
        sb.Replace("{DPad}", PadGlyphs.DPad.ToString());
        return sb.ToString();
    }

    /// <summary>The glyph of a pad button code (any pad or a numbered one); null for a key that is not a pad button.</summary>
    public static string? PadButtonName(KeyCode key)
    {
        int code = (int)key;
        if (code < KeyCodes.FirstJoystickButton || code >= KeyCodes.Limit) return null;
        int button = code < 350 ? code - KeyCodes.FirstJoystickButton : (code - 350) % KeyCodes.ButtonsPerJoystick;
        return PadGlyphs.Button(button, Layout)?.ToString();
    }
}
