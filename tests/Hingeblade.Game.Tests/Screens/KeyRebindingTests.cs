/*
 * Drives the pause screen's key assignment through a PauseRig and checks what each answer to a
 * waiting button does. The constructor starts a run and pauses it, so the tests begin with the
 * pause screen open. A test then puts a binding into the waiting state, through StartWalkLeft or
 * an Assign call, and sends the answer through Press. The outcome is read in up to three places
 * that must agree: the key on its owner, the label on the screen and the number in the settings
 * store.
 */
using Hingeblade.Presentation;
using Hingeblade.Player;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Screens;

public sealed class KeyRebindingTests : IDisposable
{
    private readonly PauseRig _rig = new();

    /// <summary>
    /// The run has to start before the pause, since StartRun sends its Space tap to the title and
    /// asserts that the game state follows.
    /// </summary>
    public KeyRebindingTests()
    {
        _rig.StartRun();
        _rig.PauseNow();
    }

    public void Dispose() => _rig.Dispose();

    private PauseScreenUI Screen => _rig.Screen;
    private PlayerController Player => _rig.Player;

    /// <summary>Presses the walk-left binding button and lets the press pass, so the next key is the new one.</summary>
    private void StartWalkLeft()
    {
        Screen.AssignMoveLeft();
        _rig.Frames(2);
        Assert.True(Screen.IsAssigning);
        Assert.Equal(Screen._assignIndicatorColor, Screen._moveLeft!.Color);
    }

    /// <summary>
    /// Takes the frame number once, so several keys go down in the same frame and the screen has to
    /// choose between them. The two frames afterwards let it handle the press before the caller
    /// asserts.
    /// </summary>
    private void Press(params KeyCode[] keys)
    {
        long at = _rig.Game.Runner.NextFrame;
        foreach (var k in keys) _rig.Input.Press(at, k);
        _rig.Frames(2);
    }

    [Theory]
    [InlineData(KeyCode.Alpha7, "7")]
    [InlineData(KeyCode.LeftArrow, "Left")]
    [InlineData(KeyCode.UpArrow, "Up")]
    [InlineData(KeyCode.Keypad7, "Keypad7")]
    [InlineData(KeyCode.RightMeta, "RightMeta")]
    [InlineData(KeyCode.JoystickButton3, "JoystickButton3")]
    [InlineData((KeyCode)200, "200")] // a stored number without a name is shown as it is
    public void Key_names_drop_alpha_and_arrow(KeyCode key, string shown) => Assert.Equal(shown, PauseScreenUI.KeyCodeToString(key));

    /// <summary>
    /// In the last row the higher code is pressed first, so simply taking the first key in the list
    /// would give the wrong binding.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.UpArrow }, KeyCode.UpArrow, "Up")]
    [InlineData(new[] { KeyCode.Alpha5 }, KeyCode.Alpha5, "5")]
    [InlineData(new[] { KeyCode.Keypad5 }, KeyCode.Keypad5, "Keypad5")]
    [InlineData(new[] { KeyCode.Mouse1 }, KeyCode.Mouse1, "Mouse1")]
    [InlineData(new[] { KeyCode.Joystick1Button2, KeyCode.JoystickButton2 }, KeyCode.JoystickButton2, "pad button 2")] // lowest code wins; a pad button shows as its glyph
    public void The_next_press_becomes_the_binding_shown_by_name_and_stored(KeyCode[] pressed, KeyCode bound, string shown)
    {
        StartWalkLeft();
        Press(pressed);
        Assert.False(Screen.IsAssigning);
        Assert.Equal(bound, Player._moveLeftKey);
        // An attribute can hold only constants, and the glyph depends on the layout in use after
        // the press, so the row carries a marker that is swapped here for the real character.
        if (shown == "pad button 2") shown = PadGlyphs.Button(2, ControlPrompts.Layout)!.Value.ToString();
        Assert.Equal(shown, Screen._moveLeft!.Text);
        Assert.Equal(Screen._defaultKeyColor, Screen._moveLeft.Color);
        Assert.Equal((int)bound, _rig.World.Settings.GetInt(PlayerController.MOVE_LEFT_KEY));
    }

    [Fact]
    public void A_key_already_bound_elsewhere_is_bound_twice_and_works_at_once()
    {
        StartWalkLeft();
        Press(KeyCode.D);
        Assert.Equal((KeyCode.D, KeyCode.D), (Player._moveLeftKey, Player._moveRightKey));
        // The store gives 100, the code of D, for both names, although only walk-left was
        // assigned.
        Assert.Equal((100, 100), (_rig.World.Settings.GetInt("MoveLeft"), _rig.World.Settings.GetInt("MoveRight")));

        // The controller reads the new binding straight away: the sword key moved to Q turns the sword.
        Screen.AssignSwordLeft();
        _rig.Frames(2);
        Press(KeyCode.Q);
        _rig.Pause.Toggle();
        Player.useKeyboardInput = true;
        _rig.Input.Press(_rig.Game.Runner.NextFrame, KeyCode.Q, 3);
        _rig.Frames(3);
        // The joint's motor being on shows that Q reached the sword through the new binding.
        Assert.True(Player._sword!._swordJoint!.UseMotor);
    }

