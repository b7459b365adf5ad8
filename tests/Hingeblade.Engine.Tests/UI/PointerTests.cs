/*
 * Drives buttons with a scripted pointer and compares the events they log. Input is scheduled by
 * frame number, and that count carries on across RunFrames calls, so later input must name frames
 * that have not yet run. UIFixture's canvas is centred on a 700 x 700 screen, so a button at
 * Vector2.Zero covers pixels 300 to 400 on both axes.
 */
using System.Numerics;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void Press_and_release_over_a_button_gives_down_up_click_and_releasing_elsewhere_no_click()
    {
        var f = new UIFixture();
        f.Button("ok", Vector2.Zero);
        f.Input.MovePointer(1, new Vector2(350f, 350f)).Hold(2, KeyCode.Mouse0).Release(4, KeyCode.Mouse0);
        // The second press starts on the button at frame 6, but the pointer has left by the
        // release at frame 8. The pressed button still gets its up event, without a click.
        f.Input.Hold(6, KeyCode.Mouse0).MovePointer(7, new Vector2(10f, 10f)).Release(8, KeyCode.Mouse0);
        // Stops between the press at frame 2 and the release at frame 4, so the down event is seen
        // on its own.
        f.Runner.RunFrames(3);
        Assert.Equal(["ok.down"], f.Log);
        f.Runner.RunFrames(5);
        Assert.Equal(["ok.down", "ok.up", "ok.click", "ok.down", "ok.up"], f.Log);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_and_the_topmost_button_wins()
    {
        var f = new UIFixture();
        f.Button("under", Vector2.Zero);
        // Covers x 340 to 440 and overlaps the first button's 300 to 400. The tap at 380 hits
        // both, and the later sibling wins; the tap at 302 hits just the lower one.
        f.Button("over", new Vector2(40f, 0f));
        f.Input.MovePointer(1, new Vector2(380f, 350f)).Tap(1, KeyCode.Mouse0);
        f.Input.MovePointer(2, new Vector2(302f, 350f)).Tap(2, KeyCode.Mouse0);
        f.Runner.RunFrames(2);
        Assert.Equal(["over.down", "over.up", "over.click", "under.down", "under.up", "under.click"], f.Log);
    }

    [Fact]
    public void Graphics_under_a_button_pass_the_pointer_up_to_it_and_blockers_stop_it()
    {
        var f = new UIFixture();
        var button = f.Button("ok", Vector2.Zero);
        var icon = f.Runner.World.CreateObject("icon", button.Transform);
        icon.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(300f, 20f)); // sticks out sideways
        icon.AddComponent<UIImage>();
        var label = f.Runner.World.CreateObject("label", button.Transform).AddComponent<UILabel>(l => l.Text = "OK");
        // x = 480 lies outside the button's 300 to 400 but inside the icon's 200 to 500, so the
        // press can reach the button only through its child.
        f.Input.MovePointer(1, new Vector2(480f, 350f)).Tap(1, KeyCode.Mouse0);
        f.Runner.RunFrames(1);
        Assert.Equal(["ok.down", "ok.up", "ok.click"], f.Log);
        Assert.False(label.RaycastTarget);

        f.Log.Clear();
        var blocker = f.Runner.World.CreateObject("blocker", f.Canvas.Transform);
        // It is a sibling of the button, not a child, so the press it catches has no button above
        // it in the hierarchy to go to.
        blocker.AddComponent<UIImage>(); // full-screen, drawn last
        f.Input.Tap(2, KeyCode.Mouse0);
        f.Runner.RunFrames(1);
        Assert.Empty(f.Log);
        Assert.True(f.Runner.World.UI.IsPointerOverUI);
    }

    [Fact]
    public void Disabled_hidden_or_non_interactable_buttons_raise_nothing_and_a_hidden_press_is_dropped()
    {
        var f = new UIFixture();
        var b = f.Button("ok", Vector2.Zero);
        f.Input.MovePointer(1, new Vector2(350f, 350f));
        b.Interactable = false;
        f.Input.Tap(1, KeyCode.Mouse0);
        f.Runner.RunFrames(1);
        Assert.Empty(f.Log);

        b.Interactable = true;
        f.Input.Hold(2, KeyCode.Mouse0).Release(4, KeyCode.Mouse0);
        // Runs frames 2 and 3, which leaves the button held down when it is hidden. The release at
        // frame 4 then logs neither up nor click.
        f.Runner.RunFrames(2);
        b.GameObject.SetActive(false);
        Assert.False(b.IsPressed);
        f.Runner.RunFrames(2);
        Assert.Equal(["ok.down"], f.Log);

        b.GameObject.SetActive(true);
        // The 100-unit button is now 0.01 pixels wide, so a pointer 10 pixels from its centre
        // misses it although it is active and interactable.
        b.Transform.LocalScale = new Vector3(0.0001f, 0.0001f, 1f); // shrunk away, as a hidden scaling panel is
        f.Input.MovePointer(6, new Vector2(360f, 350f)).Tap(6, KeyCode.Mouse0);
        f.Runner.RunFrames(1);
        Assert.Equal(["ok.down"], f.Log);
    }
}
