/*
 * Tests WAV loading through AudioClip.FromWav, using files built in memory by the nested Wav
 * class. Its defaults describe a valid 16-bit stereo file; a test changes a field or two, calls
 * Bytes, and hands the result to the reader. One test checks the decoded samples and clip
 * properties. The other goes through the Malformed table and expects an InvalidDataException whose
 * message names the clip and the exact problem.
 */
using System.Buffers.Binary;
using System.Text;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>Builds a WAV file chunk by chunk, so each test can break exactly one thing.</summary>
    public sealed class Wav
    {
        public string Riff = "RIFF", Form = "WAVE";
        public ushort Format = 1, Channels = 2, Bits = 16;
        public uint Rate = 22050;
        /// <summary>
        /// Null means the align is worked out from Channels and Bits; a value is written as given,
        /// even if it contradicts them.
        /// </summary>
        public ushort? BlockAlign;
        public bool FormatFirst = true, WithFormat = true, WithData = true, ExtraChunk = true;
        public short[] Data = [0, 32767, -32768, 16384, -1, 100];
        /// <summary>
        /// Changes only the size written in the data chunk's header; the payload stays complete.
        /// </summary>
        public int? DeclaredDataBytes;
        /// <summary>
        /// Bytes are cut after all sizes are written, so the headers still promise the full length.
        /// KeepOnly, when set, replaces this cut.
        /// </summary>
        public int CutTail;
        public int? KeepOnly;

        /// <summary>
        /// Builds the form type and chunks first, since the RIFF header in front of them needs
        /// their total length.
        /// </summary>
        public byte[] Bytes()
        {
            var body = new MemoryStream();
            body.Write(Encoding.ASCII.GetBytes(Form));
            var fmt = new byte[16];
            // Stereo at 16 bits gives 4 bytes per sample frame, mono gives 2.
            ushort align = BlockAlign ?? (ushort)(Channels * Bits / 8);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt, Format);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), Channels);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), Rate);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), Rate * align);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), align);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), Bits);
            // Samples are written as 16-bit whatever Bits says, so the 8-bit case differs only in
            // its format header.
            var data = new byte[Data.Length * 2];
            for (int i = 0; i < Data.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), Data[i]);

            // An odd-sized chunk the reader must skip, pad byte included.
            if (ExtraChunk) Chunk(body, "LIST", [1, 2, 3], 3);
            if (FormatFirst && WithFormat) Chunk(body, "fmt ", fmt, fmt.Length);
            if (WithData) Chunk(body, "data", data, DeclaredDataBytes ?? data.Length);
            if (!FormatFirst && WithFormat) Chunk(body, "fmt ", fmt, fmt.Length);

            var file = new MemoryStream();
            file.Write(Encoding.ASCII.GetBytes(Riff));
            Span<byte> size = stackalloc byte[4];
            // The RIFF size counts everything after itself, including the four-byte form type
            // already in the body.
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
            file.Write(size);
            body.WriteTo(file);
            var bytes = file.ToArray();
            return bytes[..(KeepOnly ?? bytes.Length - CutTail)];
        }

        private static void Chunk(Stream s, string id, byte[] payload, int declared)
        {
            s.Write(Encoding.ASCII.GetBytes(id));
            Span<byte> size = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)declared);
            s.Write(size);
            s.Write(payload);
            // RIFF chunks start at even offsets. The pad byte follows the real payload length and
            // is not part of the declared size.
            if ((payload.Length & 1) != 0) s.WriteByte(0);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Reads_16_bit_pcm_past_other_chunks(ushort channels)
    {
        // The same six values make six mono frames or three stereo ones, so the expected count is
        // 6 / channels.
        var bytes = new Wav { Channels = channels }.Bytes();
        var clip = AudioClip.FromWav(new MemoryStream(bytes), "hit");

        Assert.Equal("hit", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(6 / channels, clip.SampleCount);
        Assert.Equal(6f / channels / 22050f, clip.Length, 6);
        // Samples are divided by 32768, so -32768 becomes exactly -1 while 32767 stays just below
        // 1.
        Assert.Equal([0f, 32767 / 32768f, -1f, 0.5f, -1 / 32768f, 100 / 32768f], clip.Samples.ToArray());
    }

    /// <summary>
    /// Each row holds a label, the change that breaks the file, and text the message must contain.
    /// The default data is 12 bytes and comes last, so cutting 4 leaves 8. Declaring 10 splits a
    /// 4-byte frame. The six-channel row also supplies 12 samples, two whole frames, so only the
    /// channel count is at fault.
    /// </summary>
    public static TheoryData<string, Action<Wav>, string> Malformed => new()
    {
        { "not riff", w => w.Riff = "RIFX", "not a RIFF file (it starts with 'RIFX'" },
        { "not wave", w => w.Form = "AVI ", "type 'AVI ', expected 'WAVE'" },
        { "float samples", w => w.Format = 3, "sample format 3; only integer PCM" },
        { "8-bit", w => w.Bits = 8, "8-bit samples; only 16-bit" },
        { "surround", w => { w.Channels = 6; w.Data = new short[12]; }, "6 channels" },
        { "bad block align", w => w.BlockAlign = 3, "block align of 3, expected 4" },
        { "zero rate", w => w.Rate = 0, "sample rate of 0 Hz" },
        { "no format", w => w.WithFormat = false, "'data' chunk before the 'fmt ' chunk" },
        { "data first", w => w.FormatFirst = false, "'data' chunk before the 'fmt ' chunk" },
        { "no data", w => w.WithData = false, "no 'data' chunk" },
        { "half a frame", w => w.DeclaredDataBytes = 10, "not a whole number of 4-byte sample frames" },
        { "truncated data", w => w.CutTail = 4, "says 12 bytes but the file ends after 8" },
        { "truncated header", w => w.KeepOnly = 7, "ends inside the RIFF header (7 of 12 bytes)" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Rejects_a_malformed_file_saying_what_is_wrong(string _, Action<Wav> breakIt, string expected)
    {
        var wav = new Wav();
        breakIt(wav);
        // Built outside Assert.Throws, so an exception from the builder cannot pass for one from
        // the reader.
        var bytes = wav.Bytes();

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(new MemoryStream(bytes), "broken"));
        Assert.StartsWith("WAV 'broken' cannot be read:", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
