/*
 * Tests everything the pad changes on screen by putting a fake pad host into a booted PauseRig.
 * The fake lets a test choose the layout that the pad reports and read back the rumble calls.
 * Which device is in use follows from the last key tapped through the rig, so a pad button or a
 * keyboard key is tapped before prompts or rumble are checked. Labels are found by their text key
 * with All, and expected prompts are built with Glyph from the layout in force at that moment.
 */
using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Screens;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.Screens;

/// <summary>The pad in the real base scene: prompts in its buttons, its page, its rumble, losing it, and the pointer.</summary>
public sealed class PadTests : IDisposable
{
    private readonly FakePads _pads = new();
    private readonly PauseRig _rig;

    public PadTests()
    {
        _rig = new PauseRig();
        // The world exists only once the rig has booted, so the fake goes in afterwards and calls
        // made during the boot do not reach it.
        _rig.World.Pads.Host = _pads;
    }

    public void Dispose()
    {
        GameplayUtils.ResetLaunchState();
        _rig.Dispose();
    }

    private sealed class FakePads : IPadHost
    {
        public PadLayout Layout = PadLayout.Xbox;
        public readonly List<(int Pad, float Seconds)> Rumbles = new();

        public PadLayout LayoutOf(int pad) => Layout;

        /// <summary>
        /// Keeps the pad number and the duration and drops both strengths, so a test can check
        /// which pad shook but not how hard.
        /// </summary>
        public void Rumble(int pad, float low, float high, float seconds) => Rumbles.Add((pad, seconds));
    }

    /// <summary>
    /// Walks the roots of the loaded scenes and takes inactive objects too, since tests look up
    /// pause labels before the pause screen is open.
    /// </summary>
    private static List<T> All<T>(GameWorld world) where T : Component
    {
        var found = new List<T>();
        foreach (var scene in world.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        }
        return found;
    }

    /// <summary>
    /// Reads the layout at the time of the call, so the same button number can give another
    /// character once the layout changes. Call it after the press that switches the layout.
    /// </summary>
    private string Glyph(int button) => PadGlyphs.Button(button, ControlPrompts.Layout)!.Value.ToString();

    [Fact]
    public void Prompts_name_the_pads_buttons_in_its_layout_after_a_pad_press_and_the_keys_again_after_a_key()
    {
        var walk = All<LocalizedText>(_rig.World).First(t => t._key == "hint.walk")._label!;
        var resume = All<LocalizedText>(_rig.World).First(t => t._key == "pause.resume_hint")._label!;
        _rig.PauseNow(); // a hidden label catches up when it shows
        Assert.Equal("A / D to walk", walk.Text);
        Assert.Equal("Esc to resume", resume.Text);

        _pads.Layout = PadLayout.PlayStation;
        _rig.Tap(KeyCode.Joystick1Button0, 2);
        Assert.Equal(PadLayout.PlayStation, ControlPrompts.Layout);
        Assert.Equal($"{Glyph(13)} / {Glyph(14)} to walk", walk.Text);
        Assert.Equal($"{Glyph(6)} or {Glyph(1)} to resume", resume.Text);
        // Guards the check above: if both layouts drew button 1 alike, its glyph could not show
        // which one was used.
        Assert.NotEqual(PadGlyphs.Button(1, PadLayout.Xbox), PadGlyphs.Button(1, PadLayout.PlayStation));

        // A style chosen on the pad page wins over what the pad reports.
        ControlPrompts.SaveStyle(_rig.World, PadStyle.Nintendo);
        // No frame runs between the save and this check, so saving itself has to rewrite the
        // visible labels.
        Assert.Equal($"{PadGlyphs.Button(6, PadLayout.Nintendo)} or {PadGlyphs.Button(1, PadLayout.Nintendo)} to resume", resume.Text);

        _rig.Tap(KeyCode.Space, 2);
        Assert.Equal("Esc to resume", resume.Text);
        Assert.Equal(PadStyle.Nintendo, ControlPrompts.Style(_rig.World)); // stored
    }

    [Fact]
    public void A_glyph_takes_a_run_of_its_own_as_wide_as_its_picture()
    {
        _rig.PauseNow();
        // The label holds glyphs only after a pad press; until then it reads Esc to resume.
        _rig.Tap(KeyCode.JoystickButton12, 2);
        var label = All<LocalizedText>(_rig.World).First(t => t._key == "pause.resume_hint")._label!;
        var runs = TextLayoutOf(label.Text, 20f);
        // Single throws unless exactly one glyph run starts with the Start character. A run after
        // it exists because the prompt goes on with more text.
        var glyph = runs.Single(r => TextGlyphs.IsGlyphRun(r) && r.Chars.Span[0] == Glyph(6)[0]);
        var after = runs[runs.IndexOf(glyph) + 1];
        Assert.Equal(glyph.X + TextGlyphs.Advance(Glyph(6)[0], 20f), after.X, 3);
        Assert.True(TextGlyphs.Width(Glyph(6)[0], 20f) > TextGlyphs.Width(Glyph(0)[0], 20f)); // Start is a wide pill, A a round button
    }

