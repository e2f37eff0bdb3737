namespace Game.Data.Sounds;

/// <summary>
/// A stereo mix that wraps round: whatever is written past its end lands at its start, so a note or an
/// echo still sounding at the end of a song carries on into its beginning, and the song loops without a seam.
/// </summary>
public sealed class StereoBuffer
{
    public StereoBuffer(int frames)
    {
        Frames = frames;
        Samples = new float[frames * 2];
    }

    public int Frames { get; }

    /// <summary>Interleaved left, right.</summary>
    public float[] Samples { get; }

    /// <summary>Adds a mono sample at <paramref name="frame"/>, placed by <paramref name="pan"/> (-1 left, 0 centre, 1 right) at equal power.</summary>
    public void Add(int frame, float sample, float pan)
    {
        float angle = (pan + 1f) * MathF.PI / 4f;
        AddStereo(frame, sample * MathF.Cos(angle), sample * MathF.Sin(angle));
    }

    public void AddStereo(int frame, float left, float right)
    {
        int at = (int)((uint)frame % (uint)Frames) * 2;
        Samples[at] += left;
        Samples[at + 1] += right;
    }

    /// <summary>
    /// A ping-pong echo of <paramref name="source"/> added to this mix: each repeat <paramref name="delayFrames"/>
    /// later, on the other side, <paramref name="feedback"/> as loud. It runs round the song twice, so the
    /// echoes from the end reach the start as well.
    /// </summary>
    public void AddEcho(StereoBuffer source, int delayFrames, float feedback, float level)
    {
        var echo = new StereoBuffer(Frames);
        var tone = new OnePole(3500f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Frames; i++)
            {
                int back = ((i - delayFrames) % Frames + Frames) % Frames * 2;
                float input = (source.Samples[i * 2] + source.Samples[i * 2 + 1]) * 0.5f;
                // The left repeat feeds the right and back again.
                float left = tone.LowPass(input + echo.Samples[back + 1] * feedback);
                float right = echo.Samples[back] * feedback;
                echo.Samples[i * 2] = left;
                echo.Samples[i * 2 + 1] = right;
            }
        }
        for (int i = 0; i < Samples.Length; i++) Samples[i] += echo.Samples[i] * level;
    }

    public void AddFrom(StereoBuffer other, float level)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] += other.Samples[i] * level;
    }
}
