/*
 * Decodes a whole Ogg Vorbis stream from memory into one clip of interleaved samples, growing its
 * buffer as it reads and trimming it at the end.
 */
namespace Platform;

/// <summary>The Ogg Vorbis reader behind <see cref="AudioFile"/> (NVorbis).</summary>
internal static class OggFile
{
    public static AudioClip Read(string name, byte[] bytes)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels < 1 || rate < 1) throw new InvalidDataException("no Vorbis stream");
        long expected = reader.TotalSamples;
        // The stream's own length is only a first guess, held between 4096 frames and 2^28 floats.
        var samples = new float[(int)Math.Clamp(expected * channels, channels * 4096L, 1L << 28)];
        int filled = 0;
        while (true)
        {
            // Keeps room for 4096 frames, so that a count of 0 means the stream ended, not a full
            // buffer.
            if (samples.Length - filled < channels * 4096) Array.Resize(ref samples, samples.Length * 2);
            int n = reader.ReadSamples(samples, filled, (samples.Length - filled) / channels * channels);
            if (n <= 0) break;
            filled += n;
        }
        if (filled == 0) throw new InvalidDataException("no sound in its Vorbis stream (cut short?)");
        Array.Resize(ref samples, filled);
        for (int i = 0; i < samples.Length; i++) samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        return new AudioClip(name, samples, channels, rate);
    }
}
