namespace Platform;

/// <summary>
/// One clip sounding on a source: its place in the clip and the gains and step it was last mixed with,
/// so that the next block can ramp from there. Voices come from the mixer's pool and go back to it.
/// </summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>Played by <see cref="AudioSource.PlayOneShot"/>: never looped, not the source's own clip.</summary>
    public bool OneShot;
    public float VolumeScale = 1f;

    /// <summary>Place in the clip in clip frames.</summary>
    public double Position;

    /// <summary>Not mixed yet: fades in over a few samples instead of starting on a step.</summary>
    public bool Fresh;

    /// <summary>Stopped (or its source is gone): fades out, then goes back to the pool.</summary>
    public bool Ending;

    // What the last block ended on.
    public float GainLeft;
    public float GainRight;
    public float Step;

    // What this block moves to.
    public float TargetLeft;
    public float TargetRight;
    public float TargetStep;
    public float Audibility;
    public int Priority;
    public bool Paused;

    public void Reset()
    {
        Source = null;
        Clip = null;
        OneShot = false;
        VolumeScale = 1f;
        Position = 0;
        Fresh = true;
        Ending = false;
        GainLeft = GainRight = 0f;
        Step = TargetStep = 0f;
        TargetLeft = TargetRight = 0f;
        Audibility = 0f;
        Priority = 0;
        Paused = false;
    }
}
