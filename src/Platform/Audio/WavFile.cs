/*
 * Turns the bytes of a RIFF WAVE file into a clip of interleaved floats in [-1, 1]. Read walks the
 * chunks in file order, keeps the fields of the format chunk and returns at the first data chunk,
 * so the format must come before the sound and whatever follows the sound is ignored. Samples
 * checks those fields before it converts the bytes.
 */
using System.Buffers.Binary;

namespace Platform;

/// <summary>The RIFF WAVE reader behind <see cref="AudioFile"/>.</summary>
internal static class WavFile
{
    private const ushort Pcm = 1, Float = 3, Extensible = 0xFFFE;

    public static AudioClip Read(string name, byte[] bytes)
    {
        var data = bytes.AsSpan();
        int format = -1, channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) throw new InvalidDataException("its format chunk is cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                if (format == Extensible)
                {
                    if (size < 26 || body + 26 > data.Length) throw new InvalidDataException("its format chunk is cut short");
                    // The extensible format keeps the real format code in the first two bytes of
                    // its sub-format identifier, 24 bytes into the chunk.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format < 0) throw new InvalidDataException("its sound data comes before its format");
                // A writer that streams may leave the size unknown (all ones): the sound runs to the end of the file.
                if (size == uint.MaxValue) size = (uint)(data.Length - body);
                if (size > (uint)(data.Length - body)) throw new InvalidDataException($"it is cut short: {data.Length - body} of {size} bytes of sound");
                return new AudioClip(name, Samples(data.Slice(body, (int)size), format, channels, rate, bits), channels, rate);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException(format < 0 ? "it has no format chunk" : "it has no sound data (cut short?)");
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        if (channels < 1 || channels > 8) throw new InvalidDataException($"{channels} channels");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException($"a sample rate of {rate} Hz");
        bool pcm = format == Pcm && bits is 8 or 16 or 24 or 32;
        bool real = format == Float && bits == 32;
        if (!pcm && !real) throw new InvalidDataException($"{bits}-bit samples of format {format} (PCM 8/16/24/32-bit or 32-bit float only)");
        int bytesPer = bits / 8;
        // The integer divisions drop a last partial frame: 10 bytes of 16-bit stereo give 10 / 2 /
        // 2 * 2 = 4 samples.
        int count = data.Length / bytesPer / channels * channels;
        var s = new float[count];
        for (int i = 0; i < count; i++)
        {
            var b = data.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned with silence at 128; the wider integers are signed.
            // Shifting the 24-bit value up and back down by 8 spreads its sign bit: FF FF FF
            // becomes -1, not 16777215.
            float v = bits switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                _ when real => BinaryPrimitives.ReadSingleLittleEndian(b),
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
            // Float data may hold NaN, which Math.Clamp would let through, so it becomes silence
            // first.
            s[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return s;
    }
}
