/*
 * Exercises the text format for sprites and animations: how layers, copies and shifts compose, how
 * a parsed image becomes a sprite, and how mistakes are reported. Parse feeds the text to the
 * parser with a two-colour palette and fresh collections, and Rows turns an image back into text
 * so that results compare as strings. The last two tests leave the parser and check the limits of
 * a palette and the names an art library must be able to resolve.
 */
using Hingeblade.Presentation.Art;

namespace Hingeblade.Game.Tests.Presentation.Art;

public class SpriteTextTests
{
    /// <summary>
    /// Sprite texts here may draw with k and R; another letter, such as the x in the first mistake
    /// below, is an error.
    /// </summary>
    private static readonly Palette TwoColours = Palette.Parse("k #000000 outline\nR #ff0000 red\n", "test palette");

    private static (Dictionary<string, PixelImage> Images, List<AnimationDefinition> Anims) Parse(string text)
    {
        var images = new Dictionary<string, PixelImage>();
        var anims = new List<AnimationDefinition>();
        // The name passed here is the one that the expected error positions, such as test.txt:2,
        // start with.
        SpriteText.Parse(text, "test.txt", TwoColours, images, anims);
        return (images, anims);
    }

    private static string Rows(PixelImage image) =>
        string.Join("|", Enumerable.Range(0, image.Height).Select(y => new string(Enumerable.Range(0, image.Width).Select(x => image[x, y]).ToArray())));

    [Fact]
    public void Layers_copies_and_shifts_compose_the_way_they_read()
    {
        var (images, anims) = Parse("""
            # a comment between sprites
            sprite base pivot 1,0
            kkk
            k.k
            layer
            _R.
            ...

            sprite moved from base shift 1,1
            ...
            R..
            anim Blink 0.2 once blocks exit Other = base moved:0.5
            """);

        // In base, the underscore erases the top left k, R replaces the middle one, and a dot
        // leaves what lies beneath. For moved, the row .Rk slides right to ..R and down to the
        // second row, pixels pushed past the edge are lost, and the new layer adds the R on the
        // left.
        Assert.Equal(".Rk|k.k", Rows(images["base"]));
        Assert.Equal(new Vector2(1f, 0f), images["base"].Pivot);
        // The copy moved right and down by one, then its own layer went on top; its pivot follows the base.
        Assert.Equal("...|R.R", Rows(images["moved"]));
        Assert.Equal(new Vector2(1f, 0f), images["moved"].Pivot);

        var blink = Assert.Single(anims);
        Assert.Equal(("Blink", 0.2f, false, true, "Other"), (blink.Name, blink.SecondsPerFrame, blink.Loops, blink.Blocks, blink.Exit));
        // A frame without a time of its own is stored with 0, while moved:0.5 keeps its half
        // second.
        Assert.Equal([("base", 0f), ("moved", 0.5f)], blink.Frames);
    }

    [Fact]
    public void The_pivot_becomes_a_normalised_sprite_pivot_and_pixels_take_palette_colours()
    {
        var (images, _) = Parse("sprite a pivot 1,0 ppu 2\nRk\n..\n");
        var sprite = images["a"].ToSprite(TwoColours);
        // The pivot is written in pixels and divided by the image size: 1 of 2 pixels gives 0.5.
        // Two pixels at 2 per unit make a sprite one unit wide and high.
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(new Vector2(1f, 1f), sprite.Size);
        Assert.False(sprite.Texture.Smooth);
        Assert.Equal(new Color(1f, 0f, 0f), sprite.Texture.GetPixel(0, 0));
        Assert.Equal(0f, sprite.Texture.GetPixel(0, 1).A);
    }

    [Theory]
    [InlineData("sprite a\nkx\n", "test.txt:2", "'x'")]
    [InlineData("sprite a\nkk\nk\n", "test.txt:3", "1 wide")]
    [InlineData("sprite a from nothing\n", "test.txt:1", "unknown base")]
    [InlineData("sprite a\nk\nsprite a\nk\n", "test.txt:3", "twice")]
    [InlineData("sprite a\n\nsprite b\nk\n", "test.txt:3", "no pixels")]
    [InlineData("kk\n", "test.txt:1", "outside a sprite")]
    [InlineData("sprite a\nkk\nlayer\nk\n", "test.txt:4", "layer of 'a' is 1x1")]
    [InlineData("anim A 0.1 sometimes = a\n", "test.txt:1", "'loop' or 'once'")]
    [InlineData("sprite a pivot 1\nk\n", "test.txt:1", "2 number")]
    public void Mistakes_name_the_file_and_line(string text, string where, string what)
    {
        var e = Assert.Throws<FormatException>(() => Parse(text));
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_palette_holds_at_most_32_colours()
    {
        // The keys share one colour, so the limit is shown to count entries and not distinct
        // colours.
        var keys = "abcdefghijklmnopqrstuvwxyzABCDEFG"; // 33
        var text = string.Join("\n", keys.Select(k => $"{k} #102030 c"));
        Assert.Contains("at most 32", Assert.Throws<FormatException>(() => Palette.Parse(text, "p")).Message);
        Assert.Throws<FormatException>(() => Palette.Parse("a #12345 short", "p"));
        // The dot already means a clear pixel in sprite text, so a palette may not claim it as a
        // key.
        Assert.Throws<FormatException>(() => Palette.Parse(". #123456 transparent", "p"));
    }

    [Fact]
    public void The_library_refuses_animations_that_name_missing_frames_or_exits()
    {
        // Sprite a exists, so the first definition can fail on its frame b alone and the second on
        // its exit alone.
        var (images, _) = Parse("sprite a\nk\n");
        var missingFrame = new AnimationDefinition("A", 0.1f, true, false, null, [("b", 0f)], "x:1");
        var missingExit = new AnimationDefinition("B", 0.1f, false, false, "Nowhere", [("a", 0f)], "x:2");
        Assert.Contains("unknown sprite 'b'", Assert.Throws<FormatException>(() => new ArtLibrary(TwoColours, images, [missingFrame])).Message);
        Assert.Contains("unknown 'Nowhere'", Assert.Throws<FormatException>(() => new ArtLibrary(TwoColours, images, [missingExit])).Message);
    }
}
