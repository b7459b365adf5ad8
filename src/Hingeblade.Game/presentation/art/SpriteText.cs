/*
 * Turns sprite text into finished images and animation definitions, adding them to the two
 * collections the caller passes in. Parse walks the lines once and holds one open sprite and one
 * open grid of rows; StartSprite reads a header, Grid turns rows into an image, and Finish
 * publishes the sprite when something ends it. A sprite can therefore only build on one that
 * stands earlier in the text or is already in the dictionary. The first error throws a
 * FormatException naming source and line, and whatever was added before it stays in the
 * collections.
 */
using System.Globalization;

namespace Hingeblade.Presentation.Art;

/// <summary>
/// Reads sprite text: palette-indexed grids in layers, and the animations made of them.
/// <code>
/// sprite NAME [from BASE] [shift DX,DY] [pivot X,Y] [border L,B,R,T] [ppu N] [outline]
/// ..kk..        rows top first, one palette key per pixel, '.' transparent
/// layer         a further grid of the same size drawn over the last ('_' erases)
/// anim NAME SECONDS loop|once [blocks] [exit NAME] = frame frame:SECONDS ...
/// </code>
/// A sprite "from" another starts as its copy (shifted right and down by DX, DY); its rows, if any, are a layer over
/// it. Pivots and borders are in pixels from the bottom-left corner. Lines starting with '#' are comments.
/// </summary>
public static class SpriteText
{
    public static void Parse(string text, string source, Palette palette, IDictionary<string, PixelImage> images, IList<AnimationDefinition> animations)
    {
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        Pending? current = null;
        List<string>? rows = null;
        // Line of the open grid's first row, from which the errors for later rows are counted.
        int rowsLine = 0;

        // Closes the open grid, if there is one. The first grid of a new sprite becomes its image
        // and so sets its size; later grids, and the first one of a "from" sprite, must match that
        // size and are laid over it.
        void FlushRows()
        {
            if (rows is null || current is null) return;
            var layer = Grid(rows, current.Name, source, rowsLine, palette);
            rows = null;
            if (current.Image is null)
            {
                current.Image = layer;
                return;
            }
            if (layer.Width != current.Image.Width || layer.Height != current.Image.Height)
            {
                throw new FormatException($"{source}:{rowsLine}: layer of '{current.Name}' is {layer.Width}x{layer.Height}, the sprite is {current.Image.Width}x{current.Image.Height}.");
            }
            current.Image.Overlay(layer);
        }

        // Ends the open sprite, if there is one; a second call does nothing. The position passed
        // in is the line that ended the sprite, not its header.
        void Finish(string where)
        {
            FlushRows();
            if (current is null) return;
            var image = current.Image ?? throw new FormatException($"{where}: sprite '{current.Name}' has no pixels.");
            // Outlined only after the last layer is in, so the edge follows the finished shape and
            // no layer paints over it.
            if (current.Outline) image.Outline();
            // A pivot in the header wins, then the one copied from the base, then the centre: a
            // 16x24 sprite gets (8, 12).
            image.Pivot = current.Pivot ?? (current.FromCopy ? image.Pivot : new Vector2(image.Width / 2f, image.Height / 2f));
            if (current.Border is { } border) image.Border = border;
            if (current.Ppu is { } ppu) image.PixelsPerUnit = ppu;
            // Stored under its name only here, which is why a sprite cannot name itself as its
            // base.
            images[current.Name] = image;
            current = null;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].Trim();
            int lineNo = i + 1;
            string where = $"{source}:{lineNo}";
            // Blank and comment lines also close the grid, so rows after one form a new layer and
            // must again have the full size.
            if (trimmed.Length == 0 || trimmed[0] == '#')
            {
                FlushRows();
                continue;
            }
            var words = trimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "sprite":
                    // The sprite above must be published first, so that "from" can name it and a
                    // repeated name is noticed.
                    Finish(where);
                    current = StartSprite(words, where, images);
                    break;
                case "layer":
                    // The rows just read must become pixels before the check below looks for an
                    // image.
                    FlushRows();
                    if (current?.Image is null) throw new FormatException($"{where}: 'layer' needs a sprite with pixels above it.");
                    break;
                case "anim":
                    Finish(where);
                    animations.Add(ParseAnimation(trimmed, where));
                    break;
                // Whatever starts with no keyword is a pixel row. Rows are kept trimmed, so
                // indentation is free and transparent edges must be written as '.'.
                default:
                    if (current is null) throw new FormatException($"{where}: pixel rows outside a sprite.");
                    if (rows is null)
                    {
                        rows = new List<string>();
                        rowsLine = lineNo;
                    }
                    rows.Add(trimmed);
                    break;
            }
        }
        // No further line ends the last sprite, so it is finished here.
        Finish($"{source}:{lines.Length}");
    }

    /// <summary>
    /// What a sprite header asked for, held until Finish applies it. Null means the option was not
    /// given, which lets a copy keep the border, scale and pivot of its base.
    /// </summary>
    private sealed class Pending(string name)
    {
        public string Name { get; } = name;
        public PixelImage? Image { get; set; }
        public bool FromCopy { get; set; }
        public (int X, int Y)? Shift { get; set; }
        public Vector2? Pivot { get; set; }
        public Vector4? Border { get; set; }
        public float? Ppu { get; set; }
        public bool Outline { get; set; }
    }

    /// <summary>
    /// Reads the header's options in any order; an option given twice takes its last value.
    /// </summary>
    private static Pending StartSprite(string[] words, string where, IDictionary<string, PixelImage> images)
    {
        if (words.Length < 2) throw new FormatException($"{where}: 'sprite' needs a name.");
        var pending = new Pending(words[1]);
        if (images.ContainsKey(pending.Name)) throw new FormatException($"{where}: sprite '{pending.Name}' is defined twice.");
        for (int w = 2; w < words.Length; w++)
        {
            string key = words[w];
            if (key == "outline")
            {
                pending.Outline = true;
                continue;
            }
            if (w + 1 >= words.Length) throw new FormatException($"{where}: '{key}' needs a value.");
            string value = words[++w];
            switch (key)
            {
                case "from":
                    if (!images.TryGetValue(value, out var baseImage)) throw new FormatException($"{where}: unknown base sprite '{value}'.");
                    // A copy, so that shifting, layers and the outline leave the base as it is.
                    pending.Image = baseImage.Copy(pending.Name);
                    pending.FromCopy = true;
                    break;
                case "shift":
                    var s = Numbers(value, 2, where);
                    // The cast cuts towards zero: 1.9 becomes 1 and -1.9 becomes -1.
                    pending.Shift = ((int)s[0], (int)s[1]);
                    break;
                case "pivot":
                    var p = Numbers(value, 2, where);
                    pending.Pivot = new Vector2(p[0], p[1]);
                    break;
                case "border":
                    var b = Numbers(value, 4, where);
                    pending.Border = new Vector4(b[0], b[1], b[2], b[3]);
                    break;
                case "ppu":
                    float ppu = Numbers(value, 1, where)[0];
                    // Written as a negated comparison so that NaN, which the number parser
                    // accepts, is refused too.
                    if (!(ppu > 0f)) throw new FormatException($"{where}: ppu must be positive.");
                    pending.Ppu = ppu;
                    break;
                default:
                    throw new FormatException($"{where}: unknown sprite option '{key}'.");
            }
        }
        // Applied after the loop because "shift" may stand before "from". Only the base's pixels
        // move; layers drawn later and the pivot do not.
        if (pending.Shift is { } shift)
        {
            if (pending.Image is null) throw new FormatException($"{where}: 'shift' needs 'from'.");
            pending.Image.Shift(shift.X, shift.Y);
        }
        return pending;
    }

    /// <summary>
    /// Needs at least one row, which holds because the list is created together with its first row.
    /// </summary>
    private static PixelImage Grid(List<string> rows, string name, string source, int firstLine, Palette palette)
    {
        int width = rows[0].Length;
        var grid = new PixelImage(name, width, rows.Count);
        for (int y = 0; y < rows.Count; y++)
        {
            var row = rows[y];
            if (row.Length != width)
            {
                // Adding y gives the true line, since a grid's rows always stand on consecutive
                // lines.
                throw new FormatException($"{source}:{firstLine + y}: row of '{name}' is {row.Length} wide, the first row is {width}.");
            }
            for (int x = 0; x < width; x++)
            {
                char c = row[x];
                if (c != Palette.Transparent && c != Palette.Erase && !palette.Contains(c))
                {
                    throw new FormatException($"{source}:{firstLine + y}: '{c}' in '{name}' is not a palette colour.");
                }
                grid[x, y] = c;
            }
        }
        return grid;
    }

    private static AnimationDefinition ParseAnimation(string line, string where)
    {
        int eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0) throw new FormatException($"{where}: an animation lists its frames after '='.");
        var head = line[..eq].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var frames = line[(eq + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The head still contains the word "anim", so four words are the least: anim, name,
        // seconds and loop or once.
        if (head.Length < 4 || frames.Length == 0) throw new FormatException($"{where}: expected 'anim NAME SECONDS loop|once ... = frames'.");
        float seconds = Numbers(head[2], 1, where)[0];
        bool loops = head[3] switch
        {
            "loop" => true,
            "once" => false,
            _ => throw new FormatException($"{where}: '{head[3]}' should be 'loop' or 'once'."),
        };
        bool blocks = false;
        string? exit = null;
        for (int w = 4; w < head.Length; w++)
        {
            if (head[w] == "blocks") blocks = true;
            else if (head[w] == "exit" && w + 1 < head.Length) exit = head[++w];
            else throw new FormatException($"{where}: unknown animation option '{head[w]}'.");
        }
        var list = new List<(string, float)>();
        foreach (var f in frames)
        {
            int colon = f.IndexOf(':', StringComparison.Ordinal);
            // "walk2:0.25" gives ("walk2", 0.25) and plain "walk2" gives 0 for no time of its own.
            // Frame names are not looked up here, so an animation may stand before its sprites.
            list.Add(colon < 0 ? (f, 0f) : (f[..colon], Numbers(f[(colon + 1)..], 1, where)[0]));
        }
        return new AnimationDefinition(head[1], seconds, loops, blocks, exit, list, where);
    }

    /// <summary>
    /// Demands exactly the given count. The decimal sign is '.' in every culture, as the comma
    /// separates values; "1, 2" with a space fails, because the header was already split at spaces.
    /// </summary>
    private static float[] Numbers(string text, int count, string where)
    {
        var parts = text.Split(',');
        if (parts.Length != count) throw new FormatException($"{where}: '{text}' should be {count} number(s) separated by commas.");
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                throw new FormatException($"{where}: '{parts[i]}' is not a number.");
            }
        }
        return values;
    }
}

/// <summary>A frame animation as written in sprite text; frames name sprites, each with an optional time of its own.</summary>
public sealed record AnimationDefinition(
    string Name, float SecondsPerFrame, bool Loops, bool Blocks, string? Exit,
    IReadOnlyList<(string Sprite, float Seconds)> Frames, string Where);
