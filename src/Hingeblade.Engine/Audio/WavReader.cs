/*
 * Decodes a WAV stream into float samples, reading strictly forward, so the stream need not
 * support seeking. Read checks the 12-byte RIFF header, then walks the chunks: 'fmt ' goes through
 * ParseFormat, 'data' ends the walk with the result, and other chunks are passed over. The format
 * must come before the data, because the block align it yields is needed to check the data size.
 * Content that breaks a rule or stops short ends in an InvalidDataException built by Bad. No state
 * is kept between calls, and the stream is left open for the caller.
 */
using System.Buffers.Binary;

namespace Hingeblade.Engine.Audio;

/// <summary>
/// A deliberately small RIFF/WAVE reader: 16-bit integer PCM, 1 or 2 channels, nothing else. Every way a file can fall
/// short gets a message that says what was found, so a bad asset is fixed at once rather than heard as noise.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;

    /// <summary>
    /// Stereo samples stay interleaved as in the file (left, right, left, right), so the array
    /// length is frames times channels.
    /// </summary>
    internal static (float[] Samples, int Channels, int SampleRate) Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> header = stackalloc byte[12];
        ReadExactly(stream, header, name, "the RIFF header");
        string riff = FourCC(header[..4]);
        if (riff != "RIFF") throw Bad(name, $"not a RIFF file (it starts with '{riff}', expected 'RIFF')");
        string form = FourCC(header.Slice(8, 4));
        if (form != "WAVE") throw Bad(name, $"a RIFF file of type '{form}', expected 'WAVE'");

        int channels = 0, rate = 0, blockAlign = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            if (!TryReadChunkHeader(stream, chunk, name)) throw Bad(name, haveFormat ? "no 'data' chunk" : "no 'fmt ' chunk");
            string id = FourCC(chunk[..4]);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (id == "fmt ")
            {
                if (haveFormat) throw Bad(name, "two 'fmt ' chunks");
                // The size comes from the file, so the upper bound keeps the allocation small; the
                // lower one covers the last field ParseFormat reads, at bytes 14 and 15.
                if (size < 16 || size > 1024) throw Bad(name, $"a 'fmt ' chunk of {size} bytes (expected at least 16)");
                var fmt = new byte[size];
                ReadExactly(stream, fmt, name, "the 'fmt ' chunk");
                (channels, rate, blockAlign) = ParseFormat(fmt, name);
                haveFormat = true;
                // RIFF chunks start on even offsets: after a 17-byte chunk one pad byte follows,
                // and leaving it unread would shift the next chunk header by one.
                SkipPad(stream, size, name);
            }
            else if (id == "data")
            {
                // Until a format is read blockAlign is 0, so this check also keeps the remainder
                // below from dividing by zero.
                if (!haveFormat) throw Bad(name, "a 'data' chunk before the 'fmt ' chunk");
                // With 16-bit stereo a frame is 4 bytes, so 10 bytes are refused (remainder 2). An
                // empty chunk passes and gives an empty array.
                if (size % (uint)blockAlign != 0) throw Bad(name, $"a 'data' chunk of {size} bytes, not a whole number of {blockAlign}-byte sample frames");
                if (size > int.MaxValue) throw Bad(name, $"a 'data' chunk of {size} bytes, too large to load");
                var data = new byte[size];
                int got = stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
                if (got < data.Length) throw Bad(name, $"a 'data' chunk that says {size} bytes but the file ends after {got}");
                var samples = new float[size / 2];
                // Dividing by 32768 maps -32768 to exactly -1 and 16384 to 0.5; the top value,
                // 32767, stays just under 1.
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(i * 2, 2)) / 32768f;
                return (samples, channels, rate);
            }
            else
            {
                Skip(stream, size + (size & 1), name, id);
            }
        }
    }

    /// <summary>
    /// Needs at least 16 bytes, which Read has checked; extra bytes are ignored.
    /// </summary>
    private static (int Channels, int Rate, int BlockAlign) ParseFormat(ReadOnlySpan<byte> fmt, string name)
    {
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        ushort channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        uint byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
        ushort blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        ushort bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format != FormatPcm) throw Bad(name, $"sample format {format}; only integer PCM (format 1) is supported");
        if (bits != 16) throw Bad(name, $"{bits}-bit samples; only 16-bit is supported");
        if (channels is not (1 or 2)) throw Bad(name, $"{channels} channels; only mono and stereo are supported");
        if (rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate) throw Bad(name, $"a sample rate of {rate} Hz");
        if (blockAlign != channels * 2) throw Bad(name, $"a block align of {blockAlign}, expected {channels * 2} for {channels} channel(s) of 16 bits");
        // For 44100 Hz stereo this expects 44100 * 4 = 176400.
        if (byteRate != rate * blockAlign) throw Bad(name, $"a byte rate of {byteRate}, expected {rate * blockAlign}");
        return (channels, (int)rate, blockAlign);
    }

    private static bool TryReadChunkHeader(Stream stream, Span<byte> chunk, string name)
    {
        int got = stream.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false);
        // No bytes at all means the file ended on a chunk boundary, which the caller reports by
        // what is still missing; 1 to 7 bytes mean a torn header.
        if (got == 0) return false;
        if (got < chunk.Length) throw Bad(name, "a chunk header cut short by the end of the file");
        return true;
    }

    private static void ReadExactly(Stream stream, Span<byte> buffer, string name, string what)
    {
        int got = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (got < buffer.Length) throw Bad(name, $"the file ends inside {what} ({got} of {buffer.Length} bytes)");
    }

    private static void SkipPad(Stream stream, uint size, string name)
    {
        if ((size & 1) != 0) Skip(stream, 1, name, "fmt ");
    }

    private static void Skip(Stream stream, long count, string name, string id)
    {
        Span<byte> scratch = stackalloc byte[256];
        while (count > 0)
        {
            // The minimum stops the read at the chunk's end: 300 bytes take at least two reads,
            // and none touches the next header.
            int n = stream.Read(scratch[..(int)Math.Min(count, scratch.Length)]);
            if (n == 0) throw Bad(name, $"the file ends inside the '{id}' chunk");
            count -= n;
        }
    }

    private static string FourCC(ReadOnlySpan<byte> bytes)
    {
        Span<char> chars = stackalloc char[4];
        // Unprintable bytes become '?', which keeps messages readable and cannot create a match,
        // as no expected id contains one. The space in 'fmt ' is kept.
        for (int i = 0; i < 4; i++) chars[i] = bytes[i] is >= 0x20 and < 0x7F ? (char)bytes[i] : '?';
        return new string(chars);
    }

    private static InvalidDataException Bad(string name, string problem) =>
        new($"WAV '{name}' cannot be read: {problem}.");
}
