/*
 * Checks sliders, toggles and directional navigation on UIFixture's canvas. Some tests send
 * scripted pointer input through whole frames, while others set properties or call methods
 * directly and look at the result at once. Event order and count are read from the fixture's log.
 * The navigation tests first collect selectable widgets, then ask UINavigation to choose among
 * them.
 */
using System.Numerics;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Takes canvas units so that pointer positions can be compared directly with widget positions;
    /// y changes sign because the screen's y runs down.
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(350f + x, 350f - y);

    [Fact]
    public void A_slider_jumps_to_the_press_follows_the_drag_and_reports_the_release_once()
    {
        var f = new UIFixture();
        var slider = f.Slider();
        // The track runs from -100 to 100, so a press at -50 gives (-50 + 100) / 200 = 0.25, and
        // the later move to 50 gives 0.75.
        f.Input.MovePointer(1, Screen(-50f, 0f)).Hold(2, KeyCode.Mouse0);
        f.Input.MovePointer(3, Screen(50f, 0f));
        f.Input.MovePointer(4, Screen(400f, 30f)); // far past the end and off the track: clamps, keeps dragging
        f.Input.Release(5, KeyCode.Mouse0);
        // Runs one frame past the release, so a second "released" would show up in the log.
        f.Runner.RunFrames(6);

        Assert.Equal(["value 0.25", "value 0.75", "value 1", "released"], f.Log);
        Assert.False(slider.IsDragging);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        // Both of the handle's horizontal anchors sit at the value, so it moves along the track
        // without stretching, while the fill grows through its right anchor.
        Assert.Equal(new Vector2(1f, 1f), new Vector2(slider.HandleRect!.AnchorMin.X, slider.HandleRect.AnchorMax.X));
    }

    [Fact]
    public void A_slider_notifies_real_changes_only_and_keys_step_it_within_its_range()
    {
        var f = new UIFixture();
        var slider = f.Slider();
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        // A silent set raises no event but still moves the fill, as the next line shows.
        slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(0.2f, slider.FillRect!.AnchorMax.X, 5);
        // NaN is stored as 0, and since the value was 0.2 this counts as a real change and is
        // reported.
        slider.Value = float.NaN;
        Assert.Equal(["value 0.5", "value 0"], f.Log);

        f.Log.Clear();
        // Less than one step from the end, so the first Adjust is clamped to 1.
        slider.SetValueWithoutNotify(0.95f);
        Assert.True(slider.Adjust(1));
        Assert.True(slider.Adjust(1)); // already at the end: no change, but the step still finishes
        Assert.Equal(["value 1", "released", "released"], f.Log);

        slider.Interactable = false;
        // False tells the caller that the key was not used; the value stays as it was.
        Assert.False(slider.Adjust(-1));
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_notifies_real_changes_and_shows_its_state()
    {
        var f = new UIFixture();
        var image = f.Runner.World.CreateObject("g", f.Canvas.Transform).AddComponent<UIImage>();
        var on = Sprite.FromTexture(new Texture("on", 1, 1));
        var off = Sprite.FromTexture(new Texture("off", 1, 1));
        var toggle = f.Widget<UIToggle>("toggle", Vector2.Zero, new Vector2(60f, 30f));
        toggle.Graphic = image;
        toggle.OnSprite = on;
        toggle.OffSprite = off;
        toggle.ValueChanged += b => f.Log.Add($"toggle {b}");

        f.Input.MovePointer(1, Screen(0f, 0f)).Tap(1, KeyCode.Mouse0);
        f.Runner.RunFrames(1);
        Assert.True(toggle.IsOn);
        Assert.Same(on, image.Sprite);

        // Already on after the click, so this assignment logs nothing.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.Same(off, image.Sprite);
        ((ISelectable)toggle).Submit();
        // The first entry comes from the click. The second comes from Submit, which flips the
        // toggle back on after it was silently turned off.
        Assert.Equal(["toggle True", "toggle True"], f.Log);
    }

    [Fact]
    public void Navigation_goes_straight_ahead_before_closer_widgets_off_to_the_side()
    {
        var f = new UIFixture();
        //  a       b
        //     c
        //  d
        var a = f.Widget<UIButton>("a", new Vector2(-200f, 200f), new Vector2(80f, 40f));
        var b = f.Widget<UIButton>("b", new Vector2(200f, 210f), new Vector2(80f, 40f));
        var c = f.Widget<UIButton>("c", new Vector2(-120f, 60f), new Vector2(80f, 40f));
        var d = f.Widget<UIButton>("d", new Vector2(-200f, -100f), new Vector2(80f, 40f));
        // The widgets are laid out in a frame before their positions are compared.
        f.Runner.RunFrames(1);
        var all = new List<UIElement>();
        f.UI.CollectSelectables(null, all);

        Assert.Same(a, UINavigation.TopLeft(all)); // b is 10 higher: the same row, and a is left of it
        // Directions use screen axes, so (0, 1) is down. d is 300 units straight below and beats
        // c, which is nearer but 80 to the side.
        Assert.Same(d, UINavigation.FindNext(all, a, new Vector2(0f, 1f)));
        Assert.Same(b, UINavigation.FindNext(all, a, new Vector2(1f, 0f)));
        Assert.Null(UINavigation.FindNext(all, a, new Vector2(-1f, 0f)));
        // b is 10 units higher but 400 to the side, too far off the axis to count as being above.
        Assert.Null(UINavigation.FindNext(all, a, new Vector2(0f, -1f)));
    }

    [Fact]
    public void Only_live_interactable_widgets_under_the_root_are_candidates_and_a_press_selects()
    {
        var f = new UIFixture();
        var page = f.Runner.World.CreateObject("page", f.Canvas.Transform);
        var inPage = f.Widget<UIButton>("in", new Vector2(0f, 100f), new Vector2(80f, 40f), page.Transform);
        var greyed = f.Widget<UIToggle>("greyed", new Vector2(0f, 0f), new Vector2(80f, 40f), page.Transform);
        greyed.Interactable = false;
        var hidden = f.Widget<UISlider>("hidden", new Vector2(0f, -100f), new Vector2(80f, 40f), page.Transform);
        hidden.GameObject.SetActive(false);
        var outside = f.Widget<UIButton>("out", new Vector2(200f, 0f), new Vector2(80f, 40f));
        f.Input.MovePointer(1, Screen(200f, 0f)).Tap(1, KeyCode.Mouse0);
        f.Runner.RunFrames(1);

        var list = new List<UIElement>();
        f.UI.CollectSelectables(page.Transform, list);
        // greyed cannot be used, hidden is inactive and outside is not under the page, so one
        // widget is left.
        Assert.Equal([inPage], list);
        Assert.Same(outside, f.UI.Selected);
        // Deactivating the selected widget clears the selection at once, with no frame in between.
        outside.GameObject.SetActive(false);
        Assert.Null(f.UI.Selected);
    }
}
