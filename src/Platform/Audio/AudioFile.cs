namespace Platform;

/// <summary>
/// Reads sound files into clips: WAV (PCM of 8, 16, 24 or 32 bits, or 32-bit float) and Ogg Vorbis,
/// told apart by their first bytes. A file that is missing, cut short or not sound gives one error line
/// naming it and a silent clip, so a bad file never stops the game.
/// </summary>
public static class AudioFile
{
    /// <summary>The clip in <paramref name="path"/>, named after the file; a silent clip when it cannot be read.</summary>
    public static AudioClip Load(string path)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Silent(name, path, e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message);
        }
        return Decode(name, bytes, path);
    }

    /// <summary>Decodes a file's bytes; <paramref name="origin"/> names it in the log line when they are not sound.</summary>
    public static AudioClip Decode(string name, byte[] bytes, string origin)
    {
        try
        {
            if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
                return WavFile.Read(name, bytes);
            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
                return OggFile.Read(name, bytes);
            throw new InvalidDataException(bytes.Length == 0 ? "the file is empty" : "not a WAV or Ogg Vorbis file");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Silent(name, origin, e.Message);
        }
    }

    private static AudioClip Silent(string name, string origin, string reason)
    {
        Log.Error($"Audio: cannot load \"{origin}\" ({reason}); it plays as silence");
        return new AudioClip(name, Array.Empty<float>());
    }
}
