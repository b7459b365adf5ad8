/*
 * Checks small pieces of the desktop host without opening a window: key and pad numbering, the
 * size the window opens at, the crash report and the stick deadzone. Each test calls static
 * members directly with values of its own, and none shares state with another. Settings live in
 * memory and the crash report goes to a fresh temporary folder, so a player's own files stay out
 * of it.
 */
using Hingeblade.Desktop;
using Microsoft.Xna.Framework.Input;

namespace Hingeblade.Desktop.Tests;

public class HostPiecesTests
{
    [Theory]
    [InlineData(Keys.A, KeyCode.A)]
    [InlineData(Keys.Z, KeyCode.Z)]
    [InlineData(Keys.D0, KeyCode.Alpha0)]
    [InlineData(Keys.D9, KeyCode.Alpha9)]
    [InlineData(Keys.NumPad7, KeyCode.Keypad7)]
    [InlineData(Keys.F1, KeyCode.F1)]
    [InlineData(Keys.F15, KeyCode.F15)]
    [InlineData(Keys.Left, KeyCode.LeftArrow)]
    [InlineData(Keys.Right, KeyCode.RightArrow)]
    [InlineData(Keys.Up, KeyCode.UpArrow)]
    [InlineData(Keys.Escape, KeyCode.Escape)]
    [InlineData(Keys.Enter, KeyCode.Return)]
    [InlineData(Keys.Space, KeyCode.Space)]
    [InlineData(Keys.LeftShift, KeyCode.LeftShift)]
    [InlineData(Keys.RightControl, KeyCode.RightControl)]
    [InlineData(Keys.OemTilde, KeyCode.BackQuote)]
    [InlineData(Keys.OemQuestion, KeyCode.Slash)]
    [InlineData(Keys.VolumeUp, KeyCode.None)]
    public void Keys_map_to_the_stored_key_numbers(Keys key, KeyCode expected)
    {
        Assert.Equal(expected, KeyMap.ToKeyCode(key));
    }

    [Theory]
    [InlineData(null, null, 1280, 720)] // nothing stored
    [InlineData(960, 720, 960, 720)]
    [InlineData(1680, 720, 1680, 720)]
    [InlineData(4000, 3000, 1920, 1080)] // larger than the desktop: cut to it
    [InlineData(100, 50, 1280, 720)] // too small to be a real window
    public void The_window_opens_at_the_stored_size_within_the_desktop(int? storedWidth, int? storedHeight, int width, int height)
    {
        var settings = Hingeblade.Engine.Storage.SettingsStore.InMemory();
        // A null case leaves the key unset, so the first row tests absent settings and not a
        // stored zero.
        if (storedWidth is { } w) settings.SetInt(DesktopDisplay.WindowWidthKey, w);
        if (storedHeight is { } h) settings.SetInt(DesktopDisplay.WindowHeightKey, h);
        Assert.Equal((width, height), DesktopDisplay.StoredWindowSize(settings, 1920, 1080));
    }

    [Fact]
    public void Every_pad_button_gets_its_own_joystick_number()
    {
        // A button's index in the array is its joystick number, so a repeated button would answer
        // to two numbers.
        Assert.Equal(KeyMap.PadButtons.Length, KeyMap.PadButtons.Distinct().Count());
        // One pad's indices must fit in the block of numbers set aside for one joystick.
        Assert.InRange(KeyMap.PadButtons.Length, 1, KeyCodes.ButtonsPerJoystick);
        Assert.Equal(Buttons.A, KeyMap.PadButtons[0]); // button 0 is the south face button
    }

    [Fact]
    public void Crash_report_holds_message_stack_version_and_the_last_log_lines()
    {
        var dir = Directory.CreateTempSubdirectory("hb-crash").FullName;
        var log = new Log();
        log.Info("loading stage 3");
        log.Warning("no sound device");
        Exception error;
        // Thrown and caught, not just constructed: an exception has no stack trace until it is
        // thrown, and the report is searched for this method's name.
        try { throw new InvalidOperationException("the hinge came off"); }
        catch (Exception e) { error = e; }

        string path = CrashReport.Write(error, log, dir);
        string text = File.ReadAllText(path);
        Assert.StartsWith(dir, path);
        Assert.Contains("the hinge came off", text);
        Assert.Contains(nameof(Crash_report_holds_message_stack_version_and_the_last_log_lines), text);
        Assert.Contains(CrashReport.Version, text);
        Assert.Contains("loading stage 3", text);
        Assert.Contains("no sound device", text);
        Assert.NotEqual(path, CrashReport.Write(error, log, dir)); // a second crash does not overwrite the first
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f)] // inside the deadzone: at rest
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)] // the rest of the range is stretched back to 0..1
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    public void The_deadzone_rests_a_worn_stick_and_keeps_the_full_range_beyond_it(float x, float y, float expectedX)
    {
        // Travel past the radius is rescaled as (|x| - 0.2) / (1 - 0.2): 0.6 gives 0.4 / 0.8 =
        // 0.5, and 1 still gives 1. At exactly 0.2 the result is 0, so there is no jump at the
        // edge.
        var v = DesktopPads.ApplyDeadzone(new System.Numerics.Vector2(x, y), 0.2f);
        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
    }
}
