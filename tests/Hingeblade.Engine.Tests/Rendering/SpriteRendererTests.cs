/*
 * Checks how a sprite renderer turns its sprite, transform and flip or grid settings into
 * world-space quads, and in which order the world draws its renderers. The geometry tests call
 * TryGetQuad or TryGetCellQuad directly, without running a frame. The order tests attach a
 * recording renderer, run frames and compare what it was given. Two further tests cover the cost
 * of mass removal and the texture version. Make builds the standard sprite, 4 by 2 units, on which
 * the worked numbers rest.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    /// <summary>
    /// 40 × 20 pixels, which at Make's 10 pixels per unit gives a sprite of 4 × 2 units.
    /// </summary>
    private static readonly Texture Tex = new("t", 40, 20);

    private static SpriteRenderer Make(GameWorld world, Vector2? pivot = null, Action<Transform>? place = null)
    {
        var go = world.CreateObject("s");
        // Runs before the renderer is added, so the renderer comes to an object that is already in
        // place.
        place?.Invoke(go.Transform);
        return go.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("s", Tex, pivot: pivot, pixelsPerUnit: 10f));
    }

    [Fact]
    public void Quad_is_the_region_in_world_units_placed_at_the_pivot()
    {
        var world = TestWorlds.Create();
        // Pivot (0, 0) is the lower left corner, so that corner lands on the position (1, 2) and
        // the opposite one on (1 + 4, 2 + 2).
        var r = Make(world, pivot: new Vector2(0f, 0f), place: t => t.Position = new Vector3(1f, 2f, 5f));
        Assert.True(r.TryGetQuad(out var q));
        Assert.Equal(new Vector2(1f, 2f), q.BottomLeft);
        Assert.Equal(new Vector2(5f, 4f), q.TopRight);
        Assert.Equal(Vector2.Zero, q.UvMin);
        Assert.Equal(Vector2.One, q.UvMax);
        // A positive area means the corners run in their unmirrored order.
        Assert.True(q.SignedArea > 0f);
    }

    [Fact]
    public void Region_picks_texture_coordinates()
    {
        var sprite = new Sprite("part", Tex, new Rect(10, 5, 20, 10));
        // 10/40 and 5/20 give the lower corner, 30/40 and 15/20 the upper one. The size below
        // follows from 100 pixels per unit when none is given: 20/100 by 10/100.
        Assert.Equal(new Vector2(0.25f, 0.25f), sprite.UvMin);
        Assert.Equal(new Vector2(0.75f, 0.75f), sprite.UvMax);
        Assert.Equal(new Vector2(0.2f, 0.1f), sprite.Size);
    }

    /// <summary>
    /// Each mirroring reverses the sign of the area, so one gives -1 and two together give +1
    /// again.
    /// </summary>
    public static TheoryData<string, bool, float, float> Mirrors => new()
    {
        // name, FlipX, y rotation, expected sign of the area
        { "plain", false, 0f, 1f },
        { "flipX", true, 0f, -1f },
        { "turned about y", false, 180f, -1f },
        { "flipped and turned", true, 180f, 1f },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void FlipX_and_a_half_turn_about_y_both_mirror_and_cancel_each_other(string name, bool flipX, float yAngle, float expectedSign)
    {
        var world = TestWorlds.Create();
        var r = Make(world, pivot: new Vector2(0.25f, 0.5f), place: t => t.LocalEulerAngles = new Vector3(0f, yAngle, 0f));
        r.FlipX = flipX;
        Assert.True(r.TryGetQuad(out var q), name);
        Assert.Equal(expectedSign, MathF.Sign(q.SignedArea));
        // Mirroring happens about the pivot: the left edge goes to x = +1 (a quarter of 4 units).
        float expectedLeftX = expectedSign > 0 ? -1f : 1f;
        // BottomLeft names a corner of the sprite, not of the screen: once mirrored, it lies to
        // the right of the pivot.
        Assert.Equal(expectedLeftX, q.BottomLeft.X, 4);
    }

    [Fact]
    public void A_tilt_about_x_squashes_the_height_and_parent_scale_applies()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("p");
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var r = Make(world, place: t =>
        {
            // The child's own local values are kept, so the parent's scale acts on it in full: 4
            // units × 2 = 8 wide.
            t.SetParent(parent.Transform, keepWorld: false);
            t.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        });
        Assert.True(r.TryGetQuad(out var q));
        Assert.Equal(8f, q.BottomRight.X - q.BottomLeft.X, 4);
        Assert.Equal(1f, q.TopLeft.Y - q.BottomLeft.Y, 4); // 2 units × cos 60°
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_creation_and_follows_changes()
    {
        var world = TestWorlds.Create();
        var recorder = new RecordingRenderer();
        world.Renderer = recorder;
        world.CreateObject("cam").AddComponent<Camera>();
        var a = Make(world);
        var b = Make(world);
        var c = Make(world);
        var hidden = Make(world);
        a.SortingOrder = 5;
        c.SortingLayer = -1;
        hidden.Enabled = false;

        world.RunFrame();
        // The lower layer puts c first, then b with order 0 comes before a with 5; the disabled
        // one is missing.
        Assert.Equal(new Component[] { c, b, a }, recorder.DrawOrder);

        a.SortingOrder = -10;
        hidden.Enabled = true;
        world.RunFrame();
        // Even order -10 does not bring a in front of c, because the layer is compared first. The
        // tie between b and hidden goes to the earlier one.
        Assert.Equal(new Component[] { c, a, b, hidden }, recorder.DrawOrder);
    }

    [Fact]
    public void A_grid_spans_its_copies_from_the_pivot_and_each_cell_is_one_sprite_wide()
    {
        var world = TestWorlds.Create();
        var r = Make(world, pivot: new Vector2(0f, 0f), place: t => t.Position = new Vector3(1f, 2f, 0f));
        r.Columns = 3;
        r.Rows = 2;
        Assert.True(r.TryGetQuad(out var whole));
        // Three copies of 4 units and two of 2 units, counted from the pivot corner: 1 + 12 = 13
        // and 2 + 4 = 6.
        Assert.Equal((new Vector2(1f, 2f), new Vector2(13f, 6f)), (whole.BottomLeft, whole.TopRight));
        // Cells count from zero, so this is the last column and upper row, starting at 1 + 2 × 4 =
        // 9 and 2 + 1 × 2 = 4.
        Assert.True(r.TryGetCellQuad(2, 1, out var last));
        Assert.Equal((new Vector2(9f, 4f), new Vector2(13f, 6f)), (last.BottomLeft, last.TopRight));
        // A cell outside the grid is answered with false, while a grid without rows is refused
        // with an exception.
        Assert.False(r.TryGetCellQuad(3, 0, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Rows = 0);
    }

    [Fact]
    public void Removal_keeps_the_draw_order_and_a_renderer_turned_off_and_on_before_the_next_frame_draws_once()
    {
        var world = TestWorlds.Create();
        var recorder = new RecordingRenderer();
        world.Renderer = recorder;
        world.CreateObject("cam").AddComponent<Camera>();
        var all = Enumerable.Range(0, 6).Select(_ => Make(world)).ToArray();
        // Lets the draw list settle with all six, so the changes below are removals from an
        // existing order.
        world.RunFrame();

        world.Destroy(all[1].GameObject);
        all[3].Enabled = false;
        all[4].Enabled = false;
        all[4].Enabled = true; // back at the end: it became live again last
        world.RunFrame();
        // Renderer 4 must appear once only: neither its old place nor a second entry may survive
        // the quick off and on.
        Assert.Equal(new Component[] { all[0], all[2], all[5], all[4] }, recorder.DrawOrder);
        Assert.Equal(4, world.Rendering.Renderers.Count);
    }

    [Fact]
    public void Taking_two_hundred_thousand_renderers_apart_is_linear()
    {
        // One shift of the list per removal made this seconds long (and a million-tile level minutes); one pass takes a blink.
        var world = TestWorlds.Create();
        var root = world.CreateObject("level");
        var sprite = new Sprite("s", Tex);
        for (int i = 0; i < 200_000; i++) world.CreateObject("tile", root.Transform).AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        world.RunFrame();
        // Read after the setup frame, so the difference covers the teardown alone.
        long before = world.Rendering.RemovalWork;
        // One call on the root takes all the tiles with it; the frame after it gives the list a
        // chance to finish its removals before it is checked.
        world.Destroy(root);
        world.RunFrame();
        Assert.Empty(world.Rendering.Renderers);
        // Counted, not timed: one pass over the list, whatever the machine. The time is the engine benchmark's.
        long work = world.Rendering.RemovalWork - before;
        // The lower bound shows that the counter really ran, the upper allows two places per
        // removal. Shifting the list for each removal could cost billions.
        Assert.True(work is >= 200_000 and <= 400_000, $"{work} list places stepped over for 200,000 removals");
    }

    [Fact]
    public void Texture_apply_bumps_the_version_the_host_uploads_by()
    {
        var t = new Texture("x", 2, 2);
        int v = t.Version;
        t.SetPixel(1, 0, Color.Red);
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Equal(Color.Red, t.GetPixel(1, 0));
        // Four bytes per pixel put pixel (1, 0) at index 4, where its red channel is full.
        Assert.Equal(255, t.Pixels[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture("bad", 0, 3));
    }
}
