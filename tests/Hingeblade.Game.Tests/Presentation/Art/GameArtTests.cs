/*
 * Reads the built art library and checks what its sprites and animations must hold in common:
 * matching frames, the player's height, the sword lengths, the fire hand-over and the palette
 * colours. The tests share the library through Art and change nothing in it, so they can run in
 * any order. The frame and palette checks take their names from the library itself, so art added
 * later is covered without touching them.
 */
using Hingeblade.Presentation.Art;

namespace Hingeblade.Game.Tests.Presentation.Art;

/// <summary>Checks over the game's real art, as built from the embedded sprite text and the drawing code.</summary>
public class GameArtTests
{
    private static ArtLibrary Art => GameArt.Library;

    [Fact]
    public void Every_frame_of_an_animation_has_the_size_and_pivot_of_its_first()
    {
        // A frame drawn a row short, or given another pivot, makes the sprite jump while it plays.
        foreach (var name in Art.AnimationNames)
        {
            var frames = Art.Animation(name)._frames;
            Assert.NotEmpty(frames);
            foreach (var frame in frames)
            {
                Assert.True(frame.Region == frames[0].Region && frame.Pivot == frames[0].Pivot,
                    $"{name}: '{frame.Name}' is {frame.Region} pivot {frame.Pivot}, '{frames[0].Name}' is {frames[0].Region} pivot {frames[0].Pivot}");
            }
        }
    }

    [Theory]
    [InlineData("PlayerIdle")]
    [InlineData("PlayerMove")]
    [InlineData("PlayerFall")]
    public void The_player_stands_on_its_pivot_at_two_thirds_of_a_unit(string animation)
    {
        foreach (var frame in Art.Animation(animation)._frames)
        {
            Assert.Equal(0f, frame.Pivot.Y);
            // Size is in world units, so the height on the texture has to change along with
            // PixelsPerUnit to stay in this range.
            Assert.InRange(frame.Size.Y, 0.6f, 0.7f);
            Assert.Equal(ArtStyle.PixelsPerUnit, frame.PixelsPerUnit);
        }
    }

    [Fact]
    public void The_sword_forms_grow_and_each_is_as_long_as_its_blade()
    {
        var lengths = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            var sword = Art.Sprite($"sword_{i}");
            // The hinge end sits on the pivot; the sprite reaches the blade's length in world units, within a pixel.
            Assert.InRange(sword.Size.Y - 2f / ArtStyle.PixelsPerUnit, DrawnArt.SwordLengths[i] - 0.06f, DrawnArt.SwordLengths[i] + 0.06f);
            lengths.Add(sword.Size.Y);
        }
        // Order() sorts a copy, so equality means that no form is shorter than the one before it;
        // two of equal length would still pass.
        Assert.Equal(lengths.Order(), lengths);
        // A sixth form would fail here, which keeps the loop's bound of 5 in step with the art.
        Assert.False(Art.HasSprite("sword_5"));
    }

    [Fact]
    public void Fire_starts_once_then_hands_over_to_a_loop()
    {
        var start = Art.Animation("FireStart");
        Assert.False(start._loops);
        Assert.NotNull(start._exitData);
        Assert.Equal("FireLoop", start._exitData!._name);
        Assert.True(start._exitData._loops);
    }

    [Fact]
    public void Every_opaque_pixel_is_a_palette_colour_and_the_art_is_drawn_unsmoothed()
    {
        var colours = Art.Palette.Entries.Select(e => e.Color).ToHashSet();
        Assert.InRange(colours.Count, 2, Palette.MaxColors);
        foreach (var name in Art.SpriteNames)
        {
            var texture = Art.Sprite(name).Texture;
            Assert.False(texture.Smooth, name);
            for (int y = 0; y < texture.Height; y++)
            {
                for (int x = 0; x < texture.Width; x++)
                {
                    var c = texture.GetPixel(x, y);
                    // A fully clear pixel passes whatever its colour channels hold. A half-clear
                    // one has to equal a palette entry exactly, alpha included, so soft edges
                    // fail.
                    Assert.True(c.A == 0f || colours.Contains(c), $"{name} ({x}, {y}) is {c}");
                }
            }
        }
    }
}