    [Fact]
    public void A_primary_click_cancels_and_a_key_without_a_name_is_ignored()
    {
        StartWalkLeft();
        // Code 200 has no enum name, so the screen goes on waiting and the click that follows
        // still has an assignment to cancel.
        Press((KeyCode)200);
        Assert.True(Screen.IsAssigning);
        Press(KeyCode.Mouse0);
        Assert.False(Screen.IsAssigning);
        Assert.Equal(KeyCode.A, Player._moveLeftKey);
        Assert.Equal("A", Screen._moveLeft!.Text);
        Assert.Equal(Screen._defaultKeyColor, Screen._moveLeft.Color);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(PlayerController.PAUSE_PAD_BUTTON)] // Start
    [InlineData(PauseScreenUI.BACK_PAD_BUTTON)] // B
    public void The_keys_that_leave_a_menu_cancel_a_waiting_assignment_and_keep_the_game_paused(KeyCode key)
    {
        var prompt = Screen._assignPrompt!;
        // Read before the assignment starts, because the same label then shows the waiting text.
        string idle = prompt.Text;
        StartWalkLeft();
        Assert.Equal(Texts.Get(PauseScreenUI.ASSIGN_WAITING_KEY), prompt.Text);
        Press(key);
        Assert.False(Screen.IsAssigning);
        Assert.Equal(KeyCode.A, Player._moveLeftKey);
        // With the pad in use the page names the pad's own control for the action beside the key.
        string shown = key == KeyCode.Escape ? "A" : "A / " + PadGlyphs.Button(13, ControlPrompts.Layout);
        Assert.Equal((shown, Screen._defaultKeyColor), (Screen._moveLeft!.Text, Screen._moveLeft.Color));
        // A cancel must leave the store without the key; the A on the controller is the default,
        // not a saved choice.
        Assert.False(_rig.World.Settings.HasKey(PlayerController.MOVE_LEFT_KEY));
        Assert.True(_rig.Pause._isPaused);
        // The idle line again, in the words of the device that cancelled.
        Assert.Equal(key == KeyCode.Escape ? idle : ControlPrompts.Text(PauseScreenUI.ASSIGN_HINT_KEY), prompt.Text);

        // The next Escape, with nothing waiting, resumes as always.
        Press(KeyCode.Escape);
        Assert.False(_rig.Pause._isPaused);
    }

    [Fact]
    public void Restore_defaults_puts_back_every_key_and_stores_the_default_codes()
    {
        // These three go straight to the controller, so the restore also has to undo bindings that
        // were not assigned through the screen.
        Player._moveLeftKey = KeyCode.J;
        Player._swordRightKey = KeyCode.Mouse1;
        Player._fullResetKey = KeyCode.F5;
        Screen.AssignInteract();
        _rig.Frames(2);
        Press(KeyCode.F);
        Assert.Equal(("F", (int)KeyCode.F), (Screen._interact!.Text, _rig.World.Settings.GetInt(InteractBinding.INTERACT_KEY)));

        Screen.RestoreDefaultMapping();
        Assert.Equal(["A", "D", "Left", "Right", "R", "0", "E"],
            new[] { Screen._moveLeft, Screen._moveRight, Screen._swordLeft, Screen._swordRight, Screen._checkpoint, Screen._fullReset, Screen._interact }.Select(l => l!.Text));
        var s = _rig.World.Settings;
        // The codes follow the order of the names below and of the labels above: 97 is A, 100 D,
        // 276 Left, 275 Right, 114 R, 48 the digit 0 and 101 E.
        Assert.Equal([97, 100, 276, 275, 114, 48, 101],
            new[] { "MoveLeft", "MoveRight", "SwordLeft", "SwordRight", "Checkpoint", "FullReset", "Interact" }.Select(k => s.GetInt(k)));
    }

    [Fact]
    public void A_screen_closed_while_a_label_waits_opens_again_with_every_label_at_rest()
    {
        StartWalkLeft();
        _rig.Pause.Toggle();
        _rig.Frames(40);
        _rig.PauseNow();
        Assert.False(Screen.IsAssigning);
        Assert.Equal(Screen._defaultKeyColor, Screen._moveLeft!.Color);
    }
}
