/*
 * Checks how a canvas turns its units into screen pixels and in what order its elements are drawn.
 * Canvas space has its origin at the centre with y up, while screen space starts at the top left
 * with y down, so expected y values are flipped. The layout tests size the screen, place elements
 * through UIRect, call PrepareFrame and then read Layout.ScreenBounds. Changes made after that
 * call show up once PrepareFrame has run again. The drawing tests run a whole frame into a
 * RecordingRenderer instead.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The rows fit a default reference size of 700 x 700: at 1400 x 700 the width ratio is 2 and
    /// the height ratio is 1. The blend is geometric, so a match of 0.5 gives 2^0.5 x 1^0.5 =
    /// 1.41421, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1400, 700, 0f, 2f)]
    [InlineData(1400, 700, 1f, 1f)]
    [InlineData(1400, 700, 0.5f, 1.41421f)]
    [InlineData(700, 700, 0.5f, 1f)]
    public void Scale_matches_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        var world = TestWorlds.Create();
        var canvas = world.CreateObject("ui").AddComponent<Canvas>(c => c.MatchWidthOrHeight = match);
        Assert.Equal(expected, canvas.ScaleFactorFor(w, h), 4);
    }

    /// <summary>
    /// Matching height alone makes the scale h / 700, so a wider screen adds canvas units at the
    /// sides instead of enlarging the elements.
    /// </summary>
    private static (GameWorld World, Canvas Canvas) Screen(int w, int h)
    {
        var world = TestWorlds.Create();
        world.Screen.Resize(w, h);
        var canvas = world.CreateObject("ui").AddComponent<Canvas>(c => { c.ReferenceSize = new Vector2(700f, 700f); c.MatchWidthOrHeight = 1f; });
        return (world, canvas);
    }

    /// <summary>
    /// Hands back the image, not the rect, because the tests read the computed bounds from the
    /// image's Layout.
    /// </summary>
    private static UIImage Image(GameWorld world, Transform parent, Action<UIRect> place)
    {
        var go = world.CreateObject("img", parent);
        place(go.AddComponent<UIRect>());
        return go.AddComponent<UIImage>();
    }

    [Fact]
    public void Anchors_pin_elements_to_corners_and_stretch_fills_the_screen()
    {
        var (world, canvas) = Screen(1400, 700); // scale 1: canvas is 1400 x 700 units
        var corner = Image(world, canvas.Transform, r => r.Place(new Vector2(1f, 1f), new Vector2(100f, 50f)));
        var fill = Image(world, canvas.Transform, r => r.Stretch(10f));
        world.UI.PrepareFrame();
        // The element's own top-right corner lands on the (1, 1) anchor: x = 1400 - 100 = 1300,
        // and y = 0 because the screen's y runs down from the top.
        Assert.Equal(new Rect(1300f, 0f, 100f, 50f), corner.Layout.ScreenBounds);
        // The margin comes off both sides of each axis: 1400 - 20 = 1380 and 700 - 20 = 680.
        Assert.Equal(new Rect(10f, 10f, 1380f, 680f), fill.Layout.ScreenBounds);
    }

    /// <summary>
    /// The fitted area is the largest centred 16:9 rectangle. At 960 x 720 it is 960 x 9 / 16 = 540
    /// high, leaving (720 - 540) / 2 = 90 above. At 1680 x 720 it is 1280 wide, leaving 200 at each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(960, 720, 0f, 90f, 960f, 540f)] // 4:3: bars above and below
    [InlineData(1280, 800, 0f, 40f, 1280f, 720f)] // 16:10
    [InlineData(1680, 720, 200f, 0f, 1280f, 720f)] // 21:9: bars at the sides
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    public void A_canvas_fitted_to_an_aspect_lays_out_inside_the_letterboxed_area(int w, int h, float x, float y, float aw, float ah)
    {
        var world = TestWorlds.Create();
        world.Screen.Resize(w, h);
        var canvas = world.CreateObject("ui").AddComponent<Canvas>(c =>
        {
            c.ReferenceSize = new Vector2(1280f, 720f);
            c.MatchWidthOrHeight = 1f;
            c.FitAspect = 16f / 9f;
        });
        var corner = Image(world, canvas.Transform, r => r.Place(new Vector2(1f, 1f), new Vector2(100f, 50f)));
        var fill = Image(world, canvas.Transform, r => r.Stretch());
        world.UI.PrepareFrame();

        // Pixels per canvas unit inside the fitted area. At 960 x 720 it is 540 / 720 = 0.75, so
        // the 100 x 50 corner image becomes 75 x 37.5 pixels at x = 885.
        float s = ah / 720f;
        Assert.Equal(new Rect(x, y, aw, ah), canvas.ScreenArea);
        // The canvas keeps its reference size in all four cases; the screen's shape changes just
        // the area and the scale.
        Assert.Equal(new Vector2(1280f, 720f), canvas.Size);
        AssertNear(new Rect(x, y, aw, ah), fill.Layout.ScreenBounds);
        AssertNear(new Rect(x + aw - 100f * s, y, 100f * s, 50f * s), corner.Layout.ScreenBounds);
        // The pointer maps back through the same area: its top-left corner is the canvas's.
        var p = canvas.ScreenToCanvas(new Vector2(x, y));
        Assert.Equal(-640f, p.X, 3);
        Assert.Equal(360f, p.Y, 3);
    }

    /// <summary>
    /// Compares field by field to two decimals, because scaled bounds can carry float rounding that
    /// an exact Rect comparison would reject.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void Local_position_scale_and_parents_move_the_rect_in_canvas_units()
    {
        var (world, canvas) = Screen(1400, 1400); // scale 2
        var panelGo = world.CreateObject("panel", canvas.Transform);
        panelGo.AddComponent<UIRect>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f)));
        panelGo.Transform.LocalPosition = new Vector3(0f, 700f, 0f); // a whole reference screen up, off screen
        // Anchored to the panel's bottom-left corner, which is canvas (-100, 600) while the panel
        // is raised by 700. At scale 2 that is screen x = 500 and a bottom edge at y = -500, so
        // the 40-pixel-high child starts at -540.
        var child = Image(world, panelGo.Transform, r => r.Place(new Vector2(0f, 0f), new Vector2(20f, 20f)));
        world.UI.PrepareFrame();
        // Panel centre at canvas (0, 700) = screen (700, 700 - 1400); its bottom-left corner 100 units left and down.
        Assert.Equal(new Rect(500f, -540f, 40f, 40f), child.Layout.ScreenBounds);

        panelGo.Transform.LocalPosition = Vector3.Zero;
        // The parent's scale shrinks both the child and its offset. The corner is now 50 units, or
        // 100 pixels, from the screen centre (700, 700), and the child is 20 x 0.5 x 2 = 20
        // pixels, giving x = 600 and y = 800 - 20 = 780.
        panelGo.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        world.UI.PrepareFrame();
        Assert.Equal(new Rect(600f, 780f, 20f, 20f), child.Layout.ScreenBounds);
    }

    [Fact]
    public void Draw_order_follows_canvases_then_hierarchy_and_skips_hidden_things()
    {
        var (world, top) = Screen(700, 700);
        // Moves this canvas after the one created next, so the expected order cannot come from
        // creation order alone.
        top.SortOrder = 5;
        var bottom = world.CreateObject("back").AddComponent<Canvas>();
        var a = Image(world, top.Transform, r => r.Stretch());
        var b = Image(world, bottom.Transform, r => r.Stretch());
        var bChild = Image(world, b.Transform, r => r.Stretch());
        var hidden = Image(world, top.Transform, r => r.Stretch());
        hidden.GameObject.SetActive(false);
        var recorder = new RecordingRenderer();
        // The recorder must be in place before the frame runs, since the draw order is read from
        // what it received.
        world.Renderer = recorder;
        world.RunFrame();
        Assert.Equal(new Component[] { b, bChild, a }, recorder.DrawOrder);
    }

    [Fact]
    public void Labels_report_their_plain_text_and_runs_to_the_recorder()
    {
        var (world, canvas) = Screen(700, 700);
        var go = world.CreateObject("label", canvas.Transform);
        go.AddComponent<UIRect>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 100f)));
        go.AddComponent<UILabel>(l => { l.Text = "<color=#FFFF00>你好，世界</color><br>Hi"; l.Color = Color.White.WithAlpha(0.5f); });
        var recorder = new RecordingRenderer();
        world.Renderer = recorder;
        world.RunFrame();
        var label = recorder.FindLabel("你好")!.Value;
        Assert.Equal("你好，世界\nHi", label.Text);
        Assert.Equal(0.5f, label.Color.A);
        // One run for the coloured first line and one for "Hi" after the break. The line break
        // adds a newline to the plain text but no run of its own.
        Assert.Equal(2, label.Runs.Count);
    }
}
