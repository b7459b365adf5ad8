/*
 * Translates keyboard input by table lookup: BuildKeys fills an array indexed by the numeric value
 * of a MonoGame key once, when the class is initialised, and ToKeyCode only reads it after that.
 * PadButtons is a plain array that runs the other way, from a pad button number to the MonoGame
 * button, so the order of its entries is its meaning.
 */
using Microsoft.Xna.Framework.Input;

namespace Hingeblade.Desktop;

/// <summary>MonoGame keys and pad buttons to the game's key codes.</summary>
public static class KeyMap
{
    private static readonly KeyCode[] s_keys = BuildKeys();

    /// <summary>Pad buttons in SDL game-controller order; index = the button number in the JoystickButton codes.</summary>
    public static readonly Buttons[] PadButtons =
    [
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Back, Buttons.BigButton, Buttons.Start,
        Buttons.LeftStick, Buttons.RightStick, Buttons.LeftShoulder, Buttons.RightShoulder,
        Buttons.DPadUp, Buttons.DPadDown, Buttons.DPadLeft, Buttons.DPadRight,
        Buttons.LeftTrigger, Buttons.RightTrigger,
    ];

    public static KeyCode ToKeyCode(Keys key)
    {
        int i = (int)key;
        // The unsigned casts turn a negative value into a huge one, so one comparison rejects both
        // ends: -1 becomes 4294967295 and gives None, as does 256.
        return (uint)i < (uint)s_keys.Length ? s_keys[i] : KeyCode.None;
    }

    private static KeyCode[] BuildKeys()
    {
        // Slots that nothing below fills keep the enum's zero value.
        var map = new KeyCode[256];
        // Works only while both enums number their letters without gaps; the digit, keypad and
        // function-key loops lean on the same rule. Keys.C is 65 + 2 = 67 and receives KeyCode.A +
        // 2.
        for (int i = 0; i < 26; i++) map[(int)Keys.A + i] = KeyCode.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[(int)Keys.D0 + i] = KeyCode.Alpha0 + i;
            map[(int)Keys.NumPad0 + i] = KeyCode.Keypad0 + i;
        }
        // Fills slots 112 to 126, F1 to F15; higher function keys get no entry.
        for (int i = 0; i < 15; i++) map[(int)Keys.F1 + i] = KeyCode.F1 + i;
        (Keys, KeyCode)[] pairs =
        [
            (Keys.Back, KeyCode.Backspace), (Keys.Tab, KeyCode.Tab), (Keys.Enter, KeyCode.Return), (Keys.Pause, KeyCode.Pause),
            (Keys.Escape, KeyCode.Escape), (Keys.Space, KeyCode.Space), (Keys.Delete, KeyCode.Delete), (Keys.Insert, KeyCode.Insert),
            (Keys.Home, KeyCode.Home), (Keys.End, KeyCode.End), (Keys.PageUp, KeyCode.PageUp), (Keys.PageDown, KeyCode.PageDown),
            (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift),
            (Keys.LeftControl, KeyCode.LeftControl), (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
            (Keys.LeftWindows, KeyCode.LeftWindows), (Keys.RightWindows, KeyCode.RightWindows), (Keys.Apps, KeyCode.Menu),
            (Keys.CapsLock, KeyCode.CapsLock), (Keys.NumLock, KeyCode.Numlock), (Keys.Scroll, KeyCode.ScrollLock),
            (Keys.PrintScreen, KeyCode.Print), (Keys.Help, KeyCode.Help),
            (Keys.Multiply, KeyCode.KeypadMultiply), (Keys.Add, KeyCode.KeypadPlus), (Keys.Subtract, KeyCode.KeypadMinus),
            (Keys.Decimal, KeyCode.KeypadPeriod), (Keys.Divide, KeyCode.KeypadDivide),
            (Keys.OemSemicolon, KeyCode.Semicolon), (Keys.OemPlus, KeyCode.Equals), (Keys.OemComma, KeyCode.Comma),
            (Keys.OemMinus, KeyCode.Minus), (Keys.OemPeriod, KeyCode.Period), (Keys.OemQuestion, KeyCode.Slash),
            (Keys.OemTilde, KeyCode.BackQuote), (Keys.OemOpenBrackets, KeyCode.LeftBracket), (Keys.OemPipe, KeyCode.Backslash),
            (Keys.OemCloseBrackets, KeyCode.RightBracket), (Keys.OemQuotes, KeyCode.Quote), (Keys.OemBackslash, KeyCode.Backslash),
        ];
        // Two keys may share a code, as OemPipe and OemBackslash do, so the table cannot simply be
        // inverted.
        foreach (var (k, c) in pairs) map[(int)k] = c;
        return map;
    }
}
