/*
 * Builds a PNG in memory from RGBA bytes: Encode gathers the rows, compresses them as one zlib
 * stream, and hands the header, the pixels and an empty end marker to Chunk, which frames each one
 * and closes it with Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Hingeblade.Presentation.Art;

/// <summary>A minimal PNG writer for pictures the game draws itself: the app icons and the level tileset.</summary>
internal static class PngFile
{
    /// <summary>A plain 8-bit RGBA PNG.</summary>
    internal static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        // Rows go top first, each 1 + width * 4 bytes: a 2x3 image gives 27. An rgba array too
        // short for them makes Write throw.
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // Disposing the stream writes out the remaining compressed data and the checksum, so
        // packed is complete only after this statement.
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
        // The length above counts the data alone, but the CRC covers type and data, so the two are
        // joined first.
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
            // CRC-32 taken lowest bit first, hence the right shift and the bit-reversed
            // polynomial.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
