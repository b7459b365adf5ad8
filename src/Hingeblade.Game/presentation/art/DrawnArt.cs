namespace Hingeblade.Presentation.Art;

/// <summary>
/// The art that is easier to describe as a recipe than as a grid: the five sword forms, the level tiles, the
/// parallax layers, the logo and the fire. Every recipe is seeded, so each start-up paints the same pixels.
/// </summary>
internal static class DrawnArt
{
    /// <summary>Blade lengths in world units, shortest first: the sword's model scale at each length.</summary>
    public static readonly float[] SwordLengths = [1f, 2.1f, 3.2f, 4.3f, 5.8f];

    public static void AddTo(IDictionary<string, PixelImage> images, IList<AnimationDefinition> animations)
    {
        void Add(PixelImage image) => images.Add(image.Name, image);
        for (int i = 0; i < SwordLengths.Length; i++) Add(Sword(i));
        Add(RockTile("tile_rock", top: false, seed: 3));
        Add(RockTile("tile_rock_top", top: true, seed: 5));
        Add(Platform());
        Add(Spikes());
        Add(SkyLayer());
        Add(HillsLayer("bg_hills", 'N', 'v', 110, 30, seed: 11));
        Add(CaveLayer());
        Add(Logo.Draw());
        for (int i = 0; i < 3; i++) Add(Flame($"fire_start_{i}", seed: 20 + i, grow: (i + 1) / 4f));
        for (int i = 0; i < 4; i++) Add(Flame($"fire_loop_{i}", seed: 40 + i, grow: 1f));
        animations.Add(new AnimationDefinition("FireStart", 0.08f, false, true, "FireLoop",
            [("fire_start_0", 0f), ("fire_start_1", 0f), ("fire_start_2", 0f)], "drawn art"));
        animations.Add(new AnimationDefinition("FireLoop", 0.07f, true, false, null,
            [("fire_loop_0", 0f), ("fire_loop_1", 0f), ("fire_loop_2", 0f), ("fire_loop_3", 0f)], "drawn art"));
        DragonRoomArt.AddTo(images);
        Add(CongratulationArt.Draw(images.AsReadOnly()));
    }

    /// <summary>
    /// Form <paramref name="form"/>: a blade pointing up from the hinge at the pivot. Longer forms grow wider and
    /// richer guards; the last one is gilded.
    /// </summary>
    private static PixelImage Sword(int form)
    {
        bool last = form == SwordLengths.Length - 1;
        int height = (int)MathF.Round(SwordLengths[form] * ArtStyle.PixelsPerUnit);
        int bladeWidth = form < 2 ? 3 : 5;
        int width = bladeWidth + 6;
        var img = new PixelImage($"sword_{form}", width, height + 2);
        int cx = width / 2;
        int bottom = img.Height - 2; // row of the pommel
        char edge = last ? 'Y' : 'h', face = last ? 'O' : 'M', back = last ? 'o' : 'm';
        // Pommel and grip.
        img.FillRect(cx - 1, bottom - 1, 3, 2, last ? 'O' : 'y');
        img.FillRect(cx, bottom - 4, 1, 4, 'W');
        // Guard: wider with each form.
        int guard = 2 + Math.Min(form, 2);
        img.FillRect(cx - guard, bottom - 5, guard * 2 + 1, 1, last ? 'O' : 'L');
        img[cx - guard, bottom - 6] = last ? 'O' : 'L';
        img[cx + guard, bottom - 6] = last ? 'O' : 'L';
        // The blade, light on its left (the light comes from the top left), tapering to a point.
        int top = 1;
        int bladeBottom = bottom - 6;
        int half = bladeWidth / 2;
        for (int y = top; y <= bladeBottom; y++)
        {
            int w = y - top < half ? y - top : half;
            for (int x = cx - w; x <= cx + w; x++) img[x, y] = x < cx ? edge : x == cx ? face : back;
        }
        if (form >= 2)
        {
            // A fuller down the middle.
            for (int y = top + half + 2; y < bladeBottom - 1; y++) img[cx, y] = last ? 'E' : 'L';
        }
        if (last)
        {
            img[cx, bottom - 5] = 'P'; // the gem in the guard
        }
        img.Outline();
        img.Pivot = new Vector2(cx + 0.5f, 2f);
        return img;
    }

