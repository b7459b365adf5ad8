using System.Buffers.Binary;
using System.IO.Compression;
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
        return Encode(width, cell, rgba);
    }

    /// <summary>A plain 8-bit RGBA PNG.</summary>
    internal static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