    private static List<TextRun> TextLayoutOf(string text, float size)
    {
        var runs = new List<TextRun>();
        TextLayout.Layout(RichText.Parse(text), size, 0f, 0f, false, HorizontalAlignment.Left, VerticalAlignment.Top, FixedWidthTextMeasurer.Instance, runs);
        return runs;
    }

    [Fact]
    public void A_pad_lost_during_a_run_pauses_it_with_a_note_and_a_new_pad_gets_a_short_note()
    {
        var notes = _rig.World.Scenes.FindFirst<PadNoteUI>()!;
        _rig.Input.ConnectPads(_rig.Game.Runner.NextFrame, 1);
        _rig.Frames(2);
        Assert.True(notes._connectedNote!.ActiveSelf);
        Assert.False(_rig.Pause._isPaused); // on the title nothing is lost
        _rig.Game.Runner.RunSeconds(PadNoteUI.NOTE_SECONDS + 0.2f);
        Assert.False(notes._connectedNote.ActiveSelf);

        _rig.StartRun();
        // The count drops from one pad to none, this time during a run, so the game has to pause.
        _rig.Input.ConnectPads(_rig.Game.Runner.NextFrame, 0);
        _rig.Frames(2);
        Assert.True(_rig.Pause._isPaused);
        Assert.True(notes.ShowsLostPad);
        _rig.Tap(KeyCode.Escape, 2);
        Assert.False(_rig.Pause._isPaused);
        Assert.False(notes.ShowsLostPad);
    }

    [Fact]
    public void The_pad_page_opens_from_the_controls_page_stores_its_options_and_back_returns_there()
    {
        _rig.PauseNow();
        var s = _rig.Screen;
        s.ShowSubmenu(PauseScreenBuilder.ControlsPage);
        _rig.Frames(20);
        s._pageOpeners[PauseScreenBuilder.PadPage]!.InvokeClick();
        _rig.Frames(2);
        var page = s._subMenus[PauseScreenBuilder.PadPage].GetComponent<PadOptionsUI>()!;
        Assert.True(page.GameObject.ActiveSelf);

        page._styleButtons[(int)PadStyle.PlayStation].InvokeClick();
        page._deadzoneSlider!.Value = 1f;
        page._rumbleToggle!.IsOn = false;
        Assert.Equal(PadStyle.PlayStation, ControlPrompts.Style(_rig.World));
        Assert.Equal(PadOptions.MAX_DEADZONE, PadOptions.Deadzone(_rig.World), 4);
        Assert.False(PadOptions.Rumble(_rig.World));
        Assert.Equal(page._chosenColor, page._styleLabels[(int)PadStyle.PlayStation].Color);

        _rig.Tap(KeyCode.Backspace, 2);
        Assert.True(s._subMenus[PauseScreenBuilder.ControlsPage].ActiveSelf);
        // Back puts the focus on the button that opened the page, not on the first control of the
        // controls page.
        Assert.Same(s._pageOpeners[PauseScreenBuilder.PadPage], _rig.World.UI.Selected);
        _rig.Tap(KeyCode.Backspace, 20);
        Assert.False(s.IsInSubmenu);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)] // the keyboard is in use: nothing shakes
    [InlineData(true, false, 0)] // switched off on the pad page
    public void The_dragons_fire_rumbles_the_pad_in_use_while_rumble_is_on(bool padInUse, bool rumbleOn, int rumbles)
    {
        PadOptions.SaveRumble(_rig.World, rumbleOn);
        // The tap decides which device counts as in use: button 3 of pad 2, or the keyboard
        // through Space. The pad number 2 has to come back in the recorded rumble.
        _rig.Tap(padInUse ? KeyCodes.JoystickButton(2, 3) : KeyCode.Space, 2);
        _rig.World.Scenes.FindFirst<Dragon>(includeInactive: true)!.StartFire();
        Assert.Equal(rumbles, _pads.Rumbles.Count);
        if (rumbles > 0) Assert.Equal(2, _pads.Rumbles[0].Pad); // the pad that pressed last
    }

    [Fact]
    public void The_pointer_hides_after_two_seconds_of_keyboard_play_and_comes_back_when_it_moves_or_the_game_pauses()
    {
        _rig.StartRun();
        var display = _rig.World.Display;
        Assert.True(display.CursorWanted);
        _rig.Game.Runner.RunSeconds(CursorHider.REST_SECONDS + 0.1f);
        Assert.False(display.CursorWanted);
        // The pointer goes from 10 to 60 across in two successive frames, so there is a real
        // movement wherever it was before. The three frames run next cover both positions.
        _rig.Input.MovePointer(_rig.Game.Runner.NextFrame, new System.Numerics.Vector2(10f, 10f));
        _rig.Input.MovePointer(_rig.Game.Runner.NextFrame + 1, new System.Numerics.Vector2(60f, 10f));
        _rig.Frames(3);
        Assert.True(display.CursorWanted);
        _rig.Game.Runner.RunSeconds(CursorHider.REST_SECONDS + 0.1f);
        Assert.False(display.CursorWanted);
        // Pausing alone has to bring the pointer back, as it has not moved since it was hidden.
        _rig.Tap(KeyCode.Escape, 2);
        Assert.True(display.CursorWanted);
    }
}
