using Hingeblade.Presentation.Art;

namespace Hingeblade.Game.Tests.Presentation.Art;

/// <summary>The dragon, the blacksmith and the interface skin, as the later scenes will use them.</summary>
public class CastArtTests
{
    private static ArtLibrary Art => GameArt.Library;

    [Fact]
    public void The_dragon_head_swaps_in_place_and_its_eyes_squeeze_about_their_centre()
    {
        var asleep = Art.Sprite("dragon_head_asleep");
        foreach (var name in new[] { "dragon_head_awake", "dragon_head_speak" })
        {
            var head = Art.Sprite(name);
            Assert.True(head.Region == asleep.Region && head.Pivot == asleep.Pivot, $"{name} does not sit where the asleep head does");
        }
        var eye = Art.Sprite("dragon_eye");
        Assert.Equal(new Vector2(0.5f, 0.5f), eye.Pivot);
        // Awake the dragon squeezes its eyes to a quarter: drawn tall, they still show a few pixels of iris.
        Assert.True(eye.Region.Height * 0.25f >= 3f, $"eye is {eye.Region.Height} px tall");
    }

    [Fact]
    public void The_blacksmith_idles_in_a_loop_and_his_other_animations_play_once()
    {
        Assert.True(Art.Animation("SmithIdle")._loops);
        foreach (var name in new[] { "SmithHammer", "SmithWipe", "SmithLook", "SmithInteract" })
        {
            var anim = Art.Animation(name);
            Assert.False(anim._loops, name);
            // A flavour animation ends on the idle pose, so handing back to the idle loop does not jump.
            Assert.Equal("smith_idle_0", anim._frames[^1].Name);
        }
    }

    [Theory]
    [InlineData("ui_panel")]
    [InlineData("ui_button")]
    [InlineData("ui_button_pressed")]
    [InlineData("ui_slider_track")]
    [InlineData("ui_slider_fill")]
    [InlineData("ui_bubble")]
    public void Nine_slice_skins_leave_a_middle_to_stretch(string name)
    {
        var s = Art.Sprite(name);
        Assert.True(s.Border.X > 0f && s.Border.Y > 0f && s.Border.Z > 0f && s.Border.W > 0f, $"{name} border {s.Border}");
        Assert.True(s.Border.X + s.Border.Z < s.Region.Width && s.Border.Y + s.Border.W < s.Region.Height, $"{name} border {s.Border} fills {s.Region}");
    }

    [Fact]
    public void A_pressed_button_and_the_bubble_tail_keep_to_their_slices()
    {
        var normal = Art.Sprite("ui_button");
        var pressed = Art.Sprite("ui_button_pressed");
        Assert.Equal((normal.Region.Size, normal.Border), (pressed.Region.Size, pressed.Border));

        // The tail hangs below the bubble; if any of it reached the bottom middle slice it would stretch with the text.
        var bubble = Art.Sprite("ui_bubble");
        var t = bubble.Texture;
        int tailRows = 0;
        for (int row = t.Height - 1; row >= t.Height - (int)bubble.Border.Y; row--)
        {
            var opaque = Enumerable.Range(0, t.Width).Where(x => t.GetPixel(x, row).A > 0f).ToList();
            if (opaque.Count == 0) continue;
            if (opaque[^1] >= t.Width - (int)bubble.Border.Z) break; // the body's bottom edge: the tail ends above it
            Assert.True(opaque[^1] < (int)bubble.Border.X, $"tail pixel at ({opaque[^1]}, {row}) is past the corner slice");
            tailRows++;
        }
        Assert.InRange(tailRows, 2, (int)bubble.Border.Y);
    }

    [Fact]
    public void The_interface_has_every_icon_and_hold_button_the_screens_ask_for()
    {
        string[] needed =
        [
            "ui_slider_knob", "ui_toggle_on", "ui_toggle_off",
            "icon_hp", "icon_mana", "icon_attack", "icon_potion", "icon_money",
            "icon_pause", "icon_resume", "icon_mute", "icon_unmute", "icon_checkpoint",
            "hold_walk_left", "hold_walk_right", "hold_sword_left", "hold_sword_right",
            "congratulation",
        ];
        Assert.All(needed, n => Assert.True(Art.HasSprite(n), $"no sprite {n}"));
        var hold = Art.Sprite("hold_walk_left");
        Assert.All(new[] { "hold_walk_right", "hold_sword_left", "hold_sword_right" }, n => Assert.Equal(hold.Region.Size, Art.Sprite(n).Region.Size));
    }
}
