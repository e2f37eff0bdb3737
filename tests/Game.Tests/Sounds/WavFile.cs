using Platform;

namespace Game.Tests.Sounds;

/// <summary>Writes a clip as a 16-bit PCM WAV file, so the made sounds can be listened to and inspected.</summary>
internal static class WavFile
{
    public static void Write(AudioClip clip, string path)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        int dataBytes = clip.Samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)clip.Channels);
        writer.Write(clip.Frequency);
        writer.Write(clip.Frequency * clip.Channels * 2);
        writer.Write((short)(clip.Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float s in clip.Samples) writer.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
