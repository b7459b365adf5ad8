namespace Hingeblade.Presentation.Art;

/// <summary>
/// The dragon's room, drawn as recipes: the coiled body the head rests on, the hoard it sleeps by and the cave's
/// wall pieces. The head and eyes are grids in dragon.txt; the head's neck pivot sits on the body's
/// <see cref="NeckX"/>, <see cref="NeckY"/>.
/// </summary>
internal static class DragonRoomArt
{
    public const int BodyW = 72, BodyH = 40;

    /// <summary>Where the head's pivot goes on the body, in pixels from its bottom-left corner.</summary>
    public const int NeckX = 14, NeckY = 14;

    public static void AddTo(IDictionary<string, PixelImage> images)
    {
        void Add(PixelImage image) => images.Add(image.Name, image);
        Add(Body());
        Add(Hoard("dragon_hoard", 56, 16, seed: 61));
        Add(Hoard("dragon_coins", 18, 6, seed: 62));
        Add(Stalactite());
        Add(Stalagmite());
        Add(WallPiece());
    }

    /// <summary>Lying on its belly facing left: a heavy torso, a folded wing, the tail curled round to the right.</summary>
    private static PixelImage Body()
    {
        var img = new PixelImage("dragon_body", BodyW, BodyH);
        // Tail: a chain of shrinking discs curling up at the right.
        for (int i = 0; i < 16; i++)
        {
            float t = i / 15f;
            float x = 50f + t * 19f, y = 34f - PortableMath.Sin(t * 2.6f) * 12f;
            img.Disc(x, y, 5.5f - t * 4f, 'G');
        }
        // Torso and neck (the neck rises to the left, where the head's pivot sits).
        FillEllipse(img, 38f, 28f, 22f, 11f, 'G');
        FillEllipse(img, 20f, 28f, 9f, 8f, 'G');
        // Front and hind legs with claws.
        foreach (int lx in new[] { 22, 48 })
        {
            img.FillRect(lx, 32, 6, 7, 'G');
            img.FillRect(lx - 1, 38, 8, 1, 'g');
            img[lx - 1, 39] = 'h';
            img[lx + 2, 39] = 'h';
            img[lx + 5, 39] = 'h';
        }
        // Shade the scales: lit from the top left, darker to the bottom right, a scale pattern in dark dots.
        for (int y = 0; y < BodyH; y++)
        {
            for (int x = 0; x < BodyW; x++)
            {
                if (img[x, y] != 'G') continue;
                bool litEdge = !img.IsOpaque(x - 1, y) || !img.IsOpaque(x, y - 1) || !img.IsOpaque(x - 2, y - 1);
                bool darkEdge = !img.IsOpaque(x + 1, y) || !img.IsOpaque(x, y + 1) || !img.IsOpaque(x + 2, y + 2);
                if (darkEdge) img[x, y] = 'g';
                else if (litEdge && x + y < 70) img[x, y] = 'l';
                else if ((x + (y / 2) * 2) % 5 == 0 && y % 2 == 0) img[x, y] = 'g';
            }
        }
        // Belly plates along the underside of the torso.
        for (int x = 18; x < 58; x++)
        {
            int bottom = 38;
            while (bottom > 20 && img[x, bottom] is not ('G' or 'g' or 'l')) bottom--;
            if (bottom <= 20 || (x >= 21 && x <= 29) || (x >= 47 && x <= 55)) continue;
            img[x, bottom - 1] = x % 3 == 0 ? 'r' : 'R';
            img[x, bottom - 2] = x % 3 == 0 ? 'r' : 'e';
        }
        // The folded wing on its back: dark membrane between bone ribs, its leading edge lit.
        (float X, float Y)[] wing = [(27f, 23f), (33f, 5f), (58f, 13f), (55f, 23f)];
        for (int y = 0; y < BodyH; y++)
        {
            for (int x = 0; x < BodyW; x++)
            {
                if (Inside(wing, x + 0.5f, y + 0.5f)) img[x, y] = (x + y) % 7 == 0 ? 'p' : 'r';
            }
        }
        img.Line(27, 23, 33, 5, 'y');
        img.Line(33, 5, 58, 13, 'W');
        foreach (var (tx, ty) in new[] { (42, 8), (50, 10), (57, 13) }) img.Line(31, 22, tx, ty, 'g');
        // Spines along the back and the tail.
        for (int x = 24; x < 60; x += 4)
        {
            int top = 0;
            while (top < BodyH && !img.IsOpaque(x, top)) top++;
            if (top > 0 && top < BodyH) img[x, top - 1] = 'y';
        }
        img.Outline();
        img.Pivot = new Vector2(BodyW / 2f, 0f);
        return img;
    }

