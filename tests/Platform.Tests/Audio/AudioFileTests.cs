/*
 * Checks that AudioFile reads WAV and Ogg Vorbis sound, and that a file it cannot read ends in one
 * logged error and a clip without frames, not an exception. Wav builds files byte by byte, which
 * the tests use whole or damage at known offsets. The last tests cover WavWriter's output and
 * headers whose size is out of date or unknown. Each test works in its own temporary folder, which
 * Dispose removes.
 */
using System.Buffers.Binary;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Audio;

public class AudioFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("audio-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Eight samples make four stereo frames. Each value is exact even in 8 bits, and +1 is left
    /// out because integer formats reach -1 but stop one step short of +1.
    /// </summary>
    private static readonly float[] Wave = { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f, 0.125f, -0.25f };

    /// <summary>A RIFF WAVE of <see cref="Wave"/> as stereo frames in the given sample format.</summary>
    private static byte[] Wav(int format, int bits, float[] samples, int channels = 2, int rate = 22050, bool extensible = false)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            var b = data.AsSpan(i * bytesPer);
            float s = samples[i];
            switch (bits)
            {
                // 8-bit WAV samples are unsigned with silence at 128: 0.5 becomes 192 and -1
                // becomes 0.
                case 8: b[0] = (byte)Math.Clamp(128 + (int)MathF.Round(s * 128), 0, 255); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(b, (short)Math.Clamp(MathF.Round(s * 32768), -32768, 32767)); break;
                case 24:
                    // No 24-bit integer type exists, so the value is scaled in an int and its low
                    // three bytes are written, lowest first: 0.5 is 0x400000, stored as 00 00 40.
                    int v = (int)Math.Clamp(MathF.Round(s * 8388608), -8388608, 8388607);
                    b[0] = (byte)v; b[1] = (byte)(v >> 8); b[2] = (byte)(v >> 16);
                    break;
                default:
                    // Format 3 is floating point and is stored unchanged. Integers are scaled in
                    // double, since a float cannot hold int.MaxValue exactly.
                    if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(b, s);
                    else BinaryPrimitives.WriteInt32LittleEndian(b, (int)Math.Clamp(s * 2147483648.0, int.MinValue, int.MaxValue));
                    break;
            }
        }
        // The extensible form adds 24 bytes to the plain 16: a 2-byte length and the 22 bytes it
        // announces.
        int fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts everything after itself: the WAVE tag, then the fmt, LIST and data
        // chunks with 8 header bytes each. For Wave in plain 16-bit that is 4 + 24 + 12 + 24 = 64.
        w.Write("RIFF"u8); w.Write(4 + 8 + fmtSize + 8 + 4 + 8 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(fmtSize);
        // 0xFFFE says that the real format stands in the extension, so a reader that stops at this
        // field cannot tell how to decode the samples.
        w.Write((ushort)(extensible ? 0xFFFE : format)); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((ushort)(channels * bytesPer)); w.Write((ushort)bits);
        // The 22 bytes are the valid bits, a speaker mask (3 is front left and right) and a
        // 16-byte identifier whose first two bytes carry the real format.
        if (extensible) { w.Write((ushort)22); w.Write((ushort)bits); w.Write(3u); w.Write((ushort)format); w.Write(new byte[14]); }
        w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8); // a chunk to skip
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 8, false, 1f / 128)]
    [InlineData(1, 16, false, 1f / 32768)]
    [InlineData(1, 24, false, 1f / 8388608)]
    [InlineData(1, 32, false, 1e-7f)]
    [InlineData(3, 32, false, 0f)]
    [InlineData(1, 16, true, 1f / 32768)]
    public void Wav_files_of_every_sample_format_read_back_as_their_samples(int format, int bits, bool extensible, float tolerance)
    {
        var path = Path.Combine(_dir, $"f{format}-{bits}.wav");
        File.WriteAllBytes(path, Wav(format, bits, Wave, extensible: extensible));
        var clip = AudioFile.Load(path);
        Assert.Equal((2, 22050, 4, $"f{format}-{bits}"), (clip.Channels, clip.Frequency, clip.FrameCount, clip.Name));
        // The tolerance is one step of the sample format; the extra 1e-6 absorbs float rounding.
        for (int i = 0; i < Wave.Length; i++) Assert.InRange(clip.Samples[i], Wave[i] - tolerance - 1e-6f, Wave[i] + tolerance + 1e-6f);
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_tones()
    {
        var clip = AudioFile.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Files", "tone-440-660.ogg"));
        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.24f, 0.26f);
        // 440 Hz on the left, 660 Hz on the right: count the zero crossings of each.
        for (int ch = 0; ch < 2; ch++)
        {
            int crossings = 0;
            // Steps of 2 stay on one channel of the interleaved samples, and the window starts at
            // frame 2000, away from the beginning of the tone.
            for (int i = 2000 * 2 + ch; i + 2 < 4000 * 2; i += 2) if (clip.Samples[i] < 0 != clip.Samples[i + 2] < 0) crossings++;
            // A cycle crosses zero twice. The 2000 frames last about 0.091 s, so 440 Hz gives
            // about 80 crossings, and one crossing more or less shifts the result by about 5.5 Hz,
            // well within the 15 allowed.
            float hz = crossings / 2f / (2000 / 22050f);
            Assert.InRange(hz, (ch == 0 ? 440 : 660) - 15, (ch == 0 ? 440 : 660) + 15);
        }
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "no such file" },
        { "empty", "the file is empty" },
        { "text", "not a WAV or Ogg Vorbis file" },
        { "wav cut short", "it is cut short: 12 of 16 bytes of sound" },
        { "wav without data", "it has no sound data (cut short?)" },
        { "wav of 12-bit samples", "12-bit samples of format 1 (PCM 8/16/24/32-bit or 32-bit float only)" },
        { "ogg cut short", "" },
        { "ogg garbage", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_logs_one_line_naming_it_and_gives_a_silent_clip(string kind, string reason)
    {
        using var scene = new TestScene();
        using var log = Log.Capture();
        var path = Path.Combine(_dir, kind.Replace(' ', '-') + (kind.StartsWith("ogg") ? ".ogg" : ".wav"));
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Files", "tone-440-660.ogg"));
        var wav = Wav(1, 16, Wave);
        switch (kind)
        {
            case "missing": break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "text": File.WriteAllText(path, "this is not a sound at all"); break;
            // Drops 4 of the 16 sound bytes while the header still promises 16, hence "12 of 16"
            // in the message.
            case "wav cut short": File.WriteAllBytes(path, wav[..^4]); break;
            // Removes the 16 sound bytes and the 8-byte data header, so the file ends after the
            // LIST chunk.
            case "wav without data": File.WriteAllBytes(path, wav[..(wav.Length - 24)]); break;
            case "wav of 12-bit samples":
                // Offset 34 is the bits-per-sample field: 12 bytes of RIFF header, 8 of chunk
                // header, then 14 into the format fields.
                BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(34), 12);
                File.WriteAllBytes(path, wav);
                break;
            case "ogg cut short": File.WriteAllBytes(path, ogg[..60]); break;
            case "ogg garbage":
                var junk = (byte[])ogg.Clone();
                // The first 28 bytes stay intact, so the file is still recognised as Ogg and fails
                // later, in decoding.
                for (int i = 28; i < junk.Length; i++) junk[i] = (byte)(i * 7);
                File.WriteAllBytes(path, junk);
                break;
        }
        var clip = AudioFile.Load(path);
        Assert.Equal(0, clip.FrameCount);
        // Single also fails on a second entry, so one bad file may not log twice.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Audio: cannot load \"{path}\" (", line.Message);
        // The Ogg cases give no reason text, so only the level and the path are checked for them.
        if (reason.Length > 0) Assert.Contains($"({reason})", line.Message);

        // A silent clip plays, ends and never breaks the frame.
        var s = new SceneObject("Player").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Play();
        scene.Host.RunFrames(3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void What_the_recorder_writes_reads_back_as_the_mix()
    {
        var path = Path.Combine(_dir, "run.wav");
        var frames = new float[2 * 1000];
        for (int i = 0; i < 1000; i++)
        {
            frames[2 * i] = MathF.Sin(i * 0.05f) * 0.9f;
            // The right channel mirrors the left, so swapped channels would not pass.
            frames[2 * i + 1] = -frames[2 * i];
        }
        using (var w = new WavWriter(path))
        {
            // 700 floats are 350 frames and the rest are 650, so the count of 1000 shows that
            // FramesWritten counts frames, not floats, across writes.
            w.Write(frames.AsSpan(0, 700));
            w.Write(frames.AsSpan(700));
            Assert.Equal(1000, w.FramesWritten);
        }
        var clip = AudioFile.Load(path);
        Assert.Equal((2, 44100, 1000), (clip.Channels, clip.Frequency, clip.FrameCount));
        for (int i = 0; i < frames.Length; i++) Assert.InRange(clip.Samples[i] - frames[i], -2f / 32768, 2f / 32768);

        // A run cut short (never disposed) still reads back up to its header's last update, a second at most behind.
        var cut = Path.Combine(_dir, "cut.wav");
        var w2 = new WavWriter(cut);
        var second = new float[2 * 44100];
        // Writes 90000 frames in three parts. The header is brought up to date at 60000, the first
        // write to pass one second (44100 frames); the last 30000 are less than another second, so
        // it still says 60000.
        for (int i = 0; i < 3; i++) w2.Write(second.AsSpan(0, 2 * 30000));
        // The writer still has the file open, so this reader must allow shared writing or the open
        // can be refused.
        using (var copy = new FileStream(cut, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var bytes = new byte[copy.Length];
            copy.ReadExactly(bytes);
            Assert.Equal(60000, AudioFile.Decode("cut", bytes, cut).FrameCount); // the header as of the last second
        }
        // Closes the file only after the check, since disposing earlier would finish the header,
        // and before the folder is deleted.
        w2.Dispose();
    }

    [Fact]
    public void A_wav_whose_writer_left_the_size_unknown_reads_to_the_end()
    {
        var bytes = Wav(1, 16, Wave);
        // The data size sits in the 4 bytes before the 16 sound bytes. With the maximum there the
        // reader must use what is present: 16 bytes at 4 per frame make 4 frames.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 16 - 4), uint.MaxValue);
        Assert.Equal(4, AudioFile.Decode("streamed", bytes, "streamed.wav").FrameCount);
    }
}
