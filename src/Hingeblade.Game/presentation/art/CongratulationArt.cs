namespace Hingeblade.Presentation.Art;

/// <summary>
/// The completion screen's picture: the hero with the gilded sword standing before the defeated dragon and its
/// hoard, in the cave. Put together from the cast's own sprites, so it always matches them.
/// </summary>
internal static class CongratulationArt
{
    public const int Width = 120, Height = 70;
    private const int Floor = 60; // first row of the cave floor

    public static PixelImage Draw(IReadOnlyDictionary<string, PixelImage> cast)
    {
        var img = new PixelImage("congratulation", Width, Height);
        var rng = new DrawnArt.Hash(91);
        // The cave: dark air, a ragged ceiling, a floor of lit stone.
        img.FillRect(0, 0, Width, Height, 'n');
        for (int x = 0; x < Width; x++)
        {
            int ceiling = 3 + (int)(rng.At(x / 4, 1) * 6) + (rng.At(x / 2, 2) > 0.88f ? 6 : 0);
            for (int y = 0; y < ceiling; y++) img[x, y] = y == ceiling - 1 ? 's' : 'd';
            for (int y = Floor; y < Height; y++) img[x, y] = y == Floor ? 'S' : rng.At(x / 3, y / 2) > 0.6f ? 's' : 'd';
        }
        // Glints of the distant stars through the cave mouth at the top left.
        for (int i = 0; i < 10; i++) img[2 + (int)(rng.At(i, 3) * 30), 14 + (int)(rng.At(i, 4) * 20)] = i % 3 == 0 ? 'Y' : 'N';

        var hoard = cast["dragon_hoard"];
        img.Overlay(hoard, Width - hoard.Width + 4, Floor - hoard.Height + 2);
        var body = cast["dragon_body"];
        img.Overlay(body, 46, Floor - body.Height + 1);
        // The head lies on the floor in front, its eyes shut, dizzy stars above it.
        var head = cast["dragon_head_asleep"];
        int hx = 30, hy = Floor - head.Height + 3;
        img.Overlay(head, hx, hy);
        foreach (var (sx, sy) in new[] { (hx + 8, hy + 1), (hx + 15, hy - 2), (hx + 21, hy + 2) }) Star(img, sx, sy, 'Y');

        // The hero, the longest sword raised on its hinge; the blade runs out of the top of the picture.
        var sword = cast["sword_4"];
        var hero = cast["player_idle_0"];
        int px = 12, py = Floor - hero.Height + 1;
        int hingeX = px + hero.Width / 2, hingeY = py + hero.Height / 2;
        img.Overlay(sword, hingeX - (int)sword.Pivot.X, hingeY - (sword.Height - (int)sword.Pivot.Y));
        img.Overlay(hero, px, py);
        foreach (var (sx, sy) in new[] { (hingeX - 6, 12), (hingeX + 6, 24), (hingeX - 5, 34) }) Star(img, sx, sy, 'h');

        // Coins spilled across the floor toward the hero.
        for (int i = 0; i < 14; i++)
        {
            int x = 26 + (int)(rng.At(i, 7) * 80), y = Floor + 1 + (int)(rng.At(i, 8) * 3);
            img[x, y] = 'O';
            img[x + 1, y] = 'o';
        }
        img.Pivot = new Vector2(Width / 2f, Height / 2f);
        return img;
    }

    private static void Star(PixelImage img, int x, int y, char c)
    {
        img[x, y] = c;
        img[x - 1, y] = 'O';
        img[x + 1, y] = 'O';
        img[x, y - 1] = 'O';
        img[x, y + 1] = 'O';
    }
}
