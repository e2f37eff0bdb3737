namespace Platform;

/// <summary>
/// Where the mixer's sound goes in a window run: a sound card that paces the mixing. Each frame the
/// mixer asks how many frames the device has room for and writes exactly that many.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Stereo frames to mix now to keep the device's queue at its target.</summary>
    int FramesWanted();

    /// <summary>Hands over <paramref name="interleaved"/> (left, right, ...) stereo frames in [-1, 1].</summary>
    void Write(ReadOnlySpan<float> interleaved);
}
