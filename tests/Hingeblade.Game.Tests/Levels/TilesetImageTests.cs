/*
 * Guards the committed tileset picture against drifting from the code that draws it. The test
 * decodes the file and a freshly drawn PNG with Pixels and compares sizes and colours, then probes
 * two alpha values. Comparing decoded pixels rather than file bytes keeps a different compressor
 * output from failing it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Hingeblade.Levels;

namespace Hingeblade.Game.Tests.Levels;

public sealed class TilesetImageTests
{
    [Fact]
    public void The_committed_tileset_picture_shows_the_current_tile_art()
    {
        // Climbs from the test's output folder to the first parent that holds the tileset; outside
        // a checkout dir ends as null and the next line throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "assets", "levels", "cave.tsj"))) dir = dir.Parent;
        var committed = Pixels(File.ReadAllBytes(Path.Combine(dir!.FullName, "assets", "levels", "cave.png")));
        var drawn = Pixels(TilesetImage.Png());
        Assert.Equal((128, 32), (drawn.Width, drawn.Height));
        Assert.True(committed.Rgba.AsSpan().SequenceEqual(drawn.Rgba) && committed.Width == drawn.Width,
            "assets/levels/cave.png is out of date: run `dotnet run --project tools/TilesetImage` from the repository root.");
        // Opaque rock fills its cell; the plank leaves the lower part of its cell clear for what is behind.
        Assert.Equal(255, drawn.Rgba[(31 * 128 + 40) * 4 + 3]);
        // Row 31 is the bottom row, and x = 72 lies in the third 32-pixel cell (64 to 95); + 3
        // picks the alpha byte.
        Assert.Equal(0, drawn.Rgba[(31 * 128 + 72) * 4 + 3]);
    }

    /// <summary>Reads back the plain RGBA pictures the tool writes (no row filters).</summary>
    private static (int Width, int Height, byte[] Rgba) Pixels(byte[] png)
    {
        int width = 0, height = 0;
        var packed = new MemoryStream();
        // Starts past the 8-byte PNG signature. A chunk is length, type, data and checksum, so the
        // step is 12 bytes plus the data; the checksum is not verified.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(6, data[9]); // RGBA
            }
            // Picture data may be split over several chunks that form one zlib stream, so they are
            // joined before unpacking.
            if (type == "IDAT") packed.Write(data);
            at += 12 + length;
        }
        packed.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // A row is stored as one filter byte and then its pixels: at width 128 that is 513
            // bytes, of which 512 are copied. Filter 0 means the bytes are plain.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}
