using Hingeblade.Engine.Rendering;

namespace Hingeblade.Presentation.Art;

/// <summary>
/// A palette-indexed image: one palette character per pixel, row 0 at the top, '.' transparent. Sprite text and the
/// drawing code both produce these; <see cref="ToSprite"/> turns one into an engine sprite.
/// </summary>
public sealed class PixelImage
{
    private readonly char[] _pixels;

    public PixelImage(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image '{name}' needs a positive size, got {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = new char[width * height];
        Array.Fill(_pixels, Palette.Transparent);
        Pivot = new Vector2(width / 2f, height / 2f);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The point that sits on the transform, in pixels from the bottom-left corner.</summary>
    public Vector2 Pivot { get; set; }

    /// <summary>Nine-slice edges in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public float PixelsPerUnit { get; set; } = ArtStyle.PixelsPerUnit;

    public char this[int x, int y]
    {
        get => (uint)x < (uint)Width && (uint)y < (uint)Height ? _pixels[y * Width + x] : Palette.Transparent;
        set
        {
            if ((uint)x < (uint)Width && (uint)y < (uint)Height) _pixels[y * Width + x] = value;
        }
    }

    public bool IsOpaque(int x, int y) => this[x, y] != Palette.Transparent;

    public PixelImage Copy(string name)
    {
        var copy = new PixelImage(name, Width, Height) { Pivot = Pivot, Border = Border, PixelsPerUnit = PixelsPerUnit };
        _pixels.CopyTo(copy._pixels, 0);
        return copy;
    }

    /// <summary>Draws <paramref name="layer"/> over this image at an offset: '.' keeps what is below, '_' erases it.</summary>
    public void Overlay(PixelImage layer, int dx = 0, int dy = 0)
    {
        for (int y = 0; y < layer.Height; y++)
        {
            for (int x = 0; x < layer.Width; x++)
            {
                char c = layer[x, y];
                if (c == Palette.Transparent) continue;
                this[x + dx, y + dy] = c == Palette.Erase ? Palette.Transparent : c;
            }
        }
    }

    /// <summary>Moves every pixel by (dx, dy), dx to the right, dy down; what leaves the frame is lost.</summary>
    public void Shift(int dx, int dy)
    {
        var old = (char[])_pixels.Clone();
        Array.Fill(_pixels, Palette.Transparent);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) this[x + dx, y + dy] = old[y * Width + x];
        }
    }

    public void FillRect(int x0, int y0, int w, int h, char c)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++) this[x, y] = c;
        }
    }

    public void Line(int x0, int y0, int x1, int y1, char c)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1) return;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    public void Disc(float cx, float cy, float radius, char c)
    {
        for (int y = (int)(cy - radius - 1); y <= cy + radius + 1; y++)
        {
            for (int x = (int)(cx - radius - 1); x <= cx + radius + 1; x++)
            {
                float ddx = x + 0.5f - cx, ddy = y + 0.5f - cy;
                if (ddx * ddx + ddy * ddy <= radius * radius) this[x, y] = c;
            }
        }
    }

    /// <summary>The house outline: every transparent pixel touching an opaque one on a side turns <paramref name="c"/>.</summary>
    public void Outline(char c = 'k')
    {
        var edge = new List<(int, int)>();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (IsOpaque(x, y)) continue;
                if (IsOpaque(x - 1, y) || IsOpaque(x + 1, y) || IsOpaque(x, y - 1) || IsOpaque(x, y + 1)) edge.Add((x, y));
            }
        }
        foreach (var (x, y) in edge) this[x, y] = c;
    }

    public Texture ToTexture(Palette palette)
    {
        var texture = new Texture(Name, Width, Height) { Smooth = false };
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                char c = _pixels[y * Width + x];
                if (c != Palette.Transparent) texture.SetPixel(x, y, palette[c]);
            }
        }
        return texture;
    }

    public Sprite ToSprite(Palette palette) =>
        new(Name, ToTexture(palette), pivot: new Vector2(Pivot.X / Width, Pivot.Y / Height), pixelsPerUnit: PixelsPerUnit)
        {
            Border = Border,
        };
}
