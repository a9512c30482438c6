/*
 * Turns the bytes of a WAV file into an AudioClip in two stages. A walk over the chunks first
 * notes the format fields and the span of sample data, in whichever order the two come, skipping
 * other chunks. The encoding is checked only after that walk, and the frames are then mixed down
 * into a new array which the clip keeps.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads WAV files in memory into a mono clip: PCM at 8 or 16 bits and 32-bit float, any channel count (the
/// channels are averaged). Other encodings or damaged data fail with <see cref="InvalidDataException"/>.
/// </summary>
public static class WavDecoder
{
    public static AudioClip Decode(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        // A chunk header takes 8 bytes, so a shorter tail is ignored. If a chunk kind repeats, the
        // last one read wins.
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            if (size < 0) throw new InvalidDataException("A WAV chunk has a negative size.");
            int body = pos + 8;
            // Limits the declared size to the bytes left: 1000 declared with 300 remaining gives
            // 300.
            int available = (int)Math.Min(size, (long)wav.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("The WAV format chunk is short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 14)..]);
                // The extensible form names its real encoding in the first two bytes of its sub-format.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 24)..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A stream cut short keeps what arrived.
                data = wav.Slice(body, available);
                haveData = true;
            }
            // Chunks start at even offsets, so an odd size is followed by a pad byte: size 5 with
            // its body at 20 puts the next header at 26.
            pos = body + size + (size & 1);
        }
        // The flags tell a missing data chunk from an empty one, which passes and gives a clip of
        // no samples.
        if (!haveFormat || !haveData) throw new InvalidDataException("The WAV file has no format or no data.");
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("The WAV format has no channels or no sample rate.");
        bool pcm = format == 1 && bits is 8 or 16;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException($"WAV encoding {format} at {bits} bits is not read.");

        int frameBytes = bits / 8 * channels;
        // The checks above keep frameBytes at 1 or more. Integer division drops an incomplete last
        // frame: 10 bytes of 16-bit stereo make 2 frames.
        int frames = data.Length / frameBytes;
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                int at = f * frameBytes + c * (bits / 8);
                // 8-bit samples are unsigned around 128, so 0 gives -1 and 192 gives 0.5; 16-bit
                // ones are signed, so -32768 gives -1.
                sum += bits switch
                {
                    8 => (data[at] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(data[at..]) / 32768f,
                    _ => BinaryPrimitives.ReadSingleLittleEndian(data[at..]),
                };
            }
            // Float data can lie beyond -1..1, the range AudioClip expects.
            samples[f] = Math.Clamp(sum / channels, -1f, 1f);
        }
        return new AudioClip(name, samples, rate);
    }
}
