namespace Hingeblade.Presentation.Art;

/// <summary>
/// The game's name as a logo: chunky gilded capitals (a 5 × 7 letter drawn at 3 × 3 per cell) with a lit left edge, a dark outline
/// and a drop shadow, over a blade that runs under the whole word.
/// </summary>
internal static class Logo
{
    public const string Word = "HINGEBLADE";
    private const int Cell = 3, GlyphW = 5, GlyphH = 7, Gap = 1;

    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['N'] = ["#...#", "##..#", "##..#", "#.#.#", "#..##", "#..##", "#...#"],
        ['G'] = [".####", "#....", "#....", "#.###", "#...#", "#...#", ".###."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
    };

    public static PixelImage Draw()
    {
        int letterW = GlyphW * Cell, letterH = GlyphH * Cell;
        int textW = Word.Length * letterW + (Word.Length - 1) * Gap * Cell;
        int margin = 4;
        int width = textW + margin * 2, height = letterH + margin * 2 + 9;
        var letters = new PixelImage("logo_letters", width, height);
        for (int i = 0; i < Word.Length; i++)
        {
            var glyph = s_glyphs[Word[i]];
            int ox = margin + i * (letterW + Gap * Cell);
            for (int gy = 0; gy < GlyphH; gy++)
            {
                for (int gx = 0; gx < GlyphW; gx++)
                {
                    if (glyph[gy][gx] != '#') continue;
                    for (int py = 0; py < Cell; py++)
                    {
                        for (int px = 0; px < Cell; px++)
                        {
                            int y = gy * Cell + py;
                            // Gold in three bands, brightest at the top where the light falls; a lit left edge.
                            char c = y < letterH / 3 ? 'Y' : y < letterH * 2 / 3 ? 'O' : 'o';
                            if (px == 0 && c == 'O' && (gx == 0 || glyph[gy][gx - 1] != '#')) c = 'Y';
                            letters[ox + gx * Cell + px, margin + y] = c;
                        }
                    }
                }
            }
        }

        var logo = new PixelImage("logo", width, height);
        // The blade under the word, tip to the right.
        int bladeY = margin + letterH + 4;
        for (int x = margin - 2; x < width - margin; x++)
        {
            logo[x, bladeY - 1] = 'h';
            logo[x, bladeY] = 'M';
            logo[x, bladeY + 1] = 'm';
        }
        logo.FillRect(margin - 2, bladeY - 3, 2, 7, 'O');
        logo.FillRect(margin - 6, bladeY - 1, 4, 3, 'W');
        for (int t = 0; t < 3; t++) logo[width - margin + t, bladeY - 1 + t / 2 + (t == 2 ? 0 : 0)] = t == 2 ? 'M' : 'h';
        logo[width - margin, bladeY] = 'M';
        logo[width - margin + 1, bladeY] = 'M';
        logo.Outline();

        // The shadow, one cell down and right, in deep purple; then the letters and their outline.
        var shadow = letters.Copy("logo_shadow");
        shadow.Shift(2, 2);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (shadow.IsOpaque(x, y)) logo[x, y] = 'p';
            }
        }
        var outlined = letters.Copy("logo_outlined");
        outlined.Outline();
        logo.Overlay(outlined);
        return logo;
    }
}