    /// <summary>A heap of gold: a low dome of coins, light on the top left, with a few gems and a goblet's glint.</summary>
    private static PixelImage Hoard(string name, int w, int h, int seed)
    {
        var img = new PixelImage(name, w + 2, h + 2);
        var rng = new DrawnArt.Hash(seed);
        float cx = (w + 2) / 2f, rx = w / 2f, ry = h - 1f;
        for (int y = 1; y <= h; y++)
        {
            for (int x = 1; x <= w; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (h + 0.5f - y) / ry;
                float bump = (rng.At(x / 3, 0) - 0.5f) * 0.25f;
                if (dx * dx + dy * dy > 1f + bump) continue;
                float light = -dx * 0.5f + dy * 0.6f + (rng.At(x, y) - 0.5f) * 0.5f;
                img[x, y] = light > 0.45f ? 'Y' : light > -0.05f ? 'O' : 'o';
            }
        }
        // Coins: a light rim over a shadow underline, scattered on the surface.
        for (int i = 0; i < w * h / 14; i++)
        {
            int x = 2 + (int)(rng.At(i, 1) * (w - 3)), y = 2 + (int)(rng.At(i, 2) * (h - 2));
            if (!img.IsOpaque(x, y) || !img.IsOpaque(x + 2, y + 1)) continue;
            img[x, y] = 'Y';
            img[x + 1, y] = 'Y';
            img[x, y + 1] = 'o';
            img[x + 1, y + 1] = 'o';
        }
        char[] gems = ['P', 'R', 'c', 'T'];
        for (int i = 0; i < Math.Max(1, w / 12); i++)
        {
            int x = 3 + (int)(rng.At(i, 5) * (w - 5)), y = 3 + (int)(rng.At(i, 6) * (h - 3));
            if (!img.IsOpaque(x, y) || !img.IsOpaque(x + 1, y + 1)) continue;
            img[x, y] = 'h';
            img[x + 1, y] = gems[i % gems.Length];
            img[x, y + 1] = gems[i % gems.Length];
            img[x + 1, y + 1] = 'p';
        }
        img.Outline();
        img.Pivot = new Vector2(cx, 0f);
        return img;
    }

    private static PixelImage Stalactite()
    {
        var img = new PixelImage("cave_stalactite", 14, 30);
        for (int y = 0; y < 30; y++)
        {
            float half = 6.5f * (1f - y / 30f) * (1f - y / 30f) + 0.5f;
            Rock(img, y, 7f - half, 7f + half);
        }
        img.Pivot = new Vector2(7f, 30f);
        return img;
    }

    private static PixelImage Stalagmite()
    {
        var img = new PixelImage("cave_stalagmite", 16, 24);
        for (int y = 0; y < 24; y++)
        {
            float t = y / 24f;
            float half = 7.5f * t * MathF.Sqrt(t) + 0.5f;
            Rock(img, y, 8f - half, 8f + half);
        }
        img.Pivot = new Vector2(8f, 0f);
        return img;
    }

    /// <summary>A chunk of cave wall with a ragged face, to line the room's edges.</summary>
    private static PixelImage WallPiece()
    {
        var img = new PixelImage("cave_wall", 36, 36);
        var rng = new DrawnArt.Hash(71);
        for (int y = 0; y < 36; y++)
        {
            float ragged = 4f + (rng.At(y / 3, 1) - 0.5f) * 6f;
            Rock(img, y, ragged, 36f);
        }
        img.Pivot = new Vector2(0f, 0f);
        return img;
    }

    // One row of rock from left to right, lit on its left edge, shadowed on its right, strata in between.
    private static void Rock(PixelImage img, int y, float left, float right)
    {
        var rng = new DrawnArt.Hash(73);
        int x0 = (int)MathF.Round(left), x1 = (int)MathF.Round(right) - 1;
        for (int x = x0; x <= x1; x++)
        {
            char c = x == x0 ? 'S' : x == x1 ? 'd' : (rng.At(x / 3, y / 2) * 0.7f + (x - x0) / (float)Math.Max(1, x1 - x0) * -0.6f > 0.05f ? 's' : 'd');
            if (x == x0 + 1 && (y / 2) % 3 == 0) c = 'L';
            img[x, y] = c;
        }
    }

    private static bool Inside((float X, float Y)[] polygon, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (xi, yi) = polygon[i];
            var (xj, yj) = polygon[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    private static void FillEllipse(PixelImage img, float cx, float cy, float rx, float ry, char c)
    {
        for (int y = (int)(cy - ry); y <= cy + ry; y++)
        {
            for (int x = (int)(cx - rx); x <= cx + rx; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) img[x, y] = c;
            }
        }
    }
}
