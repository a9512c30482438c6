/*
 * Exercises the PNG and WAV codecs on bytes built in memory, without touching disk. The PNG tests
 * encode with PngCodec and decode again, build a palette file chunk by chunk for a layout of their
 * own choosing, or damage an encoded file. The WAV tests pass through Wav, which puts a header
 * before the samples, so that each decoded value can be worked out by hand. Unreadable input has
 * to end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Audio;
using Engine.Drawing;

namespace Engine.Tests.Media;

public class CodecTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Png_round_trips_rgb_and_rgba(bool alpha)
    {
        var rgba = new byte[3 * 2 * 4];
        // The largest value is 23 * 11 = 253, so no byte wraps and all 24 differ; a swapped
        // channel or pixel would show.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        // Without alpha the decoder has to fill in 255, so the expected pixels must be opaque too.
        if (!alpha) for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var image = PngCodec.Decode(PngCodec.Encode(3, 2, rgba, alpha));
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba);
    }

    [Fact]
    public void Png_reads_filtered_palette_rows()
    {
        // A 2 x 2 palette picture at 1 bit per pixel, rows filtered with Sub and Up.
        byte[] raw = [1, 0b10000000, 2, 0b01000000];
        using var z = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, and the true leaves z
        // open for the ToArray further down.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
        // Only the eight signature bytes are borrowed from a real encoding; the chunks are
        // appended by hand.
        var file = new List<byte>(PngCodec.Encode(1, 1, new byte[4])[..8]);
        void Chunk(string type, byte[] data)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            file.AddRange(head);
            file.AddRange(data);
            // A PNG checksum covers the chunk type and data but not the length, hence head[4..].
            var crcIn = head[4..].Concat(data).ToArray();
            uint c = 0xFFFFFFFF;
            foreach (byte b in crcIn)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, c ^ 0xFFFFFFFF);
            file.AddRange(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, 2);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 2);
        // Bit depth 1 and colour type 3 (palette); the zeros left in the last three bytes include
        // "not interlaced".
        ihdr[8] = 1;
        ihdr[9] = 3;
        Chunk("IHDR", ihdr);
        Chunk("PLTE", [10, 20, 30, 200, 210, 220]);
        // One alpha byte covers index 0 only, so index 1 must come out as 255.
        Chunk("tRNS", [0]);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        var image = PngCodec.Decode(file.ToArray());
        // Row 0 holds indices 1, 0; row 1 adds the row above to 0b01 and gives 1, 1. Index 0 is transparent.
        Assert.Equal(new byte[] { 200, 210, 220, 255, 10, 20, 30, 0, 200, 210, 220, 255, 200, 210, 220, 255 }, image.Rgba);
    }

    [Fact]
    public void Damaged_png_fails_with_invalid_data()
    {
        var png = PngCodec.Encode(2, 2, new byte[16]);
        // Byte 20 is the first byte of the height inside IHDR, so the size and the checksum both
        // stop matching.
        png[20] ^= 0xFF;
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode("hello"u8));
        // IHDR ends at byte 33, so 30 bytes cut the file inside its checksum.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png[..30]));
    }

    private static byte[] Wav(int format, int bits, int channels, byte[] data)
    {
        var f = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(f);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(f.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(34), (short)bits);
        "data"u8.CopyTo(f.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), data.Length);
        data.CopyTo(f, 44);
        return f;
    }

    [Fact]
    public void Wav_reads_8_and_16_bit_pcm_and_float_mixed_to_mono()
    {
        // Eight-bit samples are unsigned around 128: (255 - 128) / 128 gives 127/128 and 0 gives
        // -1.
        var eight = WavDecoder.Decode(Wav(1, 8, 1, [128, 255, 0]), "e");
        Assert.Equal(new[] { 0f, 127f / 128f, -1f }, eight.Samples.ToArray());
        Assert.Equal(22050, eight.Frequency);

        // Two stereo frames: 16384 and 0 are 0.5 and 0, whose mean is 0.25; two full negatives
        // stay at -1.
        var pcm16 = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(pcm16, 16384);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(2), 0);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(4), -32768);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(6), -32768);
        Assert.Equal(new[] { 0.25f, -1f }, WavDecoder.Decode(Wav(1, 16, 2, pcm16), "s").Samples.ToArray());

        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -0.25f);
        Assert.Equal(new[] { 0.5f, -0.25f }, WavDecoder.Decode(Wav(3, 32, 1, floats), "f").Samples.ToArray());
    }

    /// <summary>
    /// Six data bytes hold two whole 24-bit samples, so the length gives no reason to refuse.
    /// </summary>
    [Theory]
    [InlineData(2, 24)] // ADPCM-like encodings are not read
    [InlineData(1, 24)]
    public void Wav_refuses_other_encodings(int format, int bits) =>
        Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(Wav(format, bits, 1, new byte[6]), "x"));
}
