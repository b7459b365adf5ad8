/*
 * Checks the switch between keyboard and on-screen input in a started run, and what the screen
 * shows for it. PauseRig feeds scripted keys and touches, and the tests compare the controller's
 * mode with the visibility of the buttons and the note. The run has to be started first, since the
 * helper properties reach the controls through their static instance.
 */
using Hingeblade.Presentation;
using Hingeblade.Game.Tests.Screens;
using Hingeblade.Player;

namespace Hingeblade.Game.Tests.Player;

public sealed class InputModeTests : IDisposable
{
    private readonly PauseRig _rig = new();

    public InputModeTests() => _rig.StartRun();

    public void Dispose() => _rig.Dispose();

    private static MobileControlsUI Controls => MobileControlsUI.Instance!;
    private GameObject Buttons => Controls._buttons!;
    private GameObject Note => Controls._modeIndicator!.GameObject;
    private string NoteText => Controls._modeIndicator!._text!.Text;

    [Fact]
    public void The_on_screen_buttons_show_only_in_on_screen_mode_and_a_short_note_names_each_switch()
    {
        Assert.True(_rig.Player.useKeyboardInput);
        Assert.False(Buttons.ActiveSelf);
        Assert.False(Note.ActiveSelf); // nothing to say before the first switch

        _rig.Tap(KeyCode.H, 2);
        Assert.False(_rig.Player.useKeyboardInput);
        Assert.True(Buttons.ActiveInHierarchy);
        Assert.True(Note.ActiveSelf);
        Assert.Equal(Texts.Get("input.onscreen_mode"), NoteText);
        _rig.Frames(180);
        Assert.False(Note.ActiveSelf); // gone after a few seconds

        _rig.Tap(KeyCode.H, 2);
        Assert.True(_rig.Player.useKeyboardInput);
        Assert.False(Buttons.ActiveSelf);
        Assert.Equal(Texts.Get("input.keyboard_mode"), NoteText);

        // Pausing at once takes the note away rather than leaving it frozen under the pause screen.
        _rig.PauseNow();
        Assert.False(Note.ActiveSelf);
    }

    [Fact]
    public void A_finger_on_the_screen_brings_the_buttons_without_turning_the_sword()
    {
        // Position, touch and button press are booked for the same coming frame, so the game sees
        // them as one finger contact.
        long at = _rig.Game.Runner.NextFrame;
        _rig.Input.MovePointer(at, new Vector2(640f, 300f));
        _rig.Input.Touch(at);
        _rig.Input.Press(at, KeyCode.Mouse0, 6);
        // Four frames of a six-frame press: the finger is still down when the motor is checked. As
        // a mouse button, the same Mouse0 would turn the sword.
        _rig.Frames(4);
        Assert.False(_rig.Player.useKeyboardInput);
        Assert.True(Buttons.ActiveInHierarchy);
        Assert.False(_rig.Player._sword!._swordJoint!.UseMotor);
    }
}