    private static PixelImage RockTile(string name, bool top, int seed)
    {
        const int n = 18;
        var img = new PixelImage(name, n, n);
        var rng = new Hash(seed);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Blocky strata: two-pixel cells, shade by a hashed value and by height (lighter to the top left).
                float v = rng.At(x / 3, y / 2) * 0.6f + (1f - (x + y) / (2f * n)) * 0.4f;
                img[x, y] = v > 0.72f ? 'S' : v > 0.38f ? 's' : 'd';
            }
        }
        // A few cracks.
        for (int c = 0; c < 2; c++)
        {
            int x = 3 + (int)(rng.At(c, 99) * 12), y = 4 + (int)(rng.At(99, c) * 10);
            img.Line(x, y, x + 2, y + 1, 'd');
            img.Line(x + 2, y + 1, x + 3, y + 3, 'k');
        }
        if (top)
        {
            img.FillRect(0, 0, n, 1, 'l');
            img.FillRect(0, 1, n, 2, 'G');
            for (int x = 0; x < n; x++)
            {
                if (rng.At(x, 7) > 0.5f) img[x, 3] = 'g';
                if (rng.At(x, 8) > 0.75f) img[x, 4] = 'g';
            }
            img[4, 0] = 'h';
            img[13, 0] = 'l';
        }
        return img;
    }

    private static PixelImage Platform()
    {
        var img = new PixelImage("tile_platform", 18, 6);
        img.FillRect(0, 0, 18, 1, 'y');
        img.FillRect(0, 1, 18, 2, 'W');
        img.FillRect(0, 3, 18, 1, 'w');
        img.FillRect(0, 4, 18, 1, 'k');
        // Pegs under the plank and a seam between boards.
        img.FillRect(2, 4, 2, 2, 'w');
        img.FillRect(14, 4, 2, 2, 'w');
        img[9, 1] = 'w';
        img[9, 2] = 'w';
        img[5, 1] = 'y';
        img[12, 2] = 'y';
        img.Pivot = new Vector2(9f, 6f);
        return img;
    }

    private static PixelImage Spikes()
    {
        var img = new PixelImage("tile_spikes", 18, 8);
        for (int s = 0; s < 3; s++)
        {
            int cx = 3 + s * 6;
            for (int y = 1; y < 7; y++)
            {
                int w = y / 2;
                for (int x = cx - w; x <= cx + w; x++) img[x, y] = x < cx ? 'M' : x == cx ? 'L' : 'm';
            }
            img[cx, 0] = 'h';
        }
        img.FillRect(0, 7, 18, 1, 'p');
        img.Outline();
        img.Pivot = new Vector2(9f, 0f);
        return img;
    }

    /// <summary>The farthest layer: a night gradient in dithered bands with scattered stars.</summary>
    private static PixelImage SkyLayer()
    {
        const int w = 320, h = 180;
        var img = new PixelImage("bg_sky", w, h);
        var rng = new Hash(1);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)h + (((x + y) & 1) == 0 ? 0.03f : -0.03f);
                img[x, y] = t < 0.45f ? 'n' : t < 0.8f ? 'N' : 'v';
            }
        }
        for (int i = 0; i < 70; i++)
        {
            int x = (int)(rng.At(i, 1) * w), y = (int)(rng.At(i, 2) * h * 0.6f);
            img[x, y] = rng.At(i, 3) > 0.85f ? 'Y' : rng.At(i, 3) > 0.4f ? 'c' : 'L';
        }
        return img;
    }

    /// <summary>A ridge line of hills, solid below it, with a lighter rim.</summary>
    private static PixelImage HillsLayer(string name, char fill, char rim, int baseY, int amplitude, int seed)
    {
        const int w = 320, h = 180;
        var img = new PixelImage(name, w, h);
        var rng = new Hash(seed);
        for (int x = 0; x < w; x++)
        {
            // Two octaves of looping value noise, so the layer tiles sideways.
            float u = x / (float)w;
            float ridge = 0.6f * Smooth(rng, u, 4) + 0.4f * Smooth(rng, u, 11);
            int top = baseY - (int)(ridge * amplitude);
            for (int y = top; y < h; y++) img[x, y] = y == top ? rim : fill;
        }
        return img;
    }

    /// <summary>The nearest layer: stalactites from the top and rock columns at the sides, in shadow colours.</summary>
    private static PixelImage CaveLayer()
    {
        const int w = 320, h = 180;
        var img = new PixelImage("bg_cave", w, h);
        var rng = new Hash(17);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w;
            int ceiling = 8 + (int)(Smooth(rng, u, 9) * 14) + (rng.At(x / 3, 5) > 0.9f ? 14 : 0);
            for (int y = 0; y < ceiling; y++) img[x, y] = y == ceiling - 1 ? 's' : 'd';
            int floor = h - 14 - (int)(Smooth(rng, u, 6) * 16);
            for (int y = floor; y < h; y++) img[x, y] = y == floor ? 's' : 'd';
        }
        return img;
    }

    /// <summary>A flame licking upward from its base; <paramref name="grow"/> below 1 draws it smaller, as it starts.</summary>
    private static PixelImage Flame(string name, int seed, float grow)
    {
        const int w = 40, h = 24;
        var img = new PixelImage(name, w, h);
        var rng = new Hash(seed);
        int length = (int)(w * grow);
        for (int x = 0; x < length; x++)
        {
            // The breath leaves the mouth at the left and widens to the right.
            float t = x / (float)w;
            float half = 2f + t * 9f + (rng.At(x / 2, 0) - 0.5f) * 4f;
            for (int y = 0; y < h; y++)
            {
                float d = MathF.Abs(y - h / 2f + 0.5f) / half;
                if (d > 1f) continue;
                float heat = d + t * 0.5f + (rng.At(x, y) - 0.5f) * 0.35f;
                img[x, y] = heat < 0.35f ? 'h' : heat < 0.6f ? 'E' : heat < 0.9f ? 'e' : 'R';
            }
        }
        img.Pivot = new Vector2(0f, h / 2f);
        return img;
    }

    private static float Smooth(Hash rng, float u, int cells)
    {
        float p = u * cells;
        int i = (int)MathF.Floor(p);
        float f = p - i;
        float a = rng.At(i % cells, 0), b = rng.At((i + 1) % cells, 0);
        f = f * f * (3f - 2f * f);
        return a + (b - a) * f;
    }

    /// <summary>A stateless hash of grid coordinates to [0, 1): the same cell always gets the same value.</summary>
    internal readonly struct Hash(int seed)
    {
        public float At(int x, int y)
        {
            unchecked
            {
                uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
                h ^= h >> 15;
                h *= 0x2C1B3C6Du;
                h ^= h >> 12;
                h *= 0x297A2D39u;
                h ^= h >> 15;
                return (h >> 8) / 16777216f;
            }
        }
    }
}
