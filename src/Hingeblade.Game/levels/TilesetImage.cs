using Hingeblade.Presentation.Art;

namespace Hingeblade.Levels;

/// <summary>
/// The picture of assets/levels/cave.tsj, drawn from the game's own tile sprites so maps look right in Tiled: one
/// 32-pixel tile each for mossy rock, rock, a one-way plank and spikes. tools/TilesetImage writes it to cave.png.
/// </summary>
public static class TilesetImage
{
    /// <summary>The sprites in tile order, and where a shorter sprite sits in its cell.</summary>
    private static readonly (string Sprite, bool Top)[] Tiles =
    {
        ("tile_rock_top", true), ("tile_rock", true), ("tile_platform", true), ("tile_spikes", false),
    };

    public static byte[] Png()
    {
        const int cell = TiledMap.TileSize;
        int width = cell * Tiles.Length;
        var rgba = new byte[width * cell * 4];
        for (int t = 0; t < Tiles.Length; t++)
        {
            var sprite = GameArt.Sprite(Tiles[t].Sprite);
            var tex = sprite.Texture;
            int sw = (int)sprite.Region.Width, sh = (int)sprite.Region.Height;
            // The art's scale, nearest-neighbour: a unit of the game is one tile.
            float scale = cell / sprite.PixelsPerUnit;
            int dh = Math.Min(cell, (int)MathF.Round(sh * scale));
            int top = Tiles[t].Top ? 0 : cell - dh;
            for (int y = 0; y < dh; y++)
            {
                int sy = (int)sprite.Region.Y + Math.Min(sh - 1, (int)(y / scale));
                for (int x = 0; x < cell; x++)
                {
                    int sx = (int)sprite.Region.X + Math.Min(sw - 1, (int)(x / scale));
                    Array.Copy(tex.Pixels, (sy * tex.Width + sx) * 4, rgba, ((top + y) * width + t * cell + x) * 4, 4);
                }
            }
        }
        return PngFile.Encode(width, cell, rgba);
    }
}
