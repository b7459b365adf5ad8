/*
 * Parses a text list of colours into a lookup keyed by one ASCII character, which image code uses
 * to check and resolve pixels. Parse fills an array for lookup and a list that keeps the order and
 * roles of the lines; both must gain each colour together, or Entries and the indexer would
 * disagree. Any bad line throws, so a caller gets a whole palette or none.
 */
using System.Globalization;

namespace Hingeblade.Presentation.Art;

/// <summary>
/// The game's colours, each named by one character so sprites can be drawn as text grids. '.' is transparent and
/// '_' erases in an overlay layer; neither is a colour.
/// </summary>
public sealed class Palette
{
    public const char Transparent = '.';
    public const char Erase = '_';
    public const int MaxColors = 32;

    /// <summary>
    /// Indexed by character code; null means no colour has that key. Readers test key &lt; 128
    /// first, since a larger code would run off the array.
    /// </summary>
    private readonly Color?[] _byChar = new Color?[128];
    private readonly List<PaletteEntry> _entries = new();

    public IReadOnlyList<PaletteEntry> Entries => _entries;

    public bool Contains(char key) => key < 128 && _byChar[key] is not null;

    public Color this[char key] =>
        key < 128 && _byChar[key] is { } c ? c : throw new KeyNotFoundException($"'{key}' is not a palette colour.");

    /// <summary>Reads lines of "key #RRGGBB role"; '#' starts a comment line.</summary>
    public static Palette Parse(string text, string source)
    {
        var palette = new Palette();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // At most three parts, so a role keeps its inner spaces: "k #101010 dark edge" ends in
            // "dark edge".
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{source}:{lineNo}";
            if (parts.Length < 2 || parts[0].Length != 1) throw new FormatException($"{where}: expected 'key #RRGGBB role'.");
            char key = parts[0][0];
            if (key is Transparent or Erase or ' ' || key >= 128) throw new FormatException($"{where}: '{key}' cannot name a colour.");
            if (palette.Contains(key)) throw new FormatException($"{where}: '{key}' is defined twice.");
            var hex = parts[1].TrimStart('#');
            // The length test is needed because TryParse also accepts shorter numbers such as
            // "FFF".
            if (hex.Length != 6 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            {
                throw new FormatException($"{where}: '{parts[1]}' is not a #RRGGBB colour.");
            }
            var color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            palette._byChar[key] = color;
            palette._entries.Add(new PaletteEntry(key, color, parts.Length > 2 ? parts[2] : ""));
        }
        // Exactly 32 colours still pass.
        if (palette._entries.Count > MaxColors) throw new FormatException($"{source}: {palette._entries.Count} colours, at most {MaxColors} allowed.");
        return palette;
    }
}

public readonly record struct PaletteEntry(char Key, Color Color, string Role);
